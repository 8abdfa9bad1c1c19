/*
 * Plays missions with MissionPilot at the controls and checks the outcome, the pilot's record of
 * the mission, the events raised on the HUD and the player's coins and medikits. Each test builds
 * a PilotedMission, which has already started the scene when its constructor returns; changes
 * needed before the start go in through the arrange callback. Player.CurrentUser is static, so
 * tests that follow coins or medikits through play read a baseline first and compare against it.
 */
using System.Numerics;
using System.Text.Json;
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Marksman.Game.Tests.Mission;

namespace Marksman.Game.Tests.Scenarios;

public sealed class MissionPilotTests
{
    /// <summary>
    /// Measured from the origin, these stand at roughly 45, 61, 202 and 245 m, so one list gives
    /// both near and far shots.
    /// </summary>
    static readonly Vector3[] FourSoldiers = [new(-6, 0, -45), new(8, 0, -60), new(30, 0, -200), new(-50, 0, -240)];

    [Fact]
    public void The_pilot_clears_a_mission_with_headshots_and_presses_next()
    {
        using var mission = new PilotedMission(FourSoldiers, enemiesFire: true);
        int coins = Player.CurrentUser.Money;

        var played = mission.PlayToTheEnd();

        Assert.Equal(GameFinishType.Completed, played.Outcome);
        Assert.Equal((1, 1), (played.Map, played.Level));
        Assert.Equal(4, played.Kills);
        Assert.Equal(4, played.Headshots);
        Assert.Equal(4, played.ShotsFired);
        Assert.InRange(played.TimeLeft, 50, 69);
        // Pay depends on the time left alone: 60 s left gives 300 coins, and the four headshots
        // add nothing.
        Assert.Equal(5 * played.TimeLeft, played.CoinsEarned);
        Assert.Equal(coins + played.CoinsEarned, Player.CurrentUser.Money);
        Assert.True(Player.CurrentUser.IsLevelUnlocked(1, 2));
        // Each checkpoint is reported once and in this order, although four soldiers are hit.
        Assert.Equal(["mission", "scope", "hit", "result"], mission.Checkpoints);
        Assert.Equal([Events.GAMENEXT], mission.Hud.Raised);
        Assert.True(Player.CurrentUser.isGoNext);
    }

    [Fact]
    public void A_hurt_player_under_return_fire_takes_a_medikit_from_the_hud_and_wins()
    {
        using var mission = new PilotedMission(FourSoldiers, enemiesFire: true);
        int medikits = Player.CurrentUser.Medikit;
        var dm = mission.Scene.Player.GetComponent<DamageManager>()!;
        dm.hp = 45;
        int lowest = dm.hp, highest = 0;

        // Stepped by hand instead of through PlayToTheEnd so that health is sampled after every
        // frame. The limit is 90 s at 60 frames a second, and the loop ends early once the pilot
        // presses a result button.
        for (int i = 0; i < 60 * 90 && mission.Hud.Raised.Count == 0; i++)
        {
            mission.Game.Step();
            lowest = Math.Min(lowest, dm.hp);
            highest = Math.Max(highest, dm.hp);
        }

        var played = Assert.Single(mission.Pilot.Missions);
        Assert.Equal(GameFinishType.Completed, played.Outcome);
        Assert.True(played.MedikitsUsed >= 1, $"health fell to {lowest} and no medikit was used");
        Assert.Equal(medikits - played.MedikitsUsed, Player.CurrentUser.Medikit);
        // Highest starts at 0 and is sampled only during play, so 100 shows that health climbed
        // from 45 back to full.
        Assert.Equal(100, highest);
        Assert.True(lowest > 0, $"the player went down to {lowest}");
    }

    [Fact]
    public void Falling_bullets_and_a_walking_target_far_away_are_still_headshots()
    {
        // At 400 m/s the far shot flies about 0.63 s. Under 9.81 m/s² the bullet falls about 1.9 m
        // in that time and the target walks about 1.6 m, so a headshot needs both corrections.
        using var mission = new PilotedMission([new(0, 0, -60), new(20, 0, -250)], arrange: scene =>
            scene.Rifle.Bullets = DroppingBullet(speed: 400f));
        var far = mission.Scene.Spawner.Spawned[1];
        far.AddComponent<Walker>().velocity = new Vector3(2.5f, 0, 0);

        var played = mission.PlayToTheEnd();

        Assert.Equal(GameFinishType.Completed, played.Outcome);
        Assert.Equal(2, played.Headshots);
        Assert.Equal(2, played.ShotsFired);
    }

