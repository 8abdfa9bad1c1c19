namespace Marksman.Engine;

/// <summary>
/// A vertex of a heightmap terrain as its colouring sees it: where it is, how high, and how
/// steep (0 flat to 1 vertical: one minus the up component of the surface normal).
/// </summary>
public readonly record struct TerrainPoint(float X, float Z, float Height, float Slope);
