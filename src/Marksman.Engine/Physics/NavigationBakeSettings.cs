namespace Marksman.Engine;

/// <summary>How a walkable grid is baked from a scene's colliders.</summary>
public sealed record NavigationBakeSettings
{
    /// <summary>Side of a grid cell; it grows when an area would need more than <see cref="MaxCellsPerSide"/> cells.</summary>
    public float CellSize { get; init; } = 0.5f;
    public float AgentRadius { get; init; } = 0.5f;
    public float AgentHeight { get; init; } = 2f;
    /// <summary>Steepest walkable ground, degrees.</summary>
    public float MaxSlope { get; init; } = 45f;
    /// <summary>Tallest ledge an agent steps up or down.</summary>
    public float StepHeight { get; init; } = 0.4f;
    /// <summary>Layers that count as ground and obstacles.</summary>
    public int LayerMask { get; init; } = Engine.LayerMask.DefaultRaycastLayers;
    public int MaxCellsPerSide { get; init; } = 512;
}