    [Fact]
    public void A_head_the_shots_do_not_hurt_is_given_up_for_the_body()
    {
        using var mission = new PilotedMission([new(0, 0, -80)]);
        // A helmet that stops everything: head hits do no harm, so they read as misses.
        mission.Scene.Spawner.Spawned[0].GetComponentInChildren<Hit_Head>()!.DamageMult = 0;

        var played = mission.PlayToTheEnd();

        Assert.Equal(GameFinishType.Completed, played.Outcome);
        Assert.Equal(1, played.Kills);
        Assert.Equal(0, played.Headshots);
        // At least two rounds go to the head before the body is tried, as the miss count in the
        // status line below requires.
        Assert.InRange(played.ShotsFired, 4, 6);
        // The log line tells of the last aim: at the body, after the misses on the head.
        Assert.Matches(@"^target \S+ at 80 m, head (clear|hidden), body clear, aiming at the body, off \d+\.\d{3} deg, walking \d+\.\d m/s, misses [2-9]$", mission.Pilot.Status);
    }

    [Fact]
    public void A_soldier_behind_a_wall_is_left_alone_and_no_round_goes_into_the_wall()
    {
        // The wall spans x from -2 to 2 and stands 5 m in front of the first soldier. The line
        // from the origin to the second soldier crosses z = -45 at x = 7.5, well clear of it.
        using var mission = new PilotedMission([new(0, 0, -50), new(15, 0, -90)], arrange: scene =>
        {
            var wall = new GameObject("Wall", scene.Game.World) { Tag = "scene" };
            wall.Transform.Position = new Vector3(0, 2, -45);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        });

        var played = mission.PlayToTheEnd();

        // The hidden soldier is never killed, so the mission can end only when the clock runs out.
        Assert.Equal(GameFinishType.TimeUp, played.Outcome);
        Assert.Equal(1, played.Headshots);
        Assert.Equal(1, played.ShotsFired);
        Assert.Equal(1, mission.Scene.Spawner.GetEnemyCount());
    }

    [Fact]
    public void A_pause_mid_mission_freezes_the_clock_and_the_pilot_and_costs_no_time()
    {
        using var mission = new PilotedMission(FourSoldiers, enemiesFire: true);
        var timer = mission.Scene.Timer;
        // Pausing after the first kill means the clock, the shot count and the pilot's aim are all
        // under way when they are frozen.
        mission.World.WaitFor("the pilot's first kill", () => mission.Scene.Spawner.GetEnemyCount() == 3, seconds: 30);
        int left = timer.GetTimeLeft();
        double playedBefore = mission.World.Time.Time;

        mission.World.Input.SetKey(Key.Escape, true);
        mission.Game.Step();
        mission.World.Input.SetKey(Key.Escape, false);
        // Read after the step that pauses, so a round fired during that step is not taken for one
        // fired while paused.
        int shots = mission.Scene.Rifle.ShotsFired;
        float pushed = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            mission.Game.Step();
            // Absolute values are summed so that pushes left and right cannot cancel; a total of 0
            // means no push in any frame.
            pushed += MathF.Abs(mission.World.Input.GetAxis("AimHorizontal")) + MathF.Abs(mission.World.Input.GetAxis("AimVertical"));
        }

        Assert.Equal(GameStatu.Paused, GameValue.staus);
        Assert.Equal(left, timer.GetTimeLeft());
        Assert.Equal(shots, mission.Scene.Rifle.ShotsFired);
        Assert.Equal(0, pushed);
        Assert.True(mission.Hud.PausePanel.ActiveSelf);

        Assert.True(mission.World.Ui.Click(mission.Hud.Resume.GameObject));
        var played = mission.PlayToTheEnd();

