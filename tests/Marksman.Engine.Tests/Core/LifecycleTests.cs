/*
 * Pins down the order and timing of component calls, tasks and scene loads by running frames in a
 * throwaway world. Small private components write each call or resume point to a list, which a
 * test compares with the sequence it expects. Frames run only when a test asks for them, through
 * Step, Update with EndFrame, RunFor or RunUntil, so assertions placed between those calls
 * separate what happens at once from what waits for a frame. Each world belongs to the test or
 * helper that makes it and is disposed on exit. A scene has to be registered before a load of it
 * is accepted.
 */
using System.Collections;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Appends one word per lifecycle call, so Calls keeps the exact order and any repeats; a call
    /// made twice shows up as two entries.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        public string Label = "";
        void Add(string s) => Calls.Add(Label + s);
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnable() => Add("enable");
        protected internal override void OnStart() => Add("start");
        protected internal override void OnFixedStep() => Add("fixed");
        protected internal override void OnUpdate() => Add("update");
        protected internal override void OnLateUpdate() => Add("late");
        protected internal override void OnDisable() => Add("disable");
        protected internal override void OnDestroy() => Add("destroy");
    }

    [Fact]
    public void Calls_come_in_frame_order_and_end_with_destroy_after_the_frame()
    {
        using var world = TestWorld.New();
        // The fixed step equals the frame length, so each frame carries one fixed step and the
        // expected lists hold one "fixed" per frame.
        world.Time.FixedDeltaTime = 1f / 60f;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(["create", "enable"], r.Calls);

        world.Step(1f / 60f);
        Assert.Equal(["create", "enable", "start", "fixed", "update", "late"], r.Calls);

        r.Calls.Clear();
        // Update without EndFrame leaves the frame open. Destroy then only marks the object:
        // IsDestroyed stays false until EndFrame, and "disable" and "destroy" land after "late".
        world.Update(1f / 60f);
        world.Destroy(go);
        Assert.False(go.IsDestroyed);
        world.EndFrame();
        Assert.True(go.IsDestroyed);
        Assert.Equal(["fixed", "update", "late", "disable", "destroy"], r.Calls);
    }

    /// <summary>In its first-frame call, switches a later component off and adds a new one.</summary>
    sealed class Meddler : Component
    {
        /// <summary>
        /// Has to be set before the first frame, because OnStart reads it once; null switches
        /// nothing off.
        /// </summary>
        public Recorder? SwitchOff;
        public Recorder? Added;
        public readonly List<string> Log = [];
        protected internal override void OnStart()
        {
            Log.Add("start");
            if (SwitchOff != null) SwitchOff.Enabled = false;
            // Adds to the object while its start pass is still running, which is the case under
            // test.
            Added = GameObject.AddComponent<Recorder>();
        }
    }

    /// <summary>
    /// Start runs in the order the components were added: first, meddler, off, last. So meddler
    /// acts when first has started and off and last are still waiting.
    /// </summary>
    [Fact]
    public void Components_changed_during_the_first_frame_pass_start_in_order_and_a_new_one_next_frame()
    {
        using var world = TestWorld.New();
        world.Time.FixedDeltaTime = 1f / 60f;
        var go = new GameObject("a");
        var first = go.AddComponent<Recorder>();
        var meddler = go.AddComponent<Meddler>();
        var off = go.AddComponent<Recorder>();
        var last = go.AddComponent<Recorder>();
        meddler.SwitchOff = off;

        world.Update(1f / 60f);
        // Index 2 is the entry right after "create" and "enable".
        Assert.Equal("start", first.Calls[2]);
        Assert.DoesNotContain("start", off.Calls);         // switched off before its turn
        Assert.Contains("start", last.Calls);              // the pass went on past it
        Assert.Equal(["create", "enable"], meddler.Added!.Calls); // added in the pass: starts next frame
        world.EndFrame();

        world.Update(1f / 60f);
        // One round of frame calls after two frames: the frame that added it gave it no start,
        // fixed step or update.
        Assert.Equal(["create", "enable", "start", "fixed", "update", "late"], meddler.Added.Calls);
        Assert.Single(meddler.Log);
        world.EndFrame();

        // Start stays owed while a component is disabled. The frame after it is enabled gives it
        // start followed by one normal round, with no catching up for the frames it missed.
        off.Enabled = true;
        world.Step(1f / 60f);
        Assert.Equal(["create", "enable", "disable", "enable", "start", "fixed", "update", "late"], off.Calls);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated()
    {
        using var world = TestWorld.New();
        var go = new GameObject("a");
        // Deactivated before the component is added, otherwise "create" and "enable" would be
        // recorded by AddComponent itself.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        world.Step(0.016f);
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(["create", "enable"], r.Calls);
        // The second round shows that "create" happens once, while "enable" and "disable" follow
        // every switch.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["create", "enable", "disable", "enable"], r.Calls);
    }

    [Fact]
    public void A_deactivated_parent_disables_children_and_reactivation_skips_inactive_ones()
    {
        using var world = TestWorld.New();
        var parent = new GameObject("p");
        var child = new GameObject("c"); child.Transform.SetParent(parent.Transform);
        // Switched off in its own right, so switching the parent back on must not wake it; its
        // recorder is not even created.
        var hidden = new GameObject("h"); hidden.Transform.SetParent(parent.Transform); hidden.SetActive(false);
        var rc = child.AddComponent<Recorder>();
        var rh = hidden.AddComponent<Recorder>();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["create", "enable", "disable", "enable"], rc.Calls);
        Assert.Empty(rh.Calls);
    }

    [Fact]
    public void A_template_runs_creation_calls_after_the_whole_tree_exists()
    {
        using var world = TestWorld.New();
        var seen = new List<string>();
        var template = new Template("t", w =>
        {
            var root = new GameObject("root", w);
            // The probe is added before the child exists, and its lambda looks for the child only
            // when OnCreate runs. Had OnCreate run inside AddComponent, the recorded line would
            // end in False.
            root.AddComponent(new Probe(() => seen.Add($"root sees child: {root.Transform.Find("child") != null}")));
            var child = new GameObject("child", w);
            child.Transform.SetParent(root.Transform);
            return root;
        });
        template.Instantiate(world);
        Assert.Equal(["root sees child: True"], seen);
    }

    /// <summary>
    /// Runs the given action from OnCreate, so a test can look at the world at that very moment.
    /// </summary>
    sealed class Probe(Action onCreate) : Component
    {
        protected internal override void OnCreate() => onCreate();
    }

    /// <summary>
    /// Task bodies that log around each kind of wait. The position of an entry before or after the
    /// yield tells whether the task merely started or also resumed.
    /// </summary>
    sealed class Tasker : Component
    {
        public readonly List<string> Log = [];
        public IEnumerator Scaled(float s) { Log.Add("begin"); yield return new WaitSeconds(s); Log.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitRealSeconds(s); Log.Add("real"); }
        public IEnumerator EndOfFrame() { yield return WaitEndOfFrame.Instance; Log.Add("eof"); }
        /// <summary>
        /// Yielding another enumerator makes this task wait until the inner one has finished, so
        /// "after nested" must follow "scaled".
        /// </summary>
        public IEnumerator Nested() { yield return Scaled(0.1f); Log.Add("after nested"); }
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not(float scale, bool scaledDone, bool realDone)
    {
        using var world = TestWorld.New();
        var t = new GameObject("t").AddComponent<Tasker>();
        world.Time.TimeScale = scale;
        t.StartTask(t.Scaled(0.5f));
        t.StartTask(t.Real(0.5f));
        // Runs 0.1 s past both 0.5 s waits. At scale 0 scaled time stands still, so only the real
        // wait can end.
        world.RunFor(0.6f);
        Assert.Equal(scaledDone, t.Log.Contains("scaled"));
        Assert.Equal(realDone, t.Log.Contains("real"));
    }

    [Fact]
    public void A_task_runs_to_its_first_yield_at_once_and_dies_with_its_object()
    {
        using var world = TestWorld.New();
        var go = new GameObject("t");
        var t = go.AddComponent<Tasker>();
        var h = t.StartTask(t.Scaled(0.1f));
        // No frame has run yet, so "begin" can only have been logged by StartTask itself.
        Assert.Equal(["begin"], t.Log);
        // Switching the object off ends the task for good. Switching it on again must not revive
        // it, though 0.5 s is five times the wait that was left.
        go.SetActive(false);
        go.SetActive(true);
        world.RunFor(0.5f);
        Assert.False(h.IsRunning);
        Assert.DoesNotContain("scaled", t.Log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_and_nested_tasks_return_to_the_parent()
    {
        using var world = TestWorld.New();
        var t = new GameObject("t").AddComponent<Tasker>();
        t.StartTask(t.EndOfFrame());
        t.StartTask(t.Nested());
        bool drawnBeforeEof = false;
        // The callback runs within the frame, before end-of-frame waits resume, so it must still
        // find "eof" missing from the log.
        world.Step(0.016f, () => drawnBeforeEof = !t.Log.Contains("eof"));
        Assert.True(drawnBeforeEof);
        Assert.Contains("eof", t.Log);
        world.RunFor(0.2f);
        // "begin" comes first although its task was started second, because EndOfFrame logs
        // nothing before its yield. The 0.1 s wait outlasts the 0.016 s frame, which puts "scaled"
        // after "eof".
        Assert.Equal(["begin", "eof", "scaled", "after nested"], t.Log);
    }

    [Fact]
    public void Scene_loads_take_effect_after_the_frame_and_survivors_stay()
    {
        using var world = TestWorld.New();
        world.Scenes.Register("A", w => new GameObject("inA", w));
        world.Scenes.Register("B", w => new GameObject("inB", w));
        world.Scenes.LoadImmediately("A");
        var keeper = new GameObject("keeper");
        world.DontDestroyOnLoad(keeper);
        // True means the load was accepted, not that it has happened: inA is still found until the
        // next Step.
        Assert.True(world.Scenes.LoadScene("B"));
        Assert.NotNull(world.Find("inA"));
        world.Step(0.016f);
        Assert.Null(world.Find("inA"));
        Assert.NotNull(world.Find("inB"));
        Assert.NotNull(world.Find("keeper"));

        using var log = Log.Capture();
        Assert.False(world.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Scene 'Nowhere' is not registered; the load is refused.", log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_new_scene_steps_on_the_same_frames_however_far_into_a_step_the_last_scene_ended()
    {
        // 50 Hz steps in 60 Hz frames: the last scene's length leaves 0 to 5/6 of a step over.
        var patterns = Enumerable.Range(1, 6).Select(menuFrames =>
        {
            // Each menu length gets a world of its own. After 1 to 6 frames of 5/6 step each, the
            // part left over is 5/6, 4/6, 3/6, 2/6, 1/6 and 0 of a step, so every possible
            // remainder is tried.
            using var world = TestWorld.New();
            world.Scenes.Register("Menu", w => new GameObject("menu", w));
            world.Scenes.Register("Mission", w => new GameObject("mission", w).AddComponent<Recorder>());
            world.Scenes.LoadImmediately("Menu");
            for (int i = 0; i < menuFrames; i++) world.Step(1f / 60f);
            world.Scenes.LoadScene("Mission");
            var steps = new List<int>();
            for (int i = 0; i < 12; i++)
            {
                world.Step(1f / 60f);
                var calls = world.Find("mission")!.GetComponent<Recorder>()!.Calls;
                // Stores the running total of fixed steps after each frame, not the steps of that
                // frame.
                steps.Add(calls.Count(c => c == "fixed"));
            }
            // ToList below runs the six worlds once; a lazy sequence would run them again on each
            // enumeration and could not be indexed.
            return string.Join(",", steps);
        }).ToList();

        Assert.All(patterns, p => Assert.Equal(patterns[0], p));
        // Its first frame is shorter than a step; from then on steps fall as 60 Hz frames carry them.
        Assert.Equal("0,1,2,3,4,5,5,6,7,8,9,10", patterns[0]);
    }

    [Fact]
    public void A_scene_its_check_refuses_never_loads_and_a_failing_builder_is_reported_not_thrown()
    {
        using var world = TestWorld.New();
        // The check captures this variable, so setting it to null later lets the same registration
        // pass.
        string? problem = "map9.json: timeCount: -70 seconds is outside 10 to 600";
        world.Scenes.Register("Checked", w => new GameObject("inChecked", w), () => problem);
        world.Scenes.Register("Broken", _ => throw new InvalidOperationException("half built"));
        // Declared before the load, so that the builder's exception is gathered in
        // Faults.Expected, where the last line reads it.
        Faults.Expect<InvalidOperationException>("half built");
        using var log = Log.Capture();

        // The three ways to load refuse in their own ways: false, a null operation, and no effect
        // at all. None of them throws.
        Assert.False(world.Scenes.LoadScene("Checked"));
        Assert.Null(world.Scenes.LoadSceneAsync("Checked"));
        world.Scenes.LoadImmediately("Checked");
        Assert.Null(world.Find("inChecked"));
        Assert.Equal(problem, world.Scenes.RefusalOf("Checked"));
        Assert.Contains($"Scene 'Checked' cannot be loaded: {problem}", log.Lines(LogLevel.Error));

        problem = null;
        world.Scenes.LoadImmediately("Checked");
        Assert.NotNull(world.Find("inChecked"));

        world.Scenes.LoadImmediately("Broken");
        // The scene counts as active even though its builder threw.
        Assert.Equal("Broken", world.Scenes.ActiveSceneName);
        Assert.Equal("half built", Assert.Single(Faults.Expected).Message);
    }

    [Fact]
    public void A_background_load_holds_at_nine_tenths_until_activation_is_allowed()
    {
        using var world = TestWorld.New();
        world.Scenes.Register("A", w => new GameObject("inA", w));
        world.Scenes.Register("B", w => new GameObject("inB", w));
        world.Scenes.LoadImmediately("A");
        var op = world.Scenes.LoadSceneAsync("B", allowSceneActivation: false)!;
        // Far longer than the load needs, so a progress still at 0.9 shows a hold and not a slow
        // load.
        world.RunFor(2f);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find("inA"));
        op.AllowSceneActivation = true;
        world.Step(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(world.Find("inB"));
        Assert.Null(world.Find("inA"));
    }

    [Fact]
    public void A_background_load_follows_its_scene_work_and_waits_for_it_before_activating()
    {
        using var world = TestWorld.New();
        world.Scenes.Register("A", w => new GameObject("inA", w));
        world.Scenes.Register("B", w => new GameObject("inB", w));
        // Lets the test decide when the scene work ends, separately from the progress it reports.
        var done = new TaskCompletionSource();
        Action<float>? report = null;
        int started = 0;
        world.Scenes.SetPreparation("B", progress => { started++; report = progress; return done.Task; });
        world.Scenes.LoadImmediately("A");

        var op = world.Scenes.LoadSceneAsync("B", allowSceneActivation: true)!;
        // The work starts inside LoadSceneAsync, before a frame has run; the same count at the end
        // shows it is not started again.
        Assert.Equal(1, started);
        world.RunFor(1f);
        Assert.Equal(0f, op.Progress, 3);
        report!(0.5f);
        world.RunFor(1f);
        // Reported work fills the stretch up to 0.9, so half of it gives about 0.5 × 0.9 = 0.45.
        Assert.InRange(op.Progress, 0.4f, 0.46f);
        Assert.NotNull(world.Find("inA"));

        report(1f);
        world.RunFor(1f);
        // All the work reported is not the work finished: it holds short of 0.9 until the task ends.
        Assert.True(op.Progress < 0.9f);
        Assert.False(op.IsDone);
        done.SetResult();
        world.RunFor(1f);
        Assert.True(op.IsDone);
        Assert.NotNull(world.Find("inB"));
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_scene_whose_work_fails_still_loads_and_a_load_at_once_does_not_wait_for_the_work()
    {
        using var world = TestWorld.New();
        world.Scenes.Register("A", w => new GameObject("inA", w));
        world.Scenes.Register("B", w => new GameObject("inB", w));
        // Throws straight from the call instead of returning a failed task; the load must carry on
        // all the same.
        world.Scenes.SetPreparation("B", _ => throw new InvalidOperationException("no data"));
        world.Scenes.LoadImmediately("A");

        var op = world.Scenes.LoadSceneAsync("B")!;
        world.RunFor(1f);
        Assert.True(op.IsDone);
        Assert.NotNull(world.Find("inB"));

        // This task never ends, so a load that waited for it would never show inA.
        world.Scenes.SetPreparation("A", _ => new TaskCompletionSource().Task);
        world.Scenes.LoadImmediately("A");
        Assert.NotNull(world.Find("inA"));
    }

    /// <summary>
    /// Covers work that is finished at once, work that ends after 100 ms of real time on a pool
    /// thread, and work that fails there. Each must take as many frames as a load with no work.
    /// </summary>
    [Theory]
    [InlineData("done at once")]
    [InlineData("done later on another thread")]
    [InlineData("fails later on another thread")]
    public void A_load_that_waits_for_its_work_switches_on_the_same_frame_however_long_the_work_takes(string work)
    {
        Func<Task> prepare = work switch
        {
            "done at once" => () => Task.CompletedTask,
            "done later on another thread" => () => Task.Run(() => Thread.Sleep(100)),
            _ => () => Task.Run(() => { Thread.Sleep(100); throw new InvalidOperationException("no data"); }),
        };
        // Nothing after the load may depend on the machine's pace: it takes the frames of a load without work.
        Assert.Equal(FramesToSwitch(null), FramesToSwitch(prepare));
    }

    /// <summary>
    /// Counts the frames from the load request until the operation is done. With a null prepare no
    /// scene work is set, which gives the baseline. The limit of 600 frames turns a load that never
    /// ends into a failed assertion.
    /// </summary>
    static long FramesToSwitch(Func<Task>? prepare)
    {
        using var world = TestWorld.New();
        world.Scenes.WaitsForPreparation = true;
        world.Scenes.Register("A", w => new GameObject("inA", w));
        world.Scenes.Register("B", w => new GameObject("inB", w));
        if (prepare != null) world.Scenes.SetPreparation("B", _ => prepare());
        world.Scenes.LoadImmediately("A");
        var op = world.Scenes.LoadSceneAsync("B")!;
        long start = world.Time.FrameCount;
        Assert.True(world.RunUntil(() => op.IsDone, maxFrames: 600));
        Assert.NotNull(world.Find("inB"));
        return world.Time.FrameCount - start;
    }

    sealed class Single : Component { }

    /// <summary>
    /// Looks up, changes the world, then looks up again, so an answer remembered from an earlier
    /// lookup, whether a hit or a miss, would be caught when it goes stale.
    /// </summary>
    [Fact]
    public void The_one_component_of_a_kind_is_found_hidden_or_shown_and_again_once_destroyed()
    {
        using var world = TestWorld.New();
        Assert.Null(world.FindSingle<Single>());
        var first = new GameObject("first", world).AddComponent<Single>(); // made after a miss
        first.GameObject.SetActive(false);
        Assert.Same(first, world.FindSingle<Single>());
        first.GameObject.SetActive(true);
        Assert.Same(first, world.FindSingle<Single>());

        world.DestroyImmediate(first.GameObject);
        Assert.Null(world.FindSingle<Single>());
        var second = new GameObject("second", world).AddComponent<Single>();
        Assert.Same(second, world.FindSingle<Single>());
        // The lookup must drop the component at once: no frame is ended between Destroy and the
        // assertion.
        world.Destroy(second); // the component alone
        Assert.Null(world.FindSingle<Single>());
    }
}
