/*
 * Times uncapped frames of a mission in the real window and prints figures that show what the
 * frame time is spent on. Run first measures phases with a FrameSplit, then reports the window's
 * draw counts and the UI of a separate headless world, then measures again for each entry of
 * Omissions. Shots uses the same window to save pictures with and without the far meshes. Each
 * measurement gets a world from the caller's factory, and the wants filter decides by name which
 * ones run. Names and ShotNames build those names separately from Run and Shots, so a changed name
 * must be changed in both places.
 */
using System.Globalization;
using Marksman.Engine;
using Marksman.Engine.Benchmarks;
using Marksman.Engine.Raylib;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// Where a level-40 mission window frame goes: its phases timed with the GL waited for between
/// them, what it draws by layer, and the uncapped frame with one thing at a time left out.
/// Lines "missionN-level40-window-split" and "missionN-level40-window-without-THING".
/// </summary>
static class WindowSplitBench
{
    /// <summary>What can be left out, and how: each runs before every frame, so things spawned later go too.</summary>
    static readonly (string Name, Action<World> LeaveOut)[] Omissions =
    [
        ("nothing", _ => { }),
        ("gun-camera", w => { foreach (var c in w.FindObjectsOfType<Camera>()) if (c != Camera.MainOf(w)) c.Enabled = false; }),
        ("blob-shadows", w => { foreach (var r in w.Render.Renderers) if (r.GameObject.Name == "BlobShadow") r.Visible = false; }),
        ("baked-light", w => { foreach (var r in w.Render.Renderers) r.LightmapIndex = -1; }),
        ("outlines", w => { foreach (var o in w.Render.Outlines) o.Shown = false; }),
        ("soldiers", w => { foreach (var r in w.Render.Renderers) if (r.Layer is MissionLayers.Enemy or MissionLayers.Ragdoll) r.Visible = false; }),
        ("ground", w => { foreach (var r in w.Render.Renderers) if (r.Layer == MissionLayers.Ground) r.Visible = false; }),
        ("scenery", w => { foreach (var r in w.Render.Renderers) if (r.Layer == MissionLayers.Scenery) r.Visible = false; }),
        ("far-meshes", w => { foreach (var r in w.Render.Renderers) { r.FarMesh = null; r.TinyMesh = null; } }),
        ("sky", w => { if (Camera.MainOf(w) is { } c) c.ClearMode = CameraClearMode.SolidColor; }),
        ("ui", _ => { }),
    ];

    /// <summary>
    /// The split's extra output lines (ui, ui-large, draws) have no entry here, because they are
    /// printed whenever "split" is wanted.
    /// </summary>
    public static IEnumerable<string> Names(int map) =>
        [$"mission{map}-level40-window-split", .. Omissions.Select(o => $"mission{map}-level40-window-without-{o.Name}")];

    /// <summary>
    /// Shared by ShotNames and Shots, so a level added here gets both its names and its pictures.
    /// </summary>
    static readonly int[] ShotLevels = [5, 40];

    public static IEnumerable<string> ShotNames(int map) =>
        ShotLevels.SelectMany(l => new[] { $"mission{map}-level{l}-window-shot", $"mission{map}-level{l}-window-shot-without-far-meshes" });

    /// <summary>
    /// A picture of the mission at levels 5 and 40 as the frame figures see it, and one with the far
    /// meshes left out, to hold side by side: "missionN-levelL-window-shot[-without-far-meshes]".
    /// </summary>
    public static void Shots(RaylibWindow window, int map, Func<int, World> make, Func<string, bool> wants, string folder, TextWriter stdout)
    {
        foreach (var level in ShotLevels)
            foreach (var coarse in new[] { true, false })
            {
                string name = $"mission{map}-level{level}-window-shot" + (coarse ? "" : "-without-far-meshes");
                if (!wants(name)) continue;
                var path = Path.Combine(folder, name + ".png");
                // The entry is looked up by its text, and First throws if "far-meshes" is renamed
                // in Omissions.
                Action<World> each = coarse ? _ => { } : Omissions.First(o => o.Name == "far-meshes").LeaveOut;
                // Counts only frames with the light ready, since && skips the increment before
                // that. Testing for exactly 30 requests one screenshot, not one on each later
                // frame.
                int ready = 0;
                // Half a second after the baked light is on.
                Bench.WindowFramesOf(window, () => make(level), capped: true, frames: 40,
                    eachFrame: w => { each(w); if (MissionBench.BakedLightReady(w) && ++ready == 30) window.RequestScreenshot(path); });
                stdout.WriteLine($"{name}: {path}");
            }
    }

