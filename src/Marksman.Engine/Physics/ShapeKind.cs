namespace Marksman.Engine;

/// <summary>Geometry families: a round shape is a segment swept by a radius (a sphere when the segment is a point).</summary>
internal enum ShapeKind
{
    Round,
    Box,
    Terrain,
}
