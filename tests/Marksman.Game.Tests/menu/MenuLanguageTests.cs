/*
 * Checks which language the menu shows and where its texts come from: the stored choice, the LANG
 * variable, the localization table, or the English texts built into the screens. Tests of the real
 * table use the default asset folder, while those of a missing, damaged or tiny table point
 * MenuGame at a temporary folder. The language has to be in the store or the environment before
 * the first frame that labels the screens. Captions are then read from the live objects.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Menu;

public sealed class MenuLanguageTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each gets a folder of its
    /// own, created in the constructor and deleted with its content in Dispose.
    /// </summary>
    readonly string assets = Path.Combine(Path.GetTempPath(), "marksman-assets-" + Guid.NewGuid().ToString("N"));

    public MenuLanguageTests() => Directory.CreateDirectory(assets);

    public void Dispose() => Directory.Delete(assets, true);

    /// <summary>
    /// Answers for LANG only; other variables read as unset.
    /// </summary>
    static Func<string, string?> Locale(string lang) => name => name == "LANG" ? lang : null;

    static string Caption(MenuGame game, string button) => game.Object(button).Transform.Find("Text")!.GameObject.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The table has no Japanese, so ja_JP falls back to English, and that fallback is stored under
    /// "Language" like a real match.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "French", "JOUER", "Carte")]
    [InlineData("de_DE.UTF-8", "German", "SPIELEN", "Karte")]
    [InlineData("pt_BR.UTF-8", "Portuguese", "JOGAR", "Mapa")]
    [InlineData("ja_JP.UTF-8", "English", "PLAY", "Map")]
    public void The_menu_speaks_the_language_of_the_environment_when_the_game_has_it(string lang, string language, string play, string map)
    {
        using var game = new MenuGame(environment: Locale(lang));
        game.StartToMenu();

        Assert.Equal(language, Localization.language);
        Assert.Equal(language, game.Store.GetString("Language"));
        Assert.Equal(play, Caption(game, "ButtonPlay"));
        Assert.Equal(map, Caption(game, "MapTab"));
    }

    [Fact]
    public void A_language_picked_on_the_options_page_relabels_the_menu_and_outlives_a_restart_on_another_locale()
    {
        // One store serves both games: it is all that survives from the first to the second, which
        // is what makes the second a restart.
        var store = KeyValueStore.InMemory();
        using (var game = new MenuGame(store, environment: Locale("fr_FR.UTF-8")))
        {
            game.StartToMenu();
            // Opened by hand so that the options button inside it is active and can take the
            // click.
            game.Object("SettingsPanel").SetActive(true);
            Assert.True(game.Click(game.Object("Button_Options")));
            // French, then German, is the table's next language.
            Assert.True(game.Click(game.Object("Language").Transform.Find("Next")!.GameObject));
            Assert.Equal("German", Localization.language);
            Assert.Equal("SPIELEN", Caption(game, "ButtonPlay"));
        }
        // The locale is French again, so German can only come from the stored choice, which must
        // win over the environment.
        using (var again = new MenuGame(store, environment: Locale("fr_FR.UTF-8")))
        {
            again.StartToMenu();
            Assert.Equal("German", Localization.language);
            Assert.Equal("Karte", Caption(again, "MapTab"));
        }
    }

    [Fact]
    public void Every_key_of_the_screens_has_a_text_in_every_language_of_the_table()
    {
        var text = File.ReadAllText(Path.Combine(MenuScenes.AssetFolder, "Localization.csv"));
        Assert.True(Localization.TryParseTable(text, out var languages, out var table, out var problem), problem);
        Assert.True(languages.Length >= 5);
        Assert.Equal("English", languages[0]);

        using var game = new MenuGame();
        game.StartToMenu();
        // Keys are collected from the labels actually built, so a new label is covered without a
        // change here. The names added in the loop below are checked whether or not a label
        // carries them.
        var keys = game.World.AllObjects().SelectMany(o => o.GetComponents<UGUILocalize>()).Select(l => l.key).Distinct().ToList();
        Assert.NotEmpty(keys);
        foreach (var key in keys.Concat(["MissionNotReady", "StoreComingSoon", "HintOpenMap", "HintPickLevel", "Level", "HeadShot", "Kill"]))
        {
            Assert.True(table.TryGetValue(key, out var row), $"no row for '{key}'");
            // A row holds its texts without the key, one cell for each language, so its length
            // equals the number of languages.
            Assert.Equal(languages.Length, row.Length);
            Assert.All(row, cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"'{key}' has an empty cell"));
        }
    }

    [Fact]
    public void Without_the_table_the_screens_keep_their_english_texts()
    {
        using var log = Log.Capture();
        // The temporary folder is still empty, so there is no table to read although the locale
        // asks for French.
        using var game = new MenuGame(assets: assets, environment: Locale("fr_FR.UTF-8"));
        game.StartToMenu();

        Assert.Equal("PLAY", Caption(game, "ButtonPlay"));
        Assert.Contains(log.Lines(LogLevel.Warning), l => l.StartsWith("The localization table 'Localization' is missing"));
    }

    [Fact]
    public void A_damaged_table_is_reported_and_the_screens_keep_their_english_texts()
    {
        // The quote before JOUER is never closed, so that field swallows the rest of the file and
        // the parse fails. The menu must then keep PLAY rather than use the rows read so far.
        File.WriteAllText(Path.Combine(assets, "Localization.csv"), "KEY,English,French\nPlay,PLAY,\"JOUER\nMap,Map,Carte\n");
        using var log = Log.Capture();
        using var game = new MenuGame(assets: assets, environment: Locale("fr_FR.UTF-8"));
        game.StartToMenu();

        Assert.Equal("PLAY", Caption(game, "ButtonPlay"));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.StartsWith("The localization table 'Localization' is damaged"));
    }

    [Fact]
    public void A_text_label_without_a_key_takes_its_content_as_the_key()
    {
        // "Kills" and "Éliminations" both differ from the label's content "Kill", so the assert
        // can tell a translation from an untouched label and from the English column.
        File.WriteAllText(Path.Combine(assets, "Localization.csv"), "KEY,English,French\nKill,Kills,Éliminations\n");
        using var game = new MenuGame(assets: assets);
        game.Store.SetString("Language", "French");
        var canvas = MenuUi.Canvas(game.World, "Canvas", 0);
        var label = MenuUi.Text(MenuUi.Node("Label", canvas, 0, 0, 200, 40), "Kill", 20);
        label.GameObject.AddComponent<UGUILocalize>();

        game.Step();

        Assert.Equal("Éliminations", label.Text);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    public void Text_resources_never_come_from_outside_the_assets_folder(string path)
    {
        // Puts a file just above the assets folder, in the place "../secrets" points to.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(assets)!, "secrets.txt"), "nope");
        try
        {
            using var game = new MenuGame(assets: assets);
            Assert.Null(game.World.Resources.Load<string>(path));
        }
        finally
        {
            // The file lies outside the assets folder, so Dispose would leave it behind; the
            // finally block removes it even when the assert fails.
            File.Delete(Path.Combine(Path.GetDirectoryName(assets)!, "secrets.txt"));
        }
    }
}
