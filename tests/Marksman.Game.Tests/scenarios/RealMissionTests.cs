/*
 * Plays the shipped missions in a headless world and checks their outcome, pay, level unlocks,
 * clock and HUD buttons. A test builds a RealMission, whose constructor loads the scene and steps
 * it one frame, then moves time on with WaitFor, RunFor or Step. Results are read from the pilot's
 * Missions, from the Finishes records, or from the score texts copied at the result checkpoint.
 * With piloted: false there is no Pilot, so those tests watch Finishes or press the HUD
 * themselves. Money and unlocks live in the static Player.CurrentUser, so coins are compared with
 * CoinsBefore or with a count read earlier.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Scenarios;

/// <summary>The four mission scenes as the game ships them, played headless from start to result.</summary>
public sealed class RealMissionTests
{
    public static TheoryData<int, int> MapsAndLevels()
    {
        var data = new TheoryData<int, int>();
        // Four maps by three levels give twelve cases, each played as a whole mission.
        for (int map = 1; map <= 4; map++)
            foreach (int level in new[] { 1, 20, 40 }) data.Add(map, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndLevels))]
    public void The_pilot_plays_to_the_result_is_paid_for_kills_and_seconds_and_a_win_opens_the_next_level(int map, int level)
    {
        using var mission = new RealMission(map, level);

        // Waiting until the pilot has left the panel, not just until the mission ends, means the
        // score texts have been copied and his choice on the panel has taken effect before
        // anything is read.
        mission.WaitFor("the pilot to leave the result panel", () => mission.Pilot!.ResultsLeft == 1, 100);

        var played = Assert.Single(mission.Pilot!.Missions);
        Assert.Equal((map, level), (played.Map, played.Level));
        Assert.Equal(mission.EnemiesSpawned - mission.Parts.Spawner.GetEnemyCount(), played.Kills);
        // Integer division rounds the lower bound down: 5 kills need at least 3 headshots, and 0
        // kills allow only 0.
        Assert.InRange(played.Headshots, played.Kills * 3 / 4, played.Kills);
        // With an enemy score of 10, 4 kills of which 3 are headshots and 20 seconds left,
        // CoinsFor gives 3 x 15 + 1 x 10 + 5 x 20 = 155.
        Assert.Equal(mission.CoinsFor(played), played.CoinsEarned);
        Assert.Equal(mission.CoinsBefore + played.CoinsEarned, Player.CurrentUser.Money);
        Assert.Equal(played.Headshots.ToString(), mission.ResultTexts[ResultPaths.Headshots]);
        Assert.Equal((played.Kills - played.Headshots).ToString(), mission.ResultTexts[ResultPaths.Kills]);
        Assert.Equal(played.TimeLeft.ToString(), mission.ResultTexts[ResultPaths.TimeLeft]);
        bool won = played.Outcome == GameFinishType.Completed;
        // Checked both ways: a win must open the next level and a loss must leave it shut, which
        // needs the fresh profile. At level 40 this asks about level 41.
        Assert.Equal(won, Player.CurrentUser.IsLevelUnlocked(map, level + 1));
        Assert.Equal(won ? "YOU WIN" : "Mission Failed", mission.ResultTexts[ResultPaths.Title]);
        if (won)
        {
            Assert.Equal(mission.EnemiesSpawned, played.Kills);
            // Zero seconds would be a lost mission, and a full clock would mean that no time was
            // counted.
            Assert.InRange(played.TimeLeft, 1, mission.Clock - 1);
            Assert.Equal(["mission", "scope", "hit", "slow-motion", "result"], mission.Checkpoints);
            // Next on the result panel: the game flow goes to the menu with the next level to come.
            Assert.True(Player.CurrentUser.isGoNext);
        }
        else
        {
            Assert.Equal(0, played.TimeLeft);
            // A lost mission may or may not have shown slow motion, so that checkpoint is dropped
            // before the order of the others is compared.
            Assert.Equal(["mission", "scope", "hit", "result"], mission.Checkpoints.Where(c => c != "slow-motion"));
        }
        // Up to level 20 the soldiers are few and near enough: the pilot clears every map.
        if (level <= 20) Assert.True(won, $"map {map} level {level}: {played.Outcome} with {played.Kills} of {mission.EnemiesSpawned} down");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 40)]
    [InlineData(2, 40)]
    [InlineData(3, 40)]
    [InlineData(4, 40)]
    public void A_passive_player_dies_of_return_fire_or_runs_out_of_time_and_earns_nothing(int map, int level)
    {
        using var mission = new RealMission(map, level, piloted: false);

        // The limit follows the level's own clock with 10 seconds to spare, so a player nobody
        // shoots still reaches the time-up inside the wait.
        mission.WaitFor("the mission to end", () => mission.Finishes.Count > 0, mission.Clock + 10);

        var record = Assert.Single(mission.Finishes);
        Assert.Contains(record.FinishType, new[] { GameFinishType.Failed, GameFinishType.TimeUp });
        Assert.Equal(0, record.TimeLeft);
        Assert.Equal(0, record.EnemyKills + record.HeadShotCount);
        Assert.Equal(mission.CoinsBefore, Player.CurrentUser.Money);
        // Level 2 is asked about whatever level was played, so the level 40 cases also show that a
        // loss opens nothing at the start of the map.
        Assert.False(Player.CurrentUser.IsLevelUnlocked(map, 2));
    }

    [Fact]
    public void A_seed_plays_the_same_mission_whatever_frames_ran_in_the_menu_before_it()
    {
        // A load lasts as long as its work: the pilot begins on the same frame of the mission all the
        // same, and its shots keep their pace. Menus of 7 and 11 frames end part of the way into a
        // fixed step, which a load does not carry into the mission.
        var runs = new[] { 6, 7, 11, 18, 606 }.Select(menuFrames =>
        {
            // The mission is disposed at the end of each pass, and ToList makes the passes here
            // one after another, so two of these worlds never run side by side.
            using var mission = new RealMission(1, 2, seed: 7, menuFrames: menuFrames);
            long begun = -1;
            // At the demo's pace, so the soldiers have time to fire back.
            mission.Pilot!.ShotPause = 5f;
            // Counting from StartFrame takes the menu's frames out of the figure: a checkpoint at
            // frame 650 of a mission built at frame 607 gives 43, as does frame 50 after frame 7.
            mission.Pilot.CheckpointReached += name => { if (name == MissionPilot.MissionCheckpoint) begun = mission.World.Time.FrameCount - mission.StartFrame; };
            mission.WaitFor("the pilot to leave the result panel", () => mission.Pilot.ResultsLeft == 1, 100);
            return (Begun: begun, Played: Assert.Single(mission.Pilot.Missions));
        }).ToList();

        Assert.All(runs, r => Assert.Equal(runs[0], r));
        Assert.True(runs[0].Played.EnemyShots > 0, "the soldiers fired back, so their timing was compared too");
    }

    [Fact]
    public void A_player_who_gives_himself_away_and_then_hides_is_shot_down()
    {
        using var mission = new RealMission(4, 40, piloted: false, seed: 7);
        var world = mission.World;
        // One shot into the air alerts everyone; after that the player does nothing.
        mission.Step(60);
        world.Input.TapButton("Fire1");
        // The tap is only queued input until the world steps; the alert flag is read after these
        // frames.
        mission.Step(2);
        Assert.True(world.Behaviour.Globals.GetBool("PlayerFired"));

        mission.WaitFor("the mission to end", () => mission.Finishes.Count > 0, 150);

        var record = Assert.Single(mission.Finishes);
        // Failed and not TimeUp: the player must die of the fire, since running out the clock
        // would also end the mission.
        Assert.Equal(GameFinishType.Failed, record.FinishType);
        Assert.True(mission.Parts.Player.Damage.hp <= 0);
        Assert.Equal(0, record.TimeLeft);
    }

    [Fact]
    public void Pausing_from_the_hud_and_resuming_loses_no_mission_time()
    {
        using var mission = new RealMission(1, 20);
        var timer = mission.Parts.Hud.Timer;
        var hud = mission.Parts.Hud.Root.Transform;
        mission.WaitFor("ten seconds to pass on the clock", () => timer.GetTimeLeft() <= mission.Clock - 10, 20);
        int left = timer.GetTimeLeft();
        // Kills are counted as soldiers spawned less soldiers left. Both this and the clock are
        // read before the pause, as the values that must not move during it.
        int kills = mission.EnemiesSpawned - mission.Parts.Spawner.GetEnemyCount();

        Assert.True(mission.World.Ui.Click(hud.Find("PauseButton")!.GameObject), "the pause button could not be tapped");
        mission.Game.Step();
        Assert.Equal(GameStatu.Paused, GameValue.staus);
        double gameTime = mission.World.Time.Time;
        // RunFor still advances real time while the game is paused; the asserts below show that
        // game time, clock and kills all stood still.
        mission.World.RunFor(30f);

        Assert.Equal(left, timer.GetTimeLeft());
        Assert.Equal(gameTime, mission.World.Time.Time);
        Assert.Equal(kills, mission.EnemiesSpawned - mission.Parts.Spawner.GetEnemyCount());
        // The search covers active objects only and asks for a UiButton too, so another node named
        // Resume without a button is passed over.
        var resume = mission.World.AllObjects(includeInactive: false).First(o => o.Name == "Resume" && o.GetComponent<UiButton>() != null);
        Assert.True(mission.World.Ui.Click(resume), "the resume button could not be tapped");
        mission.Game.Step();
        Assert.Equal(GameStatu.InGame, GameValue.staus);

        mission.WaitFor("the pilot to finish the mission", () => mission.Pilot!.Missions.Count == 1, 90);
        var played = mission.Pilot!.Missions[0];
        Assert.Equal(GameFinishType.Completed, played.Outcome);
        // The clock counts game time, which stood still for the 30 paused seconds (and ran slow in the last kill's slow motion).
        double playing = mission.World.Time.Time;
        Assert.True(mission.World.Time.RealTime > playing + 30);
        // The clock shows whole seconds, so a second of slack is left on each side: with a clock
        // of 90 and 40.3 seconds played, 48 to 51 are accepted.
        Assert.InRange(played.TimeLeft, mission.Clock - (int)Math.Ceiling(playing) - 1, mission.Clock - (int)playing + 1);
    }

    [Fact]
    public void A_time_bonus_mid_mission_adds_twenty_seconds_and_the_clock_keeps_running()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var timer = mission.Parts.Hud.Timer;
        mission.World.RunFor(5f);
        int left = timer.GetTimeLeft();

        GameEventBus.Dispatch(Events.AddTime);
        mission.World.RunFor(5f);

        // With 80 seconds left before the bonus, 95 must show five seconds after it: 20 added and
        // 5 run off.
        Assert.Equal(left + 20 - 5, timer.GetTimeLeft());
    }

    [Fact]
    public void The_add_ammunition_button_brings_its_panel_up_and_close_resumes_the_mission()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var hud = mission.Parts.Hud.Root.Transform;
        mission.World.RunFor(2f);
        var add = hud.Find("Ammo/AddAmmo")!.GameObject;

        Assert.True(mission.World.Ui.Click(add));
        // The panel is given a second to come up; the mission is already paused when it is
        // checked.
        mission.World.RunFor(1f);

        var panel = hud.Find("AddBulletPanel")!;
        Assert.Equal(GameStatu.Paused, GameValue.staus);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.True(mission.World.Ui.Click(panel.Find("Close")!.GameObject));
        mission.Game.Step();
        Assert.Equal(GameStatu.InGame, GameValue.staus);
        // The status alone is not enough: a time scale left at zero would keep the mission frozen
        // although it reads InGame.
        Assert.Equal(1f, mission.World.Time.TimeScale);
    }

    [Fact]
    public void One_tap_on_the_medikit_spends_one_medikit_and_heals_fully()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        mission.World.RunFor(1f);
        var damage = mission.Parts.Player.Damage;
        // Health is lowered first so that the heal can be seen, and the medikits are counted just
        // before the tap so that a double spend would show.
        damage.hp = 30;
        mission.Game.Step();
        int medikits = Player.CurrentUser.Medikit;

        Assert.True(mission.World.Ui.Click(mission.Parts.Hud.Root.Transform.Find("Medikit/Button")!.GameObject));
        mission.Game.Step();

        Assert.Equal(medikits - 1, Player.CurrentUser.Medikit);
        Assert.Equal(100, damage.hp);
    }

    /// <summary>
    /// Each path is a case of its own, so a failure names the very node that is missing.
    /// </summary>
    public static TheoryData<string> ResultPanelPaths() =>
    [
        ResultPaths.Content, ResultPaths.Title, ResultPaths.Headshots, ResultPaths.Kills, ResultPaths.TimeLeft,
        ResultPaths.Replay, ResultPaths.Next, ResultPaths.Menu, ResultPaths.DoubleReward, ResultPaths.DoubleRewardText,
        ResultPaths.TryGun, ResultPaths.TryGunWatch, ResultPaths.TryGunIcon, ResultPaths.TryGunName, ResultPaths.TryGunPicture,
    ];

    /// <summary>The result screen skips a node it does not find, so a path that drifts from the HUD would only leave it blank.</summary>
    [Theory]
    [MemberData(nameof(ResultPanelPaths))]
    public void Every_result_panel_path_names_a_node_of_the_shipped_mission_hud(string path)
    {
        using var mission = new RealMission(1, 1, piloted: false);

        Assert.True(mission.Parts.Hud.Finish.finish!.Find(path) != null, $"no node {path} under the result panel");
    }
}
