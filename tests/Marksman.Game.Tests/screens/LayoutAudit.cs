using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Screens;

/// <summary>
/// Walks what a player sees on the canvas right now and lists what would look broken: a control
/// or a text cut by the window's edge, two controls a pointer could not tell apart (their
/// rectangles overlap), a text over a control it does not belong to or over another text, and
/// text drawn smaller than a person can read. Only what is reachable counts: controls under a
/// modal panel, panels parked off screen and rows scrolled out of a view are left out.
/// </summary>
internal static class LayoutAudit
{
    /// <summary>Canvas units of slack for rounding. Things wholly off the canvas are parked panels and count as hidden.</summary>
    const float Slack = 0.5f;

    public sealed record Item(GameObject Node, Rect Rect)
    {
        public override string ToString() => $"{Path(Node)} at ({Rect.X:0},{Rect.Y:0} {Rect.Width:0}x{Rect.Height:0})";
    }

    /// <summary>Every fault on screen, one line each, with the smallest text size seen in pixels.</summary>
    public static (List<string> Faults, float SmallestTextPixels) Check(World world, float minTextPixels)
    {
        world.Ui.LayoutNow();
        var canvas = CanvasRect(world);
        float scale = world.Ui.ScaleFactor;
        var faults = new List<string>();
        var controls = Controls(world);
        var texts = Texts(world);

        foreach (var c in controls)
            if (!Inside(c.Rect, canvas)) faults.Add($"control cut by the window's edge: {c}");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (Related(controls[i].Node, controls[j].Node) is false && Overlap(controls[i].Rect, controls[j].Rect))
                    faults.Add($"controls overlap: {controls[i]} and {controls[j]}");

        float smallest = float.PositiveInfinity;
        foreach (var (t, ink, size) in texts)
        {
            var item = new Item(t.GameObject, ink);
            float pixels = size * scale;
            smallest = MathF.Min(smallest, pixels);
            if (pixels < minTextPixels - 0.01f) faults.Add($"text {pixels:0.0} px tall, under {minTextPixels} px: \"{t.Text}\" {item}");
            if (!Inside(ink, canvas)) faults.Add($"text cut by the window's edge: \"{t.Text}\" {item}");
            foreach (var c in controls)
                if (!t.Transform.IsChildOf(c.Node.Transform) && Overlap(ink, c.Rect))
                    faults.Add($"text over a control: \"{t.Text}\" {item} on {c}");
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].Ink, texts[j].Ink))
                    faults.Add($"texts overlap: \"{texts[i].Text.Text}\" {new Item(texts[i].Text.GameObject, texts[i].Ink)} and \"{texts[j].Text.Text}\" {new Item(texts[j].Text.GameObject, texts[j].Ink)}");
        return (faults, smallest);
    }

    /// <summary>The interactive controls a pointer can reach, with their visible rectangles.</summary>
    public static List<Item> Controls(World world)
    {
        var canvas = CanvasRect(world);
        var found = new List<Item>();
        foreach (var go in Visible(world))
        {
            bool control = go.Components.Any(c => c.IsActiveAndEnabled &&
                ((c is UiSelectable s && s.IsInteractable()) || (c is TouchControl and not TouchPad)));
            if (!control || !world.Ui.TryGetCanvasRect(go.RectTransform!, out var rect)) continue;
            if (Clip(go) is { } clip) rect = Rect.Intersect(rect, clip);
            if (rect.Width <= 1 || rect.Height <= 1) continue;
            if (!Overlap(rect, canvas) || !Reachable(world, go, rect)) continue;
            found.Add(new Item(go, rect));
        }
        return found;
    }

    /// <summary>The texts drawn and not hidden under a panel, each with the box its letters fill and its font size in canvas units.</summary>
    public static List<(UiText Text, Rect Ink, float Size)> Texts(World world)
    {
        var canvas = CanvasRect(world);
        var found = new List<(UiText, Rect, float)>();
        var visible = Visible(world).ToList();
        var order = new Dictionary<GameObject, int>();
        for (int i = 0; i < visible.Count; i++) order[visible[i]] = i;
        foreach (var go in visible)
        {
            var t = go.GetComponent<UiText>();
            if (t == null || !t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Text) || t.EffectiveColor.A * Alpha(go) <= 0.05f) continue;
            if (!world.Ui.TryGetCanvasRect(go.RectTransform!, out var rect) || rect.Width <= 0 || rect.Height <= 0) continue;
            var local = go.RectTransform!.Size;
            float sx = local.X > 0 ? rect.Width / local.X : 1, sy = local.Y > 0 ? rect.Height / local.Y : 1;
            var (lines, size) = t.Layout();
            var drawn = lines.Where(l => l.Length > 0).ToList();
            if (drawn.Count == 0) continue;
            float width = drawn.Max(l => world.Ui.TextMeasurer(l, size)) * sx;
            float height = lines.Count * size * t.LineSpacing * sy;
            int row = (int)t.Alignment / 3, column = (int)t.Alignment % 3;
            float x = column switch { 0 => rect.X, 1 => rect.Center.X - width / 2, _ => rect.XMax - width };
            float y = row switch { 0 => rect.Y, 1 => rect.Center.Y - height / 2, _ => rect.YMax - height };
            var ink = new Rect(x, y, width, height);
            if (Clip(go) is { } clip) ink = Rect.Intersect(ink, clip);
            if (ink.Width <= 1 || ink.Height <= 1) continue;
            if (!Overlap(ink, canvas) || Covered(world, go, ink, order)) continue;
            found.Add((t, ink, size * sy));
        }
        return found;
    }

    static Rect CanvasRect(World world) => new(0, 0, world.Ui.CanvasSize.X, world.Ui.CanvasSize.Y);

    static IEnumerable<GameObject> Visible(World world)
    {
        foreach (var c in world.Ui.Canvases)
            foreach (var go in Walk(c.GameObject))
                yield return go;
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed || Alpha(go) <= 0) yield break;
        yield return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            foreach (var d in Walk(go.Transform.GetChild(i).GameObject))
                yield return d;
    }

    static float Alpha(GameObject go)
    {
        float a = 1;
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                if (g.Enabled) a *= g.Alpha;
        return a;
    }

    static Rect? Clip(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask>() is { Enabled: true } && t is RectTransform rt && rt.GameObject.World.Ui.TryGetCanvasRect(rt, out var r))
                clip = clip is { } c ? Rect.Intersect(c, r) : r;
        return clip;
    }

    /// <summary>A pointer at the control's centre lands on it (nothing else is on top there).</summary>
    static bool Reachable(World world, GameObject go, Rect rect)
    {
        var hit = world.Ui.Raycast(rect.Center);
        return hit != null && (hit == go || hit.Transform.IsChildOf(go.Transform));
    }

    /// <summary>Something drawn after the text catches the pointer at the text's middle: a panel on top of it.</summary>
    static bool Covered(World world, GameObject text, Rect ink, Dictionary<GameObject, int> order)
    {
        int at = order[text];
        foreach (var hit in world.Ui.RaycastAll(ink.Center))
            if (order.TryGetValue(hit, out int other) && other > at && !hit.Transform.IsChildOf(text.Transform)) return true;
        return false;
    }

    static bool? Related(GameObject a, GameObject b) =>
        a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform) ? null : false;

    static bool Inside(Rect r, Rect canvas) =>
        r.X >= canvas.X - Slack && r.Y >= canvas.Y - Slack && r.XMax <= canvas.XMax + Slack && r.YMax <= canvas.YMax + Slack;

    static bool Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > Slack && h > Slack;
    }

    public static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
