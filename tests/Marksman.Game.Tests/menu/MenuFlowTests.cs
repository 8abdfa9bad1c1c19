using Marksman.Engine;

namespace Marksman.Game.Tests.Menu;

public class MenuFlowTests
{
    [Fact]
    public void A_fresh_launch_reaches_the_menu_with_the_first_run_profile()
    {
        using var log = Log.Capture();
        using var game = new MenuGame();

        game.World.Scenes.LoadImmediately(MenuScenes.Start);
        game.Seconds(0.45f);
        Assert.Equal(MenuScenes.Start, game.World.Scenes.ActiveSceneName);
        game.Seconds(0.1f);
        game.Step();
        Assert.Equal(MenuScenes.Menu, game.World.Scenes.ActiveSceneName);

        Assert.False(GameLogic.Instance.IsShowMenuAds);
        Assert.Equal(500, game.Store.GetInt("money"));
        Assert.Equal(2, game.Store.GetInt("Medikit"));
        Assert.Equal(1, game.Store.GetInt("Time"));
        Assert.Equal(0, game.Store.GetInt("AllBullet", -1));
        Assert.Equal(1, game.Store.GetInt("SavedDataVersion"));
        Assert.Equal(0, game.Errors);
    }
}
