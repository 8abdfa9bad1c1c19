using System.Numerics;

namespace Marksman.Engine;

public enum UiDrawKind { Rect, Sprite, Text, Line }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One primitive of the UI canvas, in canvas units (1280x720 reference, Y down). The UI model
/// produces these in drawing order (back to front); the window maps them to pixels and draws.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }
    public Rect Rect { get; init; }
    public Color Color { get; init; }
    /// <summary>Rotation in degrees about the rectangle's centre.</summary>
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
}
