namespace Marksman.Engine;

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>The sky gradient of the world's render settings, and depth.</summary>
    Sky,
    /// <summary>Depth only: the camera draws over what earlier cameras drew (a gun over the view).</summary>
    DepthOnly,
    /// <summary>The camera's background colour, and depth.</summary>
    SolidColor,
}
