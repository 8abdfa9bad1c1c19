/*
 * Tests what the start check, the menu and the scene loader do with broken map and weapon data.
 * The constructor copies the whole asset folder to a temporary place for each test, and Damage
 * rewrites one field there, so the shipped files stay untouched. Tests then hand the copy's path
 * to ShippedData or MissionScenes.Register; two of them read the shipped data instead, as the
 * sound case.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

/// <summary>A damaged data file beside the game: named at start and on screen, never a crash, nothing saved.</summary>
public sealed class DamagedDataTests : IDisposable
{
    readonly string assets = Path.Combine(Path.GetTempPath(), "marksman-assets-" + Guid.NewGuid().ToString("N"));

    public DamagedDataTests()
    {
        foreach (var file in Directory.GetFiles(MenuScenes.AssetFolder, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as maps and gamedata, which the tests look
            // up by name in the copy.
            var copy = Path.Combine(assets, Path.GetRelativePath(MenuScenes.AssetFolder, file));
            // File.Copy does not create folders, so this must come first; for a folder that
            // already exists it does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(assets, recursive: true);

    string MapFile(int id) => MapLoader.FileOf(id, Path.Combine(assets, "maps"));

    void Damage(string file, string part, string broken)
    {
        var text = File.ReadAllText(file);
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // reworded data file would leave a test running on undamaged data.
        Assert.Contains(part, text);
        File.WriteAllText(file, text.Replace(part, broken));
    }

    [Fact]
    public void Every_shipped_data_file_passes_its_check()
    {
        Assert.Empty(ShippedData.Problems());
    }

    [Fact]
    public void The_start_check_names_each_damaged_file_with_its_field()
    {
        // Two kinds of damage, both still valid JSON: a number outside its range and a string
        // where a number belongs.
        Damage(MapFile(1), "\"timeCount\": 70", "\"timeCount\": -70");
        Damage(Path.Combine(assets, "gamedata", ShippedData.GameDataFile), "\"Cost\": 0", "\"Cost\": \"free\"");
        using var log = Log.Capture();

        ShippedData.ReportAtStart(assets);

        // The whole list is compared, so the map must be named before the game data and no further
        // error may be logged.
        Assert.Equal(
            ["A data file of the game is damaged: map1.json: timeCount: -70 seconds is outside 10 to 600",
             "A data file of the game is damaged: GameData.json: Weapon.w1.Cost: \"free\" is not a finite number"],
            log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Playing_a_map_whose_file_is_damaged_shows_its_message_and_stays_on_the_menu_with_nothing_saved()
    {
        Damage(MapFile(1), "\"timeCount\": 70", "\"timeCount\": -70");
        const string message = "map1.json: timeCount: -70 seconds is outside 10 to 600";
        using var log = Log.Capture();
        using var game = new MenuGame();
        // The scenes are registered from the damaged copy before the menu starts, so the menu
        // already knows the refusal when it shows the levels.
        MissionScenes.Register(game.World, Path.Combine(assets, "maps"));
        var menu = game.StartToMenu();
        menu.OnPlayClicked();
        game.Seconds(0.6f);
        var levels = game.World.FindObjectOfType<Game.Levels>()!;
        var firstLevel = levels.theParent!.GetChild(0).Find(Game.Levels.GridPath)!.GetChild(0).GameObject.GetComponent<UiButton>()!;
        Assert.False(firstLevel.Interactable);
        // Taken just before the click that asks for the map, so anything stored while reaching the
        // menu does not count as a change.
        var before = game.Store.Entries();
        bool pendingBefore = game.Store.HasUnflushedChanges;

        menu.OnPlayClicked();
        game.Step();

        Assert.True(menu.loading!.GameObject.ActiveInHierarchy);
        Assert.Equal(message, menu.loading.statusText!.Text);
        Assert.Contains($"Scene 'changjing0' cannot be loaded: {message}", log.Lines(LogLevel.Error));
        // The overlay closes by itself; the wait allows one second beyond RefusalSeconds.
        game.World.WaitFor("the overlay to close", () => !menu.loading.GameObject.ActiveInHierarchy, LoadingGame.RefusalSeconds + 1);
        Assert.Equal(MenuScenes.Menu, game.World.Scenes.ActiveSceneName);
        Assert.Equal(before, game.Store.Entries());
        // Compared with the earlier value rather than with false, because reaching the menu may
        // itself have left changes unflushed.
        Assert.Equal(pendingBefore, game.Store.HasUnflushedChanges);
    }

    [Fact]
    public void A_sound_map_beside_a_damaged_one_still_plays()
    {
        Damage(MapFile(1), "\"timeCount\": 70", "\"timeCount\": -70");
        using var game = new MenuGame();
        MissionScenes.Register(game.World, Path.Combine(assets, "maps"));

        // Scene names count from 0 and map files from 1: damaging map 1 refuses changjing0, while
        // changjing1 stays playable.
        Assert.NotNull(game.World.Scenes.RefusalOf("changjing0"));
        Assert.Null(game.World.Scenes.RefusalOf("changjing1"));
        game.World.Scenes.LoadImmediately("changjing1");
        Assert.Equal("changjing1", game.World.Scenes.ActiveSceneName);
        Assert.NotNull(MissionSceneParts.Current(game.World));
    }

    [Fact]
    public void A_normal_start_reads_the_weapon_records_of_the_shipped_game_data_file()
    {
        using var game = new MenuGame();
        game.StartToMenu();

        var weapons = WeaponManager.Instance.lstWeapons;
        // The file is parsed here independently of the game's own loader, and EnumerateObject
        // keeps the file's order, so both the names and their order must match.
        var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(MenuScenes.AssetFolder, "gamedata", ShippedData.GameDataFile)));
        var names = shipped.RootElement.GetProperty(WeaponData.Schema).EnumerateObject().Select(w => w.Value.GetProperty("Name").GetString()).ToList();
        Assert.Equal(names, weapons.Select(w => w.Name).ToList());
        Assert.NotNull(WeaponManager.Instance.currentWeapon);
    }
}
