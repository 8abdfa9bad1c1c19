using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Rect: a filled rectangle. Sprite: a picture in the rectangle. Text: one line of text aligned in
/// the rectangle. Line: a segment. Polygon: a filled triangle fan (<see cref="UiDrawCommand.Points"/>,
/// first point the hub), textured when a sprite is set.
/// </summary>
public enum UiDrawKind { Rect, Sprite, Text, Line, Polygon }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One primitive of the UI canvas, in canvas units (the 1280x720 reference stretched to the
/// window's aspect, Y down; see <see cref="UiSystem.CanvasSize"/>). The UI model produces these in
/// drawing order (back to front); the window multiplies by <see cref="UiSystem.ScaleFactor"/> to
/// get pixels and draws.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }
    public Rect Rect { get; init; }
    public Color Color { get; init; }
    /// <summary>Rotation in degrees about the rectangle's centre, clockwise on screen.</summary>
    public float Rotation { get; init; }
    public Sprite? Sprite { get; init; }
    /// <summary>For sprites: the part of the picture shown, in 0..1 units (left, top, width, height).</summary>
    public Rect Source { get; init; }
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public TextAlign Align { get; init; }
    /// <summary>Line end points (Kind = Line) and its thickness.</summary>
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public float Thickness { get; init; }
    /// <summary>Drawing is clipped to this canvas rectangle when set (scroll views, masks).</summary>
    public Rect? Clip { get; init; }
    /// <summary>
    /// Polygon corners in canvas units as a triangle fan around Points[0]. With a sprite, a point's
    /// picture coordinate is its place inside <see cref="Rect"/> mapped onto <see cref="Source"/>.
    /// </summary>
    public IReadOnlyList<Vector2>? Points { get; init; }
}
