namespace Marksman.Engine;

public enum LightType
{
    /// <summary>Parallel light along the light's forward axis (the sun).</summary>
    Directional,
    /// <summary>Light from the object's position that fades out at its range.</summary>
    Point,
}
