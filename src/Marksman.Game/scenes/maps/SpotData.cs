namespace Marksman.Game;

/// <summary>A thing placed on the ground (a pickup, a tank), <see cref="Lift"/> above the surface there.</summary>
public sealed class SpotData
{
    public float[] Position { get; set; } = [];
    public float Lift { get; set; }
}
