using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Draws UI commands as pixels: canvas units (Y down) times the UI's scale factor. Rectangles,
/// sprites, one-line texts, lines and filled fans.
/// </summary>
sealed class UiRenderer(FontLibrary fonts, TextureCache textures)
{
    /// <summary>Line height as a multiple of the font size, for texts that still hold line feeds.</summary>
    const float LineSpacing = 1.15f;

    /// <summary>The size of what is drawn into, in pixels: what lies wholly outside it is skipped.</summary>
    Vector2 target;

    public void Draw(List<UiDrawCommand> commands, float scale, Vector2 targetSize)
    {
        if (commands.Count == 0) return;
        target = targetSize;
        float sx = scale, sy = scale;
        Engine.Rect? clip = null;
        foreach (var c in commands)
        {
            if (c.Clip != clip)
            {
                if (clip != null) Rl.EndScissorMode();
                clip = c.Clip;
                if (clip is { } r)
                    Rl.BeginScissorMode((int)MathF.Floor(r.X * sx), (int)MathF.Floor(r.Y * sy), (int)MathF.Ceiling(r.Width * sx), (int)MathF.Ceiling(r.Height * sy));
            }
            var rect = new Rectangle(c.Rect.X * sx, c.Rect.Y * sy, c.Rect.Width * sx, c.Rect.Height * sy);
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    if (c.Color.A <= 0 || Outside(rect, c.Rotation)) break;
                    Rl.DrawRectanglePro(Centred(rect), new Vector2(rect.Width / 2, rect.Height / 2), c.Rotation, c.Color.ToRaylib());
                    break;
                case UiDrawKind.Sprite:
                    DrawSprite(c, rect);
                    break;
                case UiDrawKind.Text:
                    DrawText(c, rect, sy);
                    break;
                case UiDrawKind.Polygon:
                    DrawPolygon(c, scale);
                    break;
                case UiDrawKind.Line:
                    if (c.Color.A <= 0) break;
                    Rl.DrawLineEx(new Vector2(c.From.X * sx, c.From.Y * sy), new Vector2(c.To.X * sx, c.To.Y * sy),
                        MathF.Max(1, c.Thickness * sy), c.Color.ToRaylib());
                    break;
            }
        }
        if (clip != null) Rl.EndScissorMode();
    }

    static Rectangle Centred(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);

    /// <summary>
    /// True when a rectangle turned about its centre lies wholly outside the target: a panel parked
    /// off screen while hidden (the continue offer, the pause panel) still sends its commands.
    /// </summary>
    bool Outside(Rectangle r, float rotation)
    {
        float x0 = MathF.Min(r.X, r.X + r.Width), x1 = MathF.Max(r.X, r.X + r.Width);
        float y0 = MathF.Min(r.Y, r.Y + r.Height), y1 = MathF.Max(r.Y, r.Y + r.Height);
        if (rotation != 0)
        {
            // Any turn stays inside the circle round the corners.
            float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
            (x0, x1, y0, y1) = (cx - reach, cx + reach, cy - reach, cy + reach);
        }
        return x1 <= 0 || y1 <= 0 || x0 >= target.X || y0 >= target.Y;
    }

    void DrawSprite(in UiDrawCommand c, Rectangle rect)
    {
        if (c.Sprite == null || c.Color.A <= 0 || Outside(rect, c.Rotation)) return;
        var tex = textures.Get(c.Sprite);
        var s = c.Source;
        if (s.Width == 0 && s.Height == 0) s = new Engine.Rect(0, 0, 1, 1);
        var source = new Rectangle(s.X * tex.Width, s.Y * tex.Height, s.Width * tex.Width, s.Height * tex.Height);
        if (c.Rotation == 0 && s == new Engine.Rect(0, 0, 1, 1) && c.Sprite.ClearMiddle is { } m && tex.Width == c.Sprite.Width && tex.Height == c.Sprite.Height)
        {
            // A frame with a clear middle (the edge glow covers the screen): only its four sides are drawn.
            float kx = rect.Width / tex.Width, ky = rect.Height / tex.Height;
            var colour = c.Color.ToRaylib();
            void Part(float x0, float y0, float x1, float y1) =>
                Rl.DrawTexturePro(tex, new Rectangle(x0, y0, x1 - x0, y1 - y0), new Rectangle(rect.X + x0 * kx, rect.Y + y0 * ky, (x1 - x0) * kx, (y1 - y0) * ky), Vector2.Zero, 0, colour);
            float w = tex.Width, h = tex.Height, l = m.X, t = m.Y, r = m.X + m.Width, b = m.Y + m.Height;
            Part(0, 0, w, t);
            Part(0, b, w, h);
            Part(0, t, l, b);
            Part(r, t, w, b);
            return;
        }
        if (s == new Engine.Rect(0, 0, 1, 1) && c.Sprite.ShownPart is { } part && tex.Width == c.Sprite.Width && tex.Height == c.Sprite.Height)
        {
            // Only the part that is not clear (the direction mark's arc in its 300-unit square),
            // turned about the same centre: the pixels left out would have blended nothing.
            if (part.Width == 0) return;
            float kx = rect.Width / tex.Width, ky = rect.Height / tex.Height;
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            Rl.DrawTexturePro(tex, new Rectangle(part.X, part.Y, part.Width, part.Height),
                new Rectangle(centre.X, centre.Y, part.Width * kx, part.Height * ky),
                new Vector2(rect.Width / 2 - part.X * kx, rect.Height / 2 - part.Y * ky), c.Rotation, c.Color.ToRaylib());
            return;
        }
        Rl.DrawTexturePro(tex, source, Centred(rect), new Vector2(rect.Width / 2, rect.Height / 2), c.Rotation, c.Color.ToRaylib());
    }

    void DrawText(in UiDrawCommand c, Rectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0) return;
        float size = MathF.Max(1, (c.FontSize > 0 ? c.FontSize : 24) * scale);
        // The UI lays text out line by line; a line feed left inside still breaks the line. One
        // line (nearly every text) needs no array: nothing is allocated for it each frame.
        string[]? lines = c.Text.Contains('\n') ? c.Text.Replace("\r", "").Split('\n') : null;
        int count = lines?.Length ?? 1;
        float lineHeight = size * LineSpacing;
        float blockHeight = size + lineHeight * (count - 1);
        int column = (int)c.Align % 3, row = (int)c.Align / 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.Y + rect.Height - blockHeight,
        };
        var pivot = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var color = c.Color.ToRaylib();
        for (int i = 0; i < count; i++)
        {
            var line = lines?[i] ?? c.Text;
            if (line.Length == 0) continue;
            float width = fonts.Measure(line, size).X;
            float left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2,
                _ => rect.X + rect.Width - width,
            };
            // A turned line (rare) is always drawn: it turns about the rect's centre, not its own.
            if (c.Rotation == 0 && Outside(new Rectangle(left, top + i * lineHeight, width, lineHeight), 0)) continue;
            fonts.DrawLine(line, new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight)), size, color, pivot, c.Rotation);
        }
    }

    /// <summary>A triangle fan around Points[0]; a sprite maps across the command's rectangle onto its source.</summary>
    void DrawPolygon(in UiDrawCommand c, float scale)
    {
        var points = c.Points;
        if (points == null || points.Count < 3 || c.Color.A <= 0) return;
        var r = c.Rect;
        var s = c.Source;
        if (s.Width == 0 && s.Height == 0) s = new Engine.Rect(0, 0, 1, 1);
        uint texture = c.Sprite != null ? textures.Get(c.Sprite).Id : Rlgl.GetTextureIdDefault();
        var color = c.Color.ToRaylib();

        Vector2 Uv(Vector2 p) => new(
            s.X + (r.Width > 0 ? (p.X - r.X) / r.Width : 0) * s.Width,
            s.Y + (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0) * s.Height);

        void Corner(Vector2 p)
        {
            var uv = Uv(p);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X * scale, p.Y * scale);
        }

        for (int i = 1; i + 1 < points.Count; i++)
        {
            Vector2 a = points[0], b = points[i], d = points[i + 1];
            // raylib culls 2D triangles that are clockwise on screen; turn those round.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross == 0) continue;
            if (cross > 0) (b, d) = (d, b);
            // As raylib does: a triangle is a quad with its last corner twice, because switching the
            // batch to triangle mode would drop the texture set for it.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(a);
            Corner(b);
            Corner(d);
            Corner(d);
            Rlgl.End();
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }
}
