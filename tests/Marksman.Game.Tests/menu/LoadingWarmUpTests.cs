using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

public class LoadingWarmUpTests
{
    /// <summary>PLAY twice from a fresh menu (map 1, level 1); the soldiers' places in the frame the mission replaced the menu.</summary>
    static List<Vector3> PlayFirstLevel(bool warmUp)
    {
        using var game = new MenuGame();
        MissionScenes.Register(game.World);
        if (warmUp)
        {
            game.Platform.CompileAhead = [typeof(World).Assembly, typeof(GameManager).Assembly];
            game.Platform.RehearsesMissions = true;
        }
        // The map's layout is made off the main thread: the load waits for it at its first frame, as
        // headless, so a busy machine makes it take longer on the wall, never more frames.
        game.World.Scenes.WaitsForPreparation = true;
        var menu = game.StartToMenu();
        menu.OnPlayClicked();
        game.Step();
        menu.OnPlayClicked();
        game.World.WaitFor("the mission to replace the menu", () => game.World.Scenes.ActiveSceneName == "changjing0",
            LoadingGame.MinimumSeconds + LoadingGame.HoldSeconds + 1);

        var spawner = game.World.FindObjectOfType<Spwaner>() ?? throw new InvalidOperationException("The mission has no spawner.");
        return spawner.Spawned.Select(s => s.Transform.Position).ToList();
    }

    [Fact]
    public void A_mission_reached_while_the_overlay_rehearses_it_brings_in_the_same_soldiers_within_its_load_frame()
    {
        var plain = PlayFirstLevel(warmUp: false);
        var warmed = PlayFirstLevel(warmUp: true);

        // The frame that builds the scene has placed them already: no later frame of play pays for it.
        Assert.NotEmpty(plain);
        Assert.Equal(plain, warmed);
    }

    [Fact]
    public async Task A_rehearsal_plays_in_a_world_of_its_own_to_the_result_and_a_cancelled_one_plays_nothing()
    {
        using var game = new TestGame();
        GameValue.mapId = 3;
        GameValue.level = 7;

        // On another flow, as the overlay starts it (the caller's world would otherwise be the one found).
        int played = await Task.Run(() => MissionRehearsal.Run(mapId: 2, level: 1));
        using var cancel = new CancellationTokenSource();
        await cancel.CancelAsync();
        int cancelled = await Task.Run(() => MissionRehearsal.Run(mapId: 2, level: 1, cancel.Token));

        Assert.InRange(played, 1, (int)(MissionRehearsal.PlaySeconds * 60) - 1);
        Assert.Equal(0, cancelled);
        Assert.Equal((3, 7), (GameValue.mapId, GameValue.level));
    }
}
