using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A part of a picture used as a sprite: the rectangle in pixels and the pivot as a fraction of
/// it, Y down as on the canvas, so the bottom-left corner is (0, 1).
/// </summary>
public sealed record SpriteFrame(Sprite Texture, Rect Rect, Vector2 Pivot);
