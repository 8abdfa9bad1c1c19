using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Where and how one node is drawn, as worked out by the tree walk: its rectangle on the canvas,
/// the scale from layout units to canvas units, the alpha of the groups above, the clip of masks above.
/// </summary>
internal readonly record struct UiDrawContext(Rect Rect, Vector2 Scale, float Alpha, Rect? Clip, float Rotation, UiSystem Ui);
