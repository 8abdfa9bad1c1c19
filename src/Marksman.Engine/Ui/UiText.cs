using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A label. Lines wrap at the rectangle's width (or run past it), extra lines are dropped or drawn
/// past the bottom, and best fit picks the largest font size between the limits that fits. Widths
/// come from <see cref="UiSystem.TextMeasurer"/>, which the window replaces with its font's metrics.
/// Sizes are in canvas units; a scaled node draws its text scaled.
/// </summary>
public sealed class UiText : UiGraphic
{
    string text = "";
    LayoutKey lastKey;
    List<string> lastLines = [];
    float lastSize;

    readonly record struct LayoutKey(string Text, float FontSize, bool BestFit, float Min, float Max, float Spacing,
        Vector2 Size, HorizontalOverflow H, VerticalOverflow V, Func<string, float, float>? Measure);

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get; set; } = 24;
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public HorizontalOverflow HorizontalOverflow { get; set; } = HorizontalOverflow.Wrap;
    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Overflow;
    /// <summary>Shrinks (or grows) the font between the two limits so the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;
    public float MaxFontSize { get; set; } = 40;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    // Set by an input field that shows its text here (for the caret).
    internal UiInputField? caretOwner;

    Func<string, float, float> Measure => World.Ui.TextMeasurer;

    /// <summary>Width of the widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth => TextLayout.Widest(TextLayout.Lines(text, FontSize, 0, false, Measure), FontSize, Measure);

    /// <summary>Height of the text wrapped at the current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            var lines = TextLayout.Lines(text, FontSize, RectTransform.Size.X, HorizontalOverflow == HorizontalOverflow.Wrap, Measure);
            return lines.Count * FontSize * LineSpacing;
        }
    }

    /// <summary>The lines and font size as laid out in the node's current rectangle.</summary>
    public (IReadOnlyList<string> Lines, float FontSize) Layout() => Layout(RectTransform.Size);

    (IReadOnlyList<string> Lines, float FontSize) Layout(Vector2 size)
    {
        var key = new LayoutKey(text, FontSize, BestFit, MinFontSize, MaxFontSize, LineSpacing, size, HorizontalOverflow, VerticalOverflow, Measure);
        if (key == lastKey) return (lastLines, lastSize);
        bool wrap = HorizontalOverflow == HorizontalOverflow.Wrap;
        float fontSize = FontSize;
        List<string> lines;
        if (BestFit && MaxFontSize >= MinFontSize && MinFontSize > 0)
        {
            // The largest whole size that fits; the smallest when none does.
            int lo = (int)MathF.Ceiling(MinFontSize), hi = (int)MathF.Floor(MaxFontSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, size, wrap)) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            fontSize = best;
        }
        lines = TextLayout.Lines(text, fontSize, size.X, wrap, Measure);
        if (VerticalOverflow == VerticalOverflow.Truncate)
        {
            int fit = (int)MathF.Floor(size.Y / (fontSize * LineSpacing) + 1e-4f);
            if (lines.Count > fit) lines.RemoveRange(Math.Max(0, fit), lines.Count - Math.Max(0, fit));
        }
        lastKey = key; lastLines = lines; lastSize = fontSize;
        return (lines, fontSize);
    }

    bool Fits(float fontSize, Vector2 size, bool wrap)
    {
        var lines = TextLayout.Lines(text, fontSize, size.X, wrap, Measure);
        if (lines.Count * fontSize * LineSpacing > size.Y + 1e-3f) return false;
        return TextLayout.Widest(lines, fontSize, Measure) <= size.X + 1e-3f;
    }

    internal override void Draw(List<UiDrawCommand> output, in UiDrawContext context)
    {
        var color = EffectiveColor;
        color = color with { A = color.A * context.Alpha };
        var caret = caretOwner != null && caretOwner.ShowsCaret;
        if (color.A <= 0 || (text.Length == 0 && !caret)) return;
        var scale = context.Scale;
        if (scale.X <= 0 || scale.Y <= 0) return;
        var r = context.Rect;
        var (lines, fontSize) = Layout(new Vector2(r.Width / scale.X, r.Height / scale.Y));
        float lineHeight = fontSize * LineSpacing * scale.Y;
        float total = lines.Count * lineHeight;
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.YMax - total };
        var lineAlign = (TextAlign)(3 + column);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            output.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text, Rect = new Rect(r.X, y + i * lineHeight, r.Width, lineHeight), Color = color,
                Text = lines[i], FontSize = fontSize * scale.Y, Align = lineAlign, Rotation = context.Rotation, Clip = context.Clip,
            });
        }
        if (caret)
        {
            // After the last character of the last line, or at the line start of an empty field.
            int last = Math.Max(0, lines.Count - 1);
            string lastLine = lines.Count > 0 ? lines[last] : "";
            float width = Measure(lastLine, fontSize) * scale.X;
            float x = column switch { 0 => r.X + width, 1 => r.Center.X + width / 2, _ => r.XMax };
            float top = (lines.Count > 0 ? y + last * lineHeight : y) + lineHeight * 0.1f;
            output.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Line, From = new Vector2(x + 1, top), To = new Vector2(x + 1, top + lineHeight * 0.8f),
                Thickness = MathF.Max(1, 2 * scale.X), Color = color, Clip = context.Clip,
            });
        }
    }
}
