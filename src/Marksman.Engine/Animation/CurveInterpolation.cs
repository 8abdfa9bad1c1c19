namespace Marksman.Engine;

/// <summary>How a curve moves between two keyframes.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight from one key to the next (spherical for rotations).</summary>
    Linear,
    /// <summary>Eases out of each key and into the next; never overshoots a key.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
