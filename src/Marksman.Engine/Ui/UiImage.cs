using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A coloured rectangle, or a sprite tinted by the colour. A filled image shows only part of itself
/// (health bars, cool-downs, timers); preserve-aspect fits the sprite inside the rectangle.
/// </summary>
public sealed class UiImage : UiGraphic
{
    float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;
    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    internal override void Draw(List<UiDrawCommand> output, in UiDrawContext context)
    {
        var color = EffectiveColor;
        color = color with { A = color.A * context.Alpha };
        if (color.A <= 0) return;
        var r = context.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (PreserveAspect && Sprite != null) r = FitAspect(r, (float)Sprite.Width / Sprite.Height);
        var source = new Rect(0, 0, 1, 1);

        if (Type == ImageType.Filled && fillAmount < 1)
        {
            float a = fillAmount;
            if (a <= 0) return;
            switch (FillMethod)
            {
                case ImageFillMethod.Horizontal when FillOrigin == FillOrigin.Right:
                    r = new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height); source = new Rect(1 - a, 0, a, 1); break;
                case ImageFillMethod.Horizontal:
                    r = r with { Width = r.Width * a }; source = new Rect(0, 0, a, 1); break;
                case ImageFillMethod.Vertical when FillOrigin == FillOrigin.Top:
                    r = r with { Height = r.Height * a }; source = new Rect(0, 0, 1, a); break;
                case ImageFillMethod.Vertical:
                    r = new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a); source = new Rect(0, 1 - a, 1, a); break;
                case ImageFillMethod.Radial360:
                    output.Add(new UiDrawCommand
                    {
                        Kind = UiDrawKind.Polygon, Rect = r, Color = color, Sprite = Sprite, Source = source,
                        Points = RadialFan(r, a, FillOrigin, FillClockwise), Clip = context.Clip,
                    });
                    return;
            }
        }

        output.Add(new UiDrawCommand
        {
            Kind = Sprite != null ? UiDrawKind.Sprite : UiDrawKind.Rect,
            Rect = r, Color = color, Sprite = Sprite, Source = source, Rotation = context.Rotation, Clip = context.Clip,
        });
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>
    /// The swept part of the rectangle as a fan from its centre: the start and end rays plus every
    /// corner passed on the way, each pushed out to the rectangle's edge.
    /// </summary>
    internal static Vector2[] RadialFan(Rect r, float amount, FillOrigin origin, bool clockwise)
    {
        // Angles are degrees clockwise on screen from straight up.
        float start = origin switch { FillOrigin.Top => 0, FillOrigin.Right => 90, FillOrigin.Bottom => 180, _ => 270 };
        float sweep = 360 * amount * (clockwise ? 1 : -1);
        float hw = r.Width / 2, hh = r.Height / 2;
        float c = MathF.Atan2(hw, hh) * MathUtil.Rad2Deg;
        float[] corners = [c, 180 - c, 180 + c, 360 - c];
        var angles = new List<float> { 0 };
        foreach (var k in corners)
        {
            // Offset of this corner from the start, along the sweep direction.
            float d = clockwise ? MathUtil.Wrap360(k - start) : MathUtil.Wrap360(start - k);
            if (d > 0 && d < MathF.Abs(sweep)) angles.Add(d);
        }
        angles.Add(MathF.Abs(sweep));
        angles.Sort();
        var centre = r.Center;
        var points = new Vector2[angles.Count + 1];
        points[0] = centre;
        for (int i = 0; i < angles.Count; i++)
        {
            float deg = start + (clockwise ? angles[i] : -angles[i]);
            var dir = new Vector2(MathF.Sin(deg * MathUtil.Deg2Rad), -MathF.Cos(deg * MathUtil.Deg2Rad));
            float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
            float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
            points[i + 1] = centre + dir * MathF.Min(tx, ty);
        }
        return points;
    }
}
