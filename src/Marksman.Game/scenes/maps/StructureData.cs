namespace Marksman.Game;

/// <summary>
/// Something built: a house, a wall, sandbags, a container, a crane … Most kinds stand at
/// <see cref="Position"/> turned by <see cref="Rotation"/> (yaw degrees) with a <see cref="Size"/>
/// [width, height, depth]; walls, fences and roads run from <see cref="Position"/> to <see cref="To"/>.
/// </summary>
public sealed class StructureData
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [];
    public float[]? To { get; set; }
    public float Rotation { get; set; }
    public float[]? Size { get; set; }
    /// <summary>"#RRGGBB"; the region's own colour for the kind when absent.</summary>
    public string? Color { get; set; }
    /// <summary>Houses: "gable" or "flat" (a flat roof can be stood on, behind a low parapet).</summary>
    public string? Roof { get; set; }
    /// <summary>Walls, fences, roads: height (or width for roads).</summary>
    public float Height { get; set; }
    public float Width { get; set; }
    /// <summary>Raises the structure above the ground (sandbags on a bunker's roof).</summary>
    public float Lift { get; set; }
    /// <summary>Sets the height of the structure's base outright (a pier standing on the sea bed).</summary>
    public float? Base { get; set; }
}
