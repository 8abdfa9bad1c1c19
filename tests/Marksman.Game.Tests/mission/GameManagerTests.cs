/*
 * Tests how GameManager decides and reports the end of a mission. A test sets up a
 * MissionTestGame, adds enemies and the referee, steps a frame to bring the mission into play,
 * then raises events on GameEventBus or marks the player dead. The outcome is read from the
 * GAMEFINISH records that Finishes collects, from the status and from the time scale. Event
 * handlers run inside Dispatch, whereas kills and death are judged on a later step, so the place
 * of each Step call matters.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class GameManagerTests
{
    sealed class Finishes
    {
        /// <summary>
        /// Grows by one per GAMEFINISH, so Assert.Single on it proves both that the mission ended
        /// and that it ended only once.
        /// </summary>
        public readonly List<GameRecords> Records = [];
        public Finishes() => GameEventBus.AddListener(Events.GAMEFINISH, e => Records.Add((GameRecords)e.data!));
    }

    /// <summary>
    /// Announces a death on the bus without touching a soldier object; the spawner's count still
    /// falls, from 1 to 0 in the first test.
    /// </summary>
    static void Kill(bool headShot) =>
        GameEventBus.Dispatch(Events.ENEMYDIE, new EnemyDeadInfo { score = 10, headShot = headShot });

    [Fact]
    public void Last_enemy_killed_by_a_headshot_completes_the_mission()
    {
        using var game = new MissionTestGame(level: 7, map: 2);
        var spawner = game.Enemies(1);
        var referee = game.Add<GameManager>();
        var finishes = new Finishes();
        game.Step();
        Assert.Equal(GameStatu.InGame, GameValue.staus);
        Assert.True(game.World.Behaviour.Globals.GetBool("InGame"));

        Kill(headShot: true);
        game.Step();

        var record = Assert.Single(finishes.Records);
        Assert.Equal(0, spawner.GetEnemyCount());
        Assert.Equal(1, record.HeadShotCount);
        // A headshot kill is counted apart from ordinary ones: one such kill gives HeadShotCount 1
        // and EnemyKills 0.
        Assert.Equal(0, record.EnemyKills);
        Assert.Equal(GameFinishType.Completed, record.FinishType);
        Assert.Equal((7, 2), (record.Level, record.MapId));
        Assert.Equal(GameStatu.Completed, referee.statu);
        Assert.False(game.World.Behaviour.Globals.GetBool("InGame"));
    }

    [Fact]
    public void Death_and_last_kill_in_one_frame_end_as_completed()
    {
        using var game = new MissionTestGame();
        game.Enemies(1);
        var (_, bar) = game.PlayerHealth();
        game.Add<GameManager>();
        var finishes = new Finishes();
        game.Step();

        // Both causes are in place before the step, so the referee meets them in the same frame
        // and the win has to take precedence.
        bar.IsDead = true;
        Kill(headShot: false);
        game.Step();

        Assert.Equal(GameFinishType.Completed, Assert.Single(finishes.Records).FinishType);
    }

    [Fact]
    public void Player_death_fails_with_no_time_left_whatever_the_clock_shows()
    {
        using var game = new MissionTestGame();
        game.Enemies(3);
        var (_, bar) = game.PlayerHealth();
        game.Add<TimeController>();
        game.Add<GameManager>();
        var finishes = new Finishes();
        // Three seconds of play set the clock running first, so the 0 expected in the record has
        // to come from the failure itself.
        game.Run(3f);

        bar.IsDead = true;
        game.Step();

        var record = Assert.Single(finishes.Records);
        Assert.Equal(GameFinishType.Failed, record.FinishType);
        Assert.Equal(0, record.TimeLeft);
        Assert.Equal(GameStatu.Failed, GameValue.staus);
    }

    [Fact]
    public void Time_up_ends_once_with_the_clock_value()
    {
        using var game = new MissionTestGame();
        game.Enemies(2);
        var timer = game.Add<TimeController>();
        game.Add<GameManager>();
        var finishes = new Finishes();
        game.Step();
        timer.SetTimeLeft(0);

        // No frame is stepped around these two events, so the record must be made inside Dispatch,
        // and the second event must find the mission already ended.
        GameEventBus.Dispatch(Events.TIMEUP);
        GameEventBus.Dispatch(Events.TIMEUP);

        var record = Assert.Single(finishes.Records);
        Assert.Equal(GameFinishType.TimeUp, record.FinishType);
        Assert.Equal(0, record.TimeLeft);
    }

    [Fact]
    public void Time_up_after_the_last_kill_is_ignored()
    {
        using var game = new MissionTestGame();
        game.Enemies(1);
        game.Add<GameManager>();
        var finishes = new Finishes();
        game.Step();

        Kill(headShot: false);
        // This step lets the referee complete the mission before the clock event arrives; without
        // it the two causes would compete.
        game.Step();
        GameEventBus.Dispatch(Events.TIMEUP);

        Assert.Equal(GameFinishType.Completed, Assert.Single(finishes.Records).FinishType);
    }

    [Fact]
    public void Pause_freezes_and_continue_resumes_but_an_ended_mission_stays_ended()
    {
        using var game = new MissionTestGame();
        game.Enemies(2);
        var referee = game.Add<GameManager>();
        var finishes = new Finishes();
        game.Step();

        GameEventBus.Dispatch(Events.GAMEPAUSE);
        Assert.Equal((GameStatu.Paused, 0f), (referee.statu, game.World.Time.TimeScale));
        Assert.False(game.World.Behaviour.Globals.GetBool("InGame"));
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        Assert.Equal((GameStatu.InGame, 1f), (referee.statu, game.World.Time.TimeScale));

        // Declined continue offer behind the pause panel: the mission ends while paused.
        GameEventBus.Dispatch(Events.ADDBULLECT);
        GameEventBus.Dispatch(Events.TIMEUP);
        // A continue that arrives after the end must not return the status to InGame, and three
        // more frames must not add a second record.
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        game.Step(3);
        Assert.Equal(GameStatu.Failed, referee.statu);
        Assert.Single(finishes.Records);

        // An ended mission refuses the pause, so the status stays Failed and time is not frozen at
        // 0.
        GameEventBus.Dispatch(Events.GAMEPAUSE);
        Assert.Equal((GameStatu.Failed, 1f), (referee.statu, game.World.Time.TimeScale));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Action_camera_is_shown_only_for_the_last_enemy(int enemies, bool shown)
    {
        using var game = new MissionTestGame();
        game.Enemies(enemies);
        var cameraNode = new GameObject("ActionCamera", game.World);
        cameraNode.AddComponent<AS_ActionCamera>();
        // The node starts in the opposite state to the expected one, so either result needs an
        // actual switch: with one enemy it starts hidden, with two or three it starts visible.
        cameraNode.SetActive(!shown);
        game.Add<GameManager>();
        game.Step(2);
        Assert.Equal(shown, cameraNode.ActiveSelf);
    }

    [Fact]
    public void A_spawner_tag_without_a_spawner_is_logged()
    {
        using var game = new MissionTestGame();
        using var log = Log.Capture();
        // The tag alone lets a search by tag succeed while the component search on that node comes
        // back empty.
        new GameObject("Spawner", game.World) { Tag = "Spawner" };
        game.Add<GameManager>();
        game.Step();
        Assert.Contains("dont found spawner ", log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_pause_during_slow_motion_holds_time_at_zero_and_the_slow_motion_resumes_where_it_was()
    {
        using var game = new MissionTestGame();
        game.Enemies(1);
        game.Add<GameManager>();
        var camera = new GameObject("ActionCamera", game.World).AddComponent<AS_ActionCamera>();
        camera.HaveAnotherTimeSytem = true;
        game.Step(2);
        GameValue.staus = GameStatu.InGame;
        camera.SlowMotion(0.05f, 2f, now: false);
        game.Run(0.5f);
        float slow = game.World.Time.TimeScale;
        Assert.InRange(slow, 0.049f, 0.051f);

        GameEventBus.Dispatch(Events.GAMEPAUSE);
        // At 60 frames a second this pause lasts two seconds, as long as the whole slow motion,
        // which would be over by now if paused time counted. The scale is checked on each frame
        // because the slow motion also sets it.
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            Assert.Equal(0f, game.World.Time.TimeScale);
        }

        GameEventBus.Dispatch(Events.GAMECONTINUE);
        game.Step();
        Assert.Equal(slow, game.World.Time.TimeScale, 3);
        // Two real seconds in all, the pause not counted: 1.5 s of slow motion remain.
        game.Run(1.4f);
        // 0.5 s before the pause, one frame and 1.4 s after it make about 1.92 s of the 2, so time
        // is still slow; the next half second passes the end and restores 1.
        Assert.True(game.World.Time.TimeScale < 0.1f);
        game.Run(0.5f);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }
}
