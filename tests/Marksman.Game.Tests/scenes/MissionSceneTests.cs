/*
 * Plays whole missions through RealMission, which loads the scene and collects the finish records
 * raised on the event bus. ScenePlayer supplies input before each frame where a test wants an
 * active player; with no callback, the mission simply runs. Tests then compare the finish record
 * with the spawner, the user's coins and the unlocked levels, which are kept in shared static
 * state.
 */
namespace Marksman.Game.Tests.Scenes;

/// <summary>The real mission scenes played headless: the scripted player at levels 1, 20 and 40 of each map, a passive player, a pause.</summary>
public class MissionSceneTests
{
    public static TheoryData<int, int> MapsAndLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (int map in new[] { 1, 2, 3, 4 })
            foreach (int level in new[] { 1, 20, 40 })
                data.Add(map, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndLevels))]
    public void The_scripted_player_plays_a_level_to_its_end_and_the_record_and_coins_agree(int mapId, int level)
    {
        using var mission = new RealMission(mapId, level);
        var player = new ScenePlayer(mission);
        // enemyCount goes down as enemies die, so the starting number has to be read before play
        // begins.
        int spawned = mission.Parts.Spawner.enemyCount;
        int coinsFromKills = 0;
        // The listener must be in place before the first played frame or early kills go uncounted.
        // Three head shots and two other kills add up to 3 × 30 + 2 × 20 = 130 coins.
        GameEventBus.AddListener(Events.ENEMYDIE, e => coinsFromKills += ((EnemyDeadInfo)e.data!).headShot ? 30 : 20);

        bool ended = mission.PlayUntilFinished(player.Frame);

        Assert.True(ended, $"map {mapId} level {level}: the mission never ended");
        // Play stops at the first finish, so this catches a second one raised within the same
        // frame.
        var record = Assert.Single(mission.Finishes);
        Assert.Equal(mapId, record.MapId);
        Assert.Equal(level, record.Level);
        // Head shots are not included in EnemyKills, so the total is the sum of both.
        int kills = record.EnemyKills + record.HeadShotCount;
        Assert.Equal(spawned - mission.Parts.Spawner.enemyCount, kills);
        // Each second left is worth 5 coins: with 130 from kills and 12 seconds left, the user
        // gains 190.
        Assert.Equal(mission.CoinsAtStart + coinsFromKills + 5 * record.TimeLeft, Player.CurrentUser.Money);
        if (record.FinishType == GameFinishType.Completed)
        {
            Assert.Equal(spawned, kills);
            Assert.True(record.TimeLeft > 0);
            Assert.True(Player.CurrentUser.IsLevelUnlocked(mapId, level + 1));
        }
        else
        {
            // This holds only if the next level was still locked when the mission began.
            Assert.False(Player.CurrentUser.IsLevelUnlocked(mapId, level + 1));
            if (record.FinishType == GameFinishType.Failed) Assert.Equal(0, record.TimeLeft);
        }
        // The first level is an easy one: the scripted player wins it on every map.
        if (level == 1) Assert.Equal(GameFinishType.Completed, record.FinishType);
    }

    [Fact]
    public void A_passive_player_runs_out_of_time_and_earns_nothing()
    {
        using var mission = new RealMission(1, 20);

        bool ended = mission.PlayUntilFinished();

        Assert.True(ended);
        var record = Assert.Single(mission.Finishes);
        // Ending by time and not by Failed also shows that enemies do not kill a player who never
        // gives himself away.
        Assert.Equal(GameFinishType.TimeUp, record.FinishType);
        Assert.Equal(0, record.EnemyKills + record.HeadShotCount);
        Assert.Equal(mission.CoinsAtStart, Player.CurrentUser.Money);
        Assert.False(Player.CurrentUser.IsLevelUnlocked(1, 21));
    }

    [Fact]
    public void A_player_who_gives_himself_away_and_then_hides_is_shot_down()
    {
        using var mission = new RealMission(4, 40);
        var world = mission.World;
        // One shot into the air alerts everyone; after that the player does nothing.
        mission.Step(60);
        world.Input.TapButton("Fire1");
        // The tap needs frames to be read and turned into a shot before the alert flag can be
        // checked.
        mission.Step(2);
        // Confirms the alert first; without it, the mission could end by time and the failure
        // below would point to the wrong cause.
        Assert.True(world.Behaviour.Globals.GetBool("PlayerFired"));

        bool ended = mission.PlayUntilFinished();

        Assert.True(ended);
        var record = Assert.Single(mission.Finishes);
        Assert.Equal(GameFinishType.Failed, record.FinishType);
        Assert.True(mission.Parts.Player.Damage.hp <= 0);
        Assert.Equal(0, record.TimeLeft);
    }

    [Fact]
    public void Pause_and_continue_lose_no_time()
    {
        using var mission = new RealMission(2, 10);
        mission.Step(60 * 5);
        int before = mission.Parts.Hud.Timer.GetTimeLeft();

        GameEventBus.Dispatch(Events.GAMEPAUSE);
        mission.Step(60 * 8);
        // The paused reading must be taken before play continues, or it would include time that is
        // meant to run.
        int paused = mission.Parts.Hud.Timer.GetTimeLeft();
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        mission.Step(60 * 3);

        Assert.Equal(before, paused);
        // Three seconds are played after the pause. The timer gives whole seconds, so 2 to 4 is
        // accepted; had the 8 paused seconds counted, the difference would be about 11.
        Assert.InRange(before - mission.Parts.Hud.Timer.GetTimeLeft(), 2, 4);
        Assert.Equal(GameStatu.InGame, GameValue.staus);
    }
}