    public static void Run(RaylibWindow window, int map, Func<World> make, Func<string, bool> wants, TextWriter stdout)
    {
        var culture = CultureInfo.InvariantCulture;
        string prefix = $"mission{map}-level40-window-";
        if (wants(prefix + "split"))
        {
            // TimePhases stays on here, so the GL waits are part of these times; compare omissions
            // with "without-nothing", not with this total.
            var split = new FrameSplit();
            var cpu = new CpuUse();
            Bench.WindowFramesOf(window, make, capped: false, split: split, cpu: cpu);
            // Keeps the last 360 frames: of 500, the first 140 are dropped. With fewer than 360
            // the skip is negative and drops none.
            var rows = split.Frames.Skip(split.Frames.Count - 360).ToArray();
            var parts = FrameSplit.Phases.Select((name, i) => string.Format(culture, "{0} {1:0.00}", name, Samples.Median(rows.Select(r => r[i]).ToArray())));
            // The median of whole frames, which need not equal the sum of the phase medians.
            // Frames of 1+5, 2+1 and 3+1 have phase medians 2 and 1, but a median total of 4.
            double total = Samples.Median(rows.Select(r => r.Sum()).ToArray());
            var allocations = split.Allocations.Skip(split.Allocations.Count - 360).ToArray();
            var bytes = FrameSplit.Phases.Select((name, i) => string.Format(culture, "{0} {1:0}", name, Samples.Median(allocations.Select(a => (double)a[i]).ToArray())));
            stdout.WriteLine(string.Format(culture, "{0}split: {1:0.00} ms = {2} (cpu {3:0.0} ms a frame, main thread {4:0.0}; bytes allocated a frame, median: {5})",
                prefix, total, string.Join(" + ", parts), cpu.ProcessPerFrame, cpu.MainThreadPerFrame, string.Join(", ", bytes)));
            var counts = window.LastDrawCounts;
            // This query is lazy and runs only when the draws line is formatted below, so counts
            // must still hold the same frame then. A layer without a name shows its number.
            var layers = Enumerable.Range(0, 32).Where(l => counts.Draws[l] > 0)
                .Select(l => string.Format(culture, "{0} {1}/{2:0.0}k/{3:0.0}k", LayerMask.LayerToName(l) is { Length: > 0 } n ? n : l.ToString(culture), counts.Draws[l], counts.Triangles[l] / 1000.0, counts.Vertices[l] / 1000.0));
            // The UI of the same kind of frame, headless: what it draws and how much of the screen it covers.
            using (var world = make())
            {
                // Half a second of game time, in fixed steps, before the UI is collected.
                for (int i = 0; i < 30; i++) world.Step(1 / 60f);
                var commands = new List<UiDrawCommand>();
                world.Ui.CollectDrawCommands(commands);
                var canvas = world.Ui.CanvasSize;
                // Areas are summed without regard to overlap, so two rectangles that each fill the
                // canvas give 2.00 screens.
                var kinds = commands.GroupBy(c => c.Kind).Select(g => string.Format(culture, "{0} {1} ({2:0.00} screens)",
                    g.Key, g.Count(), g.Sum(c => c.Rect.Width * c.Rect.Height) / (canvas.X * canvas.Y)));
                stdout.WriteLine(string.Format(culture, "{0}ui: {1} commands: {2}", prefix, commands.Count, string.Join(", ", kinds)));
                // Lists each command larger than a twentieth of the canvas: on 1000 by 500, more
                // than 25,000 square units.
                foreach (var c in commands.Where(c => c.Rect.Width * c.Rect.Height > 0.05f * canvas.X * canvas.Y))
                    stdout.WriteLine(string.Format(culture, "{0}ui-large: {1} {2:0}x{3:0} alpha {4:0.00} {5}", prefix, c.Kind, c.Rect.Width, c.Rect.Height, c.Color.A, c.Sprite?.Name ?? c.Text ?? ""));
            }
            // Batched meshes are already in the mesh total, because InBatch also counts through
            // Mesh; outline hulls are counted apart from it.
            stdout.WriteLine(string.Format(culture, "{0}draws: {1} meshes, {2:0.0}k triangles (layer draws/triangles/vertices: {3}); outlines {4}/{5:0.0}k; of these {6} meshes and {7} hulls drawn in one batch each",
                prefix, counts.Draws.Sum(), counts.Triangles.Sum() / 1000.0, string.Join(", ", layers), counts.OutlineDraws, counts.OutlineTriangles / 1000.0, counts.Batched, counts.BatchedOutlines));
        }
        // The "nothing" entry is the baseline: what a thing costs is that time less the time
        // without it.
        foreach (var (name, leaveOut) in Omissions)
        {
            if (!wants(prefix + "without-" + name)) continue;
            // Without phase timing there are no added GL waits. The UI is left out by this flag,
            // matched by name, as its entry's action does nothing.
            var split = new FrameSplit { TimePhases = false, LeaveOutUi = name == "ui" };
            var cpu = new CpuUse();
            var times = Bench.WindowFramesOf(window, make, capped: false, split: split, eachFrame: leaveOut, cpu: cpu);
            // The two times are the median and the 99th percentile, divided by 1000 to print
            // milliseconds: 8300 becomes 8.30.
            stdout.WriteLine(string.Format(culture, "{0}without-{1}: {2:0.00} {3:0.00} ms (cpu {4:0.0} ms a frame, main thread {5:0.0})",
                prefix, name, Samples.Median(times) / 1000, Samples.Percentile(times, 0.99) / 1000, cpu.ProcessPerFrame, cpu.MainThreadPerFrame));
        }
    }
}
