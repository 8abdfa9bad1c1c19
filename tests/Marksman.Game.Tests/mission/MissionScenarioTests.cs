/*
 * Plays whole missions from start to finish on a MissionScene and checks the result, the reward
 * and the saved progress. ScriptedPlayer acts as the player where shots are needed; the other
 * tests leave the player idle until return fire or the clock ends the mission. Each scene is built
 * first, extra nodes such as a pause panel or action camera are added next, and Start runs last so
 * that they are present on the first frame.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Mission;

public sealed class MissionScenarioTests
{
    /// <summary>
    /// The player looks along -Z, so both soldiers stand in front, 45 and 60 units deep and to
    /// either side.
    /// </summary>
    static readonly Vector3[] TwoSoldiers = [new(-6, 0, -45), new(8, 0, -60)];

    /// <summary>
    /// Lets the player act before each frame and stops at the first finish record or after
    /// maxSeconds at 60 frames a second. Running out of frames raises no error here; the caller's
    /// check for a single record catches it.
    /// </summary>
    static void Play(MissionScene scene, ScriptedPlayer player, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && scene.Finishes.Count == 0; i++)
        {
            player.Frame();
            scene.Game.Step();
        }
    }

    [Fact]
    public void Headshots_on_every_soldier_win_pay_the_seconds_left_and_open_the_next_level()
    {
        using var game = new MissionTestGame(level: 1, map: 1);
        var scene = new MissionScene(game, TwoSoldiers, enemiesFire: false);
        int coins = Player.CurrentUser.Money;
        scene.Start();
        Assert.Equal(2, scene.Spawner.GetEnemyCount());
        Assert.Equal("2/2", scene.Spawner.enemyNum!.Text);

        var player = new ScriptedPlayer(scene);
        Play(scene, player, 60);

        var record = Assert.Single(scene.Finishes);
        Assert.Equal(GameFinishType.Completed, record.FinishType);
        Assert.Equal(2, record.HeadShotCount);
        Assert.Equal(0, record.EnemyKills);
        // One tap per soldier shows that each headshot killed at once.
        Assert.Equal(2, player.Taps);
        Assert.InRange(record.TimeLeft, 40, 69);
        // Each whole second left pays 5 coins, so 50 seconds would add 250.
        Assert.Equal(coins + 5 * record.TimeLeft, Player.CurrentUser.Money);
        Assert.Equal(1, Player.CurrentUser.Level1Max);
        Assert.True(Player.CurrentUser.IsLevelUnlocked(1, 2));
        Assert.Equal("0/2", scene.Spawner.enemyNum.Text);
    }

    [Fact]
    public void A_passive_player_dies_of_return_fire_and_the_level_stays_closed()
    {
        using var game = new MissionTestGame(level: 1, map: 1);
        // Firing every quarter second, twice the scene's default pace, helps the player die before
        // the clock runs out.
        var scene = new MissionScene(game, TwoSoldiers, enemiesFire: true, fireInterval: 0.25f);
        int coins = Player.CurrentUser.Money;
        scene.Start();

        game.World.WaitFor("the mission to end", () => scene.Finishes.Count > 0, seconds: 75);

        var record = Assert.Single(scene.Finishes);
        Assert.Equal(GameFinishType.Failed, record.FinishType);
        Assert.Equal(0, record.TimeLeft);
        Assert.True(scene.Health.IsDead);
        Assert.Equal(coins, Player.CurrentUser.Money);
        Assert.Equal(0, Player.CurrentUser.Level1Max);
        Assert.False(scene.Rifle.Active);
    }

    [Fact]
    public void A_player_who_never_fires_runs_out_of_time()
    {
        using var game = new MissionTestGame(level: 1, map: 1);
        var scene = new MissionScene(game, TwoSoldiers, enemiesFire: false);
        scene.Start();

        // The limit exceeds the length of the mission clock, so the wait ends through the time-up
        // result.
        game.World.WaitFor("the mission to end", () => scene.Finishes.Count > 0, seconds: 80);

        var record = Assert.Single(scene.Finishes);
        Assert.Equal(GameFinishType.TimeUp, record.FinishType);
        Assert.Equal(0, record.TimeLeft);
    }

    [Fact]
    public void Pause_and_continue_lose_no_mission_time()
    {
        using var game = new MissionTestGame(level: 1, map: 1);
        var scene = new MissionScene(game, TwoSoldiers, enemiesFire: true);
        var panel = new GameObject("PausePanel", true, game.World);
        var pause = panel.AddComponent<GamePause>();
        pause.pause = panel.RectTransform;
        game.Add<FPSSniperScreen>(Gun.DisplayNode).pauseObject = panel;
        scene.Start();
        game.Run(10f);
        int left = scene.Timer.GetTimeLeft();
        int hp = scene.Player.GetComponent<DamageManager>()!.hp;

        // The key is held for exactly one frame, so it registers as one press and cannot act again
        // during the pause.
        game.World.Input.SetKey(Key.Escape, true);
        game.Step();
        game.World.Input.SetKey(Key.Escape, false);
        Assert.Equal(GameStatu.Paused, GameValue.staus);
        // Forty seconds is long enough for the clock and the firing soldiers to show up in the
        // time left or the health if either kept running.
        game.Run(40f);
        Assert.Equal(left, scene.Timer.GetTimeLeft());
        Assert.Equal(hp, scene.Player.GetComponent<DamageManager>()!.hp);
        Assert.True(panel.ActiveSelf);

        GameEventBus.Dispatch(Events.GAMECONTINUE);
        Assert.False(panel.ActiveSelf);
        game.Run(2f);
        Assert.Equal(left - 2, scene.Timer.GetTimeLeft());
    }

    [Fact]
    public void The_last_kill_plays_in_slow_motion_behind_the_action_camera_and_time_comes_back()
    {
        using var game = new MissionTestGame(level: 1, map: 1);
        // With a single soldier the first kill is also the last, which is the case where the
        // referee shows the action camera.
        var scene = new MissionScene(game, [new(0, 0, -50)], enemiesFire: false);
        var rig = new GameObject("ActionCamera", game.World);
        var actionCam = rig.AddComponent<AS_ActionCamera>();
        var lens = new GameObject("Lens", game.World);
        lens.Transform.SetParent(rig.Transform, false);
        lens.AddComponent<Camera>();
        actionCam.HaveAnotherTimeSytem = true;
        actionCam.RandomIndex = false;
        actionCam.ActionPresets.Add(rig.AddComponent<AP_BulletFollowPreset>());
        // Starts hidden, so finding it active after Start proves that the referee switched it on.
        rig.SetActive(false);
        scene.Start();
        Assert.True(rig.ActiveSelf);

        var player = new ScriptedPlayer(scene);
        float slowest = 1f;
        bool viewCameraOffDuringAction = false;
        var viewCamera = scene.View.GetComponent<Camera>()!;
        // A loop of its own in place of Play, because the time scale and the cameras have to be
        // sampled on each frame; the slow phase would be missed by looking only at the end.
        for (int i = 0; i < 60 * 30 && scene.Finishes.Count == 0; i++)
        {
            player.Frame();
            game.Step();
            slowest = MathF.Min(slowest, game.World.Time.TimeScale);
            if (actionCam.InAction && !viewCamera.Enabled) viewCameraOffDuringAction = true;
        }

        Assert.Equal(GameFinishType.Completed, Assert.Single(scene.Finishes).FinishType);
        Assert.True(slowest <= 0.011f, $"slowest time scale {slowest}");
        Assert.True(viewCameraOffDuringAction);
        // Gives the slow motion time to run out after the finish before the normal scale and the
        // view camera are checked.
        game.Run(4f);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(actionCam.InAction);
        Assert.True(viewCamera.Enabled);
    }
}
