/*
 * Checks the static choices of the game: which scene a map plays in, how many levels it has, which
 * level is its last, and that a new world clears what was chosen before. GameValue is static, so
 * each test opens a TestGame before it reads or writes there.
 */
namespace Marksman.Game.Tests.Core;

public class GameValueTests
{
    [Theory]
    [InlineData(1, "changjing0")]
    [InlineData(4, "changjing3")]
    [InlineData(-1, "")]
    [InlineData(5, "")]
    public void Each_map_plays_in_its_own_scene(int map, string scene)
    {
        using var game = new TestGame();
        GameValue.mapId = map;
        Assert.Equal(scene, GameValue.GetMapSceneName());
    }

    [Theory]
    [InlineData(4, 40)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Level_count_per_map(int map, int count)
    {
        using var game = new TestGame();
        Assert.Equal(count, GameValue.GetMapLevelCount(map));
    }

    /// <summary>
    /// Map 2 has its last level at 40, so 39 gives false. Map 5 has a count of 0, and there level 1
    /// already counts as last.
    /// </summary>
    [Theory]
    [InlineData(2, 40, true)]
    [InlineData(2, 39, false)]
    [InlineData(5, 1, true)]
    [InlineData(0, 1, true)]
    public void Last_level_of_a_map(int map, int level, bool last)
    {
        using var game = new TestGame();
        Assert.Equal(last, GameValue.IsMapLastLevel(map, level));
    }

    [Fact]
    public void A_new_world_starts_with_nothing_chosen()
    {
        // The inner world is disposed before the next one is made, so 3, 7 and "Menu" would show
        // up below if they outlived it.
        using (var first = new TestGame()) { GameValue.mapId = 3; GameValue.level = 7; GameValue.s_CurrentSceneName = "Menu"; }
        using var game = new TestGame();
        Assert.Equal(-1, GameValue.mapId);
        Assert.Equal(-1, GameValue.level);
        Assert.Equal("", GameValue.s_CurrentSceneName);
        Assert.Equal(GameStatu.Init, GameValue.staus);
    }
}
