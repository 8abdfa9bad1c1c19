using System.Numerics;

namespace Marksman.Engine;

/// <summary>An axis-aligned rectangle in canvas units; Y grows downward, as on screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float w = MathF.Min(a.XMax, b.XMax) - x, h = MathF.Min(a.YMax, b.YMax) - y;
        return w <= 0 || h <= 0 ? new Rect(x, y, 0, 0) : new Rect(x, y, w, h);
    }
}

/// <summary>
/// The transform of a UI node: a rectangle laid out inside the parent's rectangle. Anchors are
/// fractions of the parent (0,0 top-left, 1,1 bottom-right); the pivot is a fraction of this
/// rectangle; <see cref="AnchoredPosition"/> moves the pivot away from the anchor point; with
/// anchors apart, <see cref="SizeDelta"/> is added to the span between them. A root rectangle
/// (no rect parent) is laid out on the whole canvas; a node carrying a <see cref="Canvas"/> is
/// the canvas itself and ignores its own anchors. Offsets are in canvas units with +Y down, so a
/// positive Y moves a node down the screen. The local position adds to the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; MarkDirty(); } }

    /// <summary>Anchors and pivot at one point, a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        MarkDirty();
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        anchoredPosition = new((left - right) / 2, (top - bottom) / 2);
        sizeDelta = new(-(left + right), -(top + bottom));
        MarkDirty();
    }

    /// <summary>The rectangle's own size (before the local scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return CanvasSize;
            var p = ParentRect();
            return new((anchorMax.X - anchorMin.X) * p.Width + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * p.Height + sizeDelta.Y);
        }
    }

    /// <summary>The rectangle in the parent's rectangle space, before this node's scale.</summary>
    public Rect LocalRect => IsCanvasRoot ? CanvasRootRect() : RectIn(ParentRect());

    /// <summary>Lays this rectangle out inside a parent rectangle (anchors, pivot, offsets).</summary>
    internal Rect RectIn(Rect p)
    {
        if (IsCanvasRoot) return CanvasRootRect();
        var size = new Vector2((anchorMax.X - anchorMin.X) * p.Width + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * p.Height + sizeDelta.Y);
        // The pivot sits at the same fraction between the anchors as it does inside the rectangle.
        var anchorPoint = new Vector2(p.X + p.Width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
                                      p.Y + p.Height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));
        var pivotPos = anchorPoint + anchoredPosition + new Vector2(LocalPosition.X, LocalPosition.Y);
        return new Rect(pivotPos.X - size.X * pivot.X, pivotPos.Y - size.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>Sets the width, keeping anchors and pivot (with anchors apart this changes the size delta).</summary>
    public void SetWidth(float width)
    {
        sizeDelta = new(width - (anchorMax.X - anchorMin.X) * ParentRect().Width, sizeDelta.Y);
        MarkDirty();
    }

    /// <summary>Sets the height, keeping anchors and pivot.</summary>
    public void SetHeight(float height)
    {
        sizeDelta = new(sizeDelta.X, height - (anchorMax.Y - anchorMin.Y) * ParentRect().Height);
        MarkDirty();
    }

    /// <summary>The canvas this node is drawn on, if any: the canvas of the top rect node above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            var t = this;
            while (t.Parent is RectTransform p) t = p;
            return t.canvas;
        }
    }

    // Set by a Canvas component on this node; a canvas node always covers the whole canvas.
    internal Canvas? canvas;
    internal bool IsCanvasRoot => canvas != null && Parent is not RectTransform;
    Rect CanvasRootRect() { var c = CanvasSize; return new Rect(0, 0, c.X, c.Y); }

    /// <summary>The rectangle on the canvas, with the scales of this node and its ancestors applied about each pivot.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = LocalRect;
            if (IsCanvasRoot) return r;
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            var pivotPos = new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
            r = new Rect(pivotPos.X - r.Width * pivot.X * s.X, pivotPos.Y - r.Height * pivot.Y * s.Y, r.Width * s.X, r.Height * s.Y);
            // Ancestors' scales shrink or grow the whole subtree about their own pivots.
            for (var t = Parent as RectTransform; t != null; t = t.Parent as RectTransform)
            {
                var ts = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                if (ts == Vector2.One) continue;
                if (t.IsCanvasRoot) break;
                var tr = t.LocalRect;
                var tp = new Vector2(tr.X + tr.Width * t.pivot.X, tr.Y + tr.Height * t.pivot.Y);
                r = new Rect(tp.X + (r.X - tp.X) * ts.X, tp.Y + (r.Y - tp.Y) * ts.Y, r.Width * ts.X, r.Height * ts.Y);
            }
            return r;
        }
    }

    /// <summary>The canvas size this node's root is laid out on.</summary>
    public Vector2 CanvasSize => GameObject.World.Ui.CanvasSize;

    Rect ParentRect() => Parent is RectTransform pr ? pr.LocalRect : CanvasRootRect();
}
