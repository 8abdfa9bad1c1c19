using System.Globalization;
using Marksman.Engine;
using Marksman.Engine.Benchmarks;
using Marksman.Engine.Raylib;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// What the slowest 1 % of a capped level-40 window frame are: each frame's phases timed without
/// waiting for the GL (so the frame runs as in play), its fixed steps, collections, CPU time of the
/// main thread and of the whole process, what it drew and what happened in it, the slowest frames
/// set beside the median one. Lines "missionN-level40-window-slowest" and "...-slowest-frame".
/// </summary>
static class SlowFramesBench
{
    public static string Name(int map) => $"mission{map}-level40-window-slowest";

    sealed record Sample(int Index, double Wall, double[] Phases, double LateWake, int FixedSteps, int[] Collections,
        double MainCpu, double ProcessCpu, long Triangles, int Renderers, long PoolWork, bool SlowMotion, int PointLights, double UiScreens, double ParticleScreens);

    public static void Run(RaylibWindow window, int map, Func<World> make, TextWriter stdout, int frames = 1200)
    {
        var culture = CultureInfo.InvariantCulture;
        var split = new FrameSplit { TimePhases = false };
        var samples = new List<Sample>();
        int[] gcBefore = new int[3];
        double fixedBefore = 0, mainBefore = 0, processBefore = 0;
        long poolBefore = 0;
        AS_ActionCamera? action = null;
        var large = new Dictionary<string, (int Frames, double Share)>();
        var starts = new List<long>();
        var times = Bench.WindowFramesOf(window, make, capped: true, split: split, frames: frames,
            eachFrame: w =>
            {
                starts.Add(System.Diagnostics.Stopwatch.GetTimestamp());
                for (int g = 0; g < 3; g++) gcBefore[g] = GC.CollectionCount(g);
                fixedBefore = w.Time.FixedTime;
                poolBefore = ThreadPool.CompletedWorkItemCount;
                mainBefore = CpuUse.ThreadNow();
                processBefore = CpuUse.ProcessNow();
            },
            afterFrame: w =>
            {
                double main = CpuUse.ThreadNow() - mainBefore, process = CpuUse.ProcessNow() - processBefore;
                action ??= w.FindObjectOfType<AS_ActionCamera>();
                var counts = window.LastDrawCounts;
                foreach (var c in window.LastUiCommands)
                {
                    double share = Inside(c, w.Ui.CanvasSize) / (w.Ui.CanvasSize.X * w.Ui.CanvasSize.Y);
                    if (share < 0.02) continue;
                    string key = string.Format(culture, "{0} {1:0}x{2:0} {3}", c.Kind, c.Rect.Width, c.Rect.Height, c.Sprite?.Name ?? c.Text ?? "");
                    large[key] = (large.GetValueOrDefault(key).Frames + 1, share);
                }
                samples.Add(new Sample(samples.Count, 0, [], 0,
                    (int)Math.Round((w.Time.FixedTime - fixedBefore) / w.Time.FixedDeltaTime),
                    [GC.CollectionCount(0) - gcBefore[0], GC.CollectionCount(1) - gcBefore[1], GC.CollectionCount(2) - gcBefore[2]],
                    main, process, counts.Triangles.Sum() + counts.OutlineTriangles, w.Render.Renderers.Count,
                    ThreadPool.CompletedWorkItemCount - poolBefore, action is { InAction: true } || w.Time.TimeScale < 1,
                    w.Render.Lights.Count(l => l.Type == LightType.Point), UiScreens(w, window.LastUiCommands), ParticleScreens(w)));
            });
        var rows = split.Frames.Skip(split.Frames.Count - frames).ToArray();
        var late = split.LateWakes.Skip(split.LateWakes.Count - frames).ToArray();
        // A frame's length is from its start to the next one's, as a player sees it (this bench's own
        // look at each frame sits between the two); the last one's is its own run.
        var timedStarts = starts.Skip(starts.Count - frames).ToArray();
        for (int i = 0; i < samples.Count; i++)
        {
            double wall = i + 1 < timedStarts.Length ? (timedStarts[i + 1] - timedStarts[i]) * 1000.0 / System.Diagnostics.Stopwatch.Frequency : times[i] / 1000;
            samples[i] = samples[i] with { Wall = wall, Phases = rows[i], LateWake = late[i] };
        }
        times = samples.Select(s => s.Wall * 1000).ToArray();

        // The median frame, phase by phase, and the slowest 1 % beside it.
        string Phases(Func<int, double> value, bool signed = false) =>
            string.Join(" + ", FrameSplit.Phases.Select((p, i) => string.Format(culture, signed ? "{0} {1:+0.00;-0.00}" : "{0} {1:0.00}", p, value(i))));
        double[] median = FrameSplit.Phases.Select((_, i) => Samples.Median(samples.Select(s => s.Phases[i]).ToArray())).ToArray();
        double medianWall = Samples.Median(times) / 1000;
        int slowCount = Math.Max(1, samples.Count / 100);
        var slowest = samples.OrderByDescending(s => s.Wall).Take(slowCount).ToList();
        double Mean(Func<Sample, double> f) => slowest.Average(f);
        double medianMain = Samples.Median(samples.Select(s => s.MainCpu).ToArray());
        double medianProcess = Samples.Median(samples.Select(s => s.ProcessCpu).ToArray());
        double medianTriangles = Samples.Median(samples.Select(s => (double)s.Triangles).ToArray());
        // How the main thread spent the slow frames: its own CPU, or off it (waiting for the raster
        // threads, or for a core on a busy machine).
        var lateWakes = samples.Select(s => s.LateWake).Where(l => l > 0).ToArray();
        stdout.WriteLine(string.Format(culture,
            "{0}: {1} frames, median {2:0.00} ms = {3}; main thread cpu {4:0.0}, process {5:0.0}; over 16.67 ms: {6}, over 18.18 ms: {7}; " +
            "the pacer's waits woke late by {8:0.000} ms median, {9:0.000} worst",
            Name(map), samples.Count, medianWall, Phases(i => median[i]), medianMain, medianProcess,
            samples.Count(s => s.Wall > 1000 / 60.0 + 0.05), samples.Count(s => s.Wall > 1000 / 55.0),
            lateWakes.Length > 0 ? Samples.Median(lateWakes) : 0, lateWakes.Length > 0 ? lateWakes.Max() : 0));
        stdout.WriteLine(string.Format(culture,
            "{0}: slowest 1 % ({1} frames, {2:0.00}–{3:0.00} ms): over the median {4}; main thread cpu {5:+0.0;-0.0}, process {6:+0.0;-0.0}; " +
            "with a collection {7} (gen2 {8}), two or more fixed steps {9} (of all frames {10}), slow motion {11}, background work items {12}, triangles {13:+0.0;-0.0}k",
            Name(map), slowest.Count, slowest[^1].Wall, slowest[0].Wall, Phases(i => Mean(s => s.Phases[i]) - median[i], signed: true),
            Mean(s => s.MainCpu) - medianMain, Mean(s => s.ProcessCpu) - medianProcess,
            slowest.Count(s => s.Collections.Sum() > 0), slowest.Count(s => s.Collections[2] > 0),
            slowest.Count(s => s.FixedSteps >= 2), samples.Count(s => s.FixedSteps >= 2), slowest.Count(s => s.SlowMotion),
            slowest.Sum(s => s.PoolWork), (Mean(s => s.Triangles) - medianTriangles) / 1000));
        foreach (var s in slowest)
            stdout.WriteLine(string.Format(culture,
                "{0}-frame: #{13} {1:0.00} ms = {2}; steps {3}; gc {4}; main thread cpu {5:0.0}, process {6:0.0}; triangles {7:0.0}k, renderers {8}, point lights {9}, ui {10:0.00} screens, particles {14:0.00} screens, work items {11}{12}",
                Name(map), s.Wall, Phases(i => s.Phases[i]), s.FixedSteps, string.Join("/", s.Collections), s.MainCpu, s.ProcessCpu,
                s.Triangles / 1000.0, s.Renderers, s.PointLights, s.UiScreens, s.PoolWork, s.SlowMotion ? ", slow motion" : "", s.Index, s.ParticleScreens));
        stdout.WriteLine(string.Format(culture, "{0}: median frame: point lights {1}, ui {2:0.00} screens, particles {3:0.00} screens", Name(map),
            Samples.Median(samples.Select(s => (double)s.PointLights).ToArray()), Samples.Median(samples.Select(s => s.UiScreens).ToArray()),
            Samples.Median(samples.Select(s => s.ParticleScreens).ToArray())));
        // The HUD's large pieces: blended pixels the raster threads pay for.
        foreach (var (key, (count, share)) in large.OrderByDescending(kv => kv.Value.Share * kv.Value.Frames))
            stdout.WriteLine(string.Format(culture, "{0}-ui-large: {1} ({2:0.00} screens) in {3} frames", Name(map), key, share, count));
    }

