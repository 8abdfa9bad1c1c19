namespace Marksman.Game;

/// <summary>
/// A smaller object: a tree, a rock, a car, a lamp post … <see cref="Range"/> props are removed at
/// random one time in three, so the scene varies from play to play.
/// </summary>
public sealed class PropData
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [];
    public float Rotation { get; set; }
    public float Scale { get; set; } = 1;
    public int Variant { get; set; }
    public string? Color { get; set; }
    public bool Range { get; set; }
}
