namespace Marksman.Engine;

/// <summary>Where reflections come from when nothing nearer gives them.</summary>
public enum DefaultReflectionMode
{
    Skybox,
    Custom,
}

/// <summary>A cube map for reflections, kept as scene data: the window draws no reflections.</summary>
public sealed class Cubemap
{
    public string Name { get; init; } = "";
    public int Size { get; init; } = 128;
}

/// <summary>The sky's look as a material: the window paints the sky with these colours when a scene sets one.</summary>
public sealed class SkyboxMaterial
{
    public Color Top { get; init; } = new(0.23f, 0.45f, 0.78f);
    public Color Horizon { get; init; } = new(0.74f, 0.83f, 0.9f);
    public Color Ground { get; init; } = new(0.42f, 0.43f, 0.4f);
}

/// <summary>Third-order spherical harmonics of light: 9 coefficients for each of red, green and blue.</summary>
public sealed class SphericalHarmonicsL2
{
    public const int Length = 27;
    public float[] Coefficients { get; } = new float[Length];
}