        Assert.Equal(GameFinishType.Completed, played.Outcome);
        Assert.Equal(4, played.Kills);
        // Only the seconds of play count against the clock: the 20 paused ones do not.
        double playSeconds = mission.World.Time.Time;
        // The clock counts whole seconds, hence the rounding up and the extra second: after 30.2 s
        // of play at least 70 - 31 - 1 = 38 s must be left.
        Assert.True(played.TimeLeft >= 70 - (int)Math.Ceiling(playSeconds) - 1, $"{played.TimeLeft} s left after {playSeconds:0.0} s of play");
        Assert.True(playedBefore < playSeconds);
    }

    [Fact]
    public void A_failed_mission_has_no_next_button_so_the_pilot_replays_it()
    {
        using var mission = new PilotedMission(FourSoldiers);
        // Nothing in the gun: the player cannot win and the clock runs out.
        mission.Scene.Rifle.Clip = 0;
        // The reserves are emptied as well as the clip, so that no reload can put the gun back in
        // action.
        mission.Scene.Rifle.AmmoIn = 0;
        mission.Scene.Rifle.InfinityAmmo = false;
        mission.Scene.Rifle.AmmoPack = 0;
        Player.CurrentUser.Medikit = 0;

        var played = mission.PlayToTheEnd();

        Assert.Equal(GameFinishType.TimeUp, played.Outcome);
        Assert.Equal(0, played.Kills);
        Assert.Equal([Events.GAMERESTART], mission.Hud.Raised);
    }

    [Fact]
    public void Without_the_touch_controls_the_pilot_can_neither_turn_the_view_nor_fire()
    {
        using var mission = new PilotedMission(FourSoldiers);
        mission.Scene.Player.GetComponent<FPSInputMobileController>()!.Enabled = false;
        var view = mission.Scene.View.Transform;
        // One second passes before the facing is noted, so that any turn of the view at the start
        // is not mistaken for the pilot's doing.
        mission.Game.Run(1f);
        var facing = view.Rotation;

        mission.Game.Run(10f);

        Assert.Equal(facing, view.Rotation);
        Assert.Equal(0, mission.Scene.Rifle.ShotsFired);
        Assert.Equal(4, mission.Scene.Spawner.GetEnemyCount());
    }

    [Fact]
    public void The_demo_line_lists_every_mission_and_the_coins()
    {
        using var mission = new PilotedMission([new(0, 0, -50)]);
        var played = mission.PlayToTheEnd();

        string line = DemoSummary.Line(mission.Pilot.Missions, Player.CurrentUser.Money);

        Assert.StartsWith("demo: {", line);
        // With the prefix cut off, the rest of the line must parse as a single JSON document.
        using var doc = JsonDocument.Parse(line["demo: ".Length..]);
        var first = Assert.Single(doc.RootElement.GetProperty("missions").EnumerateArray());
        Assert.Equal(1, first.GetProperty("map").GetInt32());
        Assert.Equal(1, first.GetProperty("level").GetInt32());
        // The outcome is written as the enum's name, not its number.
        Assert.Equal("Completed", first.GetProperty("outcome").GetString());
        Assert.Equal(1, first.GetProperty("kills").GetInt32());
        Assert.Equal(1, first.GetProperty("headshots").GetInt32());
        Assert.Equal(played.TimeLeft, first.GetProperty("timeLeft").GetInt32());
        Assert.Equal(played.DamageTaken, first.GetProperty("damageTaken").GetInt32());
        Assert.Equal(played.EnemyShots, first.GetProperty("enemyShots").GetInt32());
        Assert.Equal(Player.CurrentUser.Money, doc.RootElement.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// The speed is captured by the delegate, which builds a bullet in the world it is handed.
    /// Gravity on the rigid body is what makes the shot fall.
    /// </summary>
    static Template DroppingBullet(float speed) => new("Bullet", w =>
    {
        var go = new GameObject("Bullet", w);
        var b = go.AddComponent<AS_Bullet>();
        b.Damage = 35;
        b.MuzzleVelocity = speed;
        go.AddComponent<Rigidbody>().UseGravity = true;
        return go;
    });
}

/// <summary>Walks a soldier to and fro along a line at a steady pace, on scaled time.</summary>
internal sealed class Walker : Component
{
    public Vector3 velocity;
    /// <summary>
    /// The first leg lasts 4 s and later ones 8 s, so the walk swings evenly about the starting
    /// point: at 2.5 m/s, about 10 m to either side.
    /// </summary>
    float turnIn = 4f;

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        Transform.Position += velocity * dt;
        turnIn -= dt;
        if (turnIn <= 0) { velocity = -velocity; turnIn = 8f; }
    }
}