    static double Inside(in UiDrawCommand c, System.Numerics.Vector2 canvas)
    {
        if (c.Color.A <= 0) return 0;
        float w = MathF.Min(c.Rect.X + c.Rect.Width, canvas.X) - MathF.Max(c.Rect.X, 0);
        float h = MathF.Min(c.Rect.Y + c.Rect.Height, canvas.Y) - MathF.Max(c.Rect.Y, 0);
        return w > 0 && h > 0 ? w * h : 0;
    }

    /// <summary>Screens' worth of pixels the main view's drawn particles cover (each one's square, clipped to the screen).</summary>
    static double ParticleScreens(World world)
    {
        if (Camera.MainOf(world) is not { } camera) return 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = world.Input.ScreenSize.Y > 0 ? world.Input.ScreenSize.X / world.Input.ScreenSize.Y : 16f / 9f;
        double screens = 0;
        foreach (var e in world.Render.Emitters)
        {
            if (e.Count == 0 || !e.IsActiveAndEnabled) continue;
            var ps = e.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                if (ps[i].Color.A <= 0 || ps[i].Size <= 0) continue;
                float depth = System.Numerics.Vector3.Dot(e.WorldPosition(i) - eye, forward);
                // What the window draws: a particle faded out near the eye costs nothing.
                if (depth <= 0.05f || ParticleEmitter.NearFade(depth, ps[i].Size) <= 0) continue;
                float tall = ps[i].Size / (2 * depth * tan);
                screens += MathF.Min(tall, 1) * MathF.Min(tall / aspect, 1);
            }
        }
        return screens;
    }

    /// <summary>Screens' worth of the canvas the UI's commands cover (the part of each inside the canvas).</summary>
    static double UiScreens(World world, IReadOnlyList<UiDrawCommand> commands)
    {
        var canvas = world.Ui.CanvasSize;
        double area = 0;
        foreach (var c in commands) area += Inside(c, canvas);
        return area / (canvas.X * canvas.Y);
    }
}
