namespace Marksman.Engine;

/// <summary>The edges of a terrain tile, by the side of the tile they lie on.</summary>
[Flags]
public enum TerrainEdges
{
    None = 0,
    LowZ = 1,
    HighX = 2,
    HighZ = 4,
    LowX = 8,
    All = LowZ | HighX | HighZ | LowX,
}
