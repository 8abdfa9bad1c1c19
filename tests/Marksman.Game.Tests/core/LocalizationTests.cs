/*
 * Checks the text tables from the raw CSV reader up to labels on screen. The reader tests feed
 * ByteReader directly; the others put a table and a stored language into a TestGame through
 * WithTable and then ask Localization, which loads on first use. That order matters, because the
 * stored language and the resources must be in place before the first call. The last tests cover
 * the choice of language at start and the component that translates a label.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

public class LocalizationTests
{
    /// <summary>
    /// Each row holds one edge case: a blank line, an empty German cell, quoted commas and doubled
    /// quotes, a row with no key, and a row that ends after English. Line ends are mixed on
    /// purpose, "\r\n" and "\n".
    /// </summary>
    const string Table =
        "KEY,English,French,German\r\n" +
        "Kill,Kill,Tuer,Töten\r\n" +
        "\r\n" +
        "HeadShot,Head shot,Tir à la tête,\n" +
        "Quote,\"Say \"\"go\"\", then, wait\",\"Dites \"\"go\"\"\"\n" +
        ",skipped,skipped\n" +
        "Short,Only English\n";

    sealed class Label : Component, ITextLabel
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// A null table adds no "Localization" resource at all. The language goes straight into the
    /// store, not through Localization.language, so nothing is loaded yet when the test begins.
    /// </summary>
    static TestGame WithTable(string? table = Table, string language = "English")
    {
        var game = new TestGame();
        if (table != null) game.World.Resources.Add("Localization", table);
        game.Store.SetString("Language", language);
        return game;
    }

    /// <summary>
    /// Blank lines give no row, while empty cells are kept as "". A backslash followed by n becomes
    /// a line break, and quotes count as delimiters only when they open the cell.
    /// </summary>
    public static TheoryData<string, string[][]> Rows => new()
    {
        { "a,b,c", [["a", "b", "c"]] },
        { "k,\"one, two\",three", [["k", "one, two", "three"]] },
        { "k,\"He said \"\"hi\"\"\"", [["k", "He said \"hi\""]] },
        { "k,\"first line\nsecond line\",x\r\nnext,row", [["k", "first line\nsecond line", "x"], ["next", "row"]] },
        { "k,up\\ndown", [["k", "up\ndown"]] },
        { "\n\na,b\r\n\r\n\nc,d\n", [["a", "b"], ["c", "d"]] },
        { "k,,\"\"", [["k", "", ""]] },
        { "k,not \"quoted\" here", [["k", "not \"quoted\" here"]] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_split_at_commas_outside_quotes(string text, string[][] rows)
    {
        var reader = new ByteReader(text);
        var read = new List<string[]>();
        // A null row marks the end of the text. ToArray copies each row, so the comparison does
        // not depend on what the reader does with its list afterwards.
        for (var row = reader.ReadCSV(); row != null; row = reader.ReadCSV()) read.Add(row.ToArray());
        Assert.Equal(rows, read);
    }

    [Fact]
    public void A_quoted_cell_left_open_is_a_damaged_table()
    {
        // The reader throws on the open quote; TryParseTable turns the same fault into false and a
        // problem text.
        Assert.Throws<FormatException>(() => new ByteReader("k,\"never closed\nmore").ReadCSV());
        Assert.False(Localization.TryParseTable("KEY,English\nk,\"open", out _, out _, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void Texts_come_from_the_current_language_column()
    {
        using var game = WithTable(language: "French");

        Assert.Equal("Tuer", Localization.Get("Kill"));
        Assert.Equal("Dites \"go\"", Localization.Get("Quote"));
        Assert.Equal(["English", "French", "German"], Localization.knownLanguages);
    }

    [Fact]
    public void An_empty_or_missing_cell_falls_back_to_the_first_language()
    {
        using var game = WithTable(language: "German");

        // HeadShot has an empty German cell, while Short and Quote have no third cell; all three
        // answer from the English column.
        Assert.Equal("Head shot", Localization.Get("HeadShot"));
        Assert.Equal("Only English", Localization.Get("Short"));
        Assert.Equal("Say \"go\", then, wait", Localization.Get("Quote"));
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_an_empty_key_nothing()
    {
        using var game = WithTable();
        Assert.Equal("NoSuchKey", Localization.Get("NoSuchKey"));
        Assert.Equal("", Localization.Get(""));
        Assert.Equal("", Localization.Get(null!));
    }

    [Fact]
    public void A_stored_language_the_table_lacks_selects_the_first_one_with_a_warning()
    {
        using var game = WithTable(language: "Klingon");
        // The capture must start before the first Get, because the table is loaded and the warning
        // written there.
        using var log = Log.Capture();

        Assert.Equal("Kill", Localization.Get("Kill"));
        Assert.Equal("English", Localization.language);
        Assert.Contains("Language not found: Klingon", log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Selecting_a_language_stores_it_and_tells_observers_and_an_unknown_one_keeps_the_current()
    {
        using var game = WithTable();
        int told = 0;
        Localization.onLocalize += () => told++;

        Localization.language = "German";
        Assert.Equal("Töten", Localization.Get("Kill"));
        Assert.Equal("German", game.Store.GetString("Language"));

        // Latin is not in the header row, so the setter changes nothing and raises no event; told
        // stays at 1 from the switch to German.
        Localization.language = "Latin";
        Assert.Equal("German", Localization.language);
        Assert.Equal("Töten", Localization.Get("Kill"));
        Assert.Equal(1, told);
    }

    [Fact]
    public void Asking_first_for_a_language_the_table_lacks_keeps_the_stored_one()
    {
        using var game = WithTable(language: "French");

        // Here the setter is the first use of Localization, so the stored French has to be loaded
        // before Latin is turned down.
        Localization.language = "Latin";

        Assert.Equal("French", Localization.language);
        Assert.Equal("Tuer", Localization.Get("Kill"));
        Assert.Equal("French", game.Store.GetString("Language"));
    }

    /// <summary>
    /// The cases are no table, a header with a key column but no language, and a quote that never
    /// closes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Only one cell\nKill,Kill")]
    [InlineData("KEY,English\nKill,\"open quote")]
    public void A_missing_or_damaged_table_falls_back_to_the_languages_key_value_table(string? table)
    {
        using var game = WithTable(table, language: "French");
        // The fallback is read as "key = value" lines. Comments and lines without "=" do no harm,
        // and Empty has no value, so asking for it gives the key itself.
        game.World.Resources.Add("French", "// comment\nKill = Tuer\nBroken line\nEmpty =\nTwo = un\\ndeux\n");
        using var log = Log.Capture();

        Assert.Equal("Tuer", Localization.Get("Kill"));
        Assert.Equal("un\ndeux", Localization.Get("Two"));
        Assert.Equal("Empty", Localization.Get("Empty"));
        // An absent table is only worth a warning; one that is present but unreadable is logged as
        // an error.
        Assert.NotEmpty(log.Lines(table == null ? LogLevel.Warning : LogLevel.Error));
    }

    [Fact]
    public void With_no_data_at_all_texts_are_empty_and_the_log_says_so()
    {
        using var game = WithTable(null);
        using var log = Log.Capture();

        Assert.Equal("", Localization.Get("Kill"));
        Assert.Contains("No localization data present", log.Lines());
    }

    [Theory]
    [InlineData("French", "French")]
    [InlineData("Japanese", "English")]
    [InlineData("Unknown", "English")]
    public void At_start_the_device_language_is_used_only_when_the_game_is_translated_into_it(string device, string chosen)
    {
        using var game = WithTable();
        game.Platform.Device = new DesktopDevice(environment: name => name == "LANG" ? Locale(device) : null);
        var go = new GameObject("Languages");
        // The object is inactive while the component is added, so the language list is filled in
        // before activation runs the component's start code. The stored language is English, so
        // the French case shows that the device language replaces it.
        go.SetActive(false);
        go.AddComponent<InitLanuages>()._localizationedLanuages = ["English", "French", "German"];

        go.SetActive(true);

        Assert.Equal(chosen, Localization.language);
    }

    static string Locale(string language) => language switch
    {
        "French" => "fr_FR.UTF-8",
        "Japanese" => "ja_JP.UTF-8",
        _ => "xx_XX",
    };

    [Fact]
    public void A_label_without_a_key_localizes_its_own_content_on_its_first_frame_and_when_enabled_again()
    {
        using var game = WithTable(language: "French");
        var label = new GameObject("KillButton").AddComponent<Label>();
        label.Text = "Kill";
        var localize = label.GameObject.AddComponent<UGUILocalize>();
        // Nothing happens on adding the component; the text is read as the key and replaced in the
        // first frame.
        Assert.Equal("Kill", label.Text);

        game.Step();
        Assert.Equal("Tuer", label.Text);
        Assert.Equal("Kill", localize.key);

        Localization.language = "German";
        // A change of language does not reach this label until it is enabled again. The lookup
        // then uses the kept key "Kill", not the visible "Tuer", which is no key in the table.
        Assert.Equal("Tuer", label.Text);
        localize.Enabled = false;
        localize.Enabled = true;
        Assert.Equal("Töten", label.Text);
    }
}
