/*
 * Checks how a command line turns into a LaunchOptions value, and how the economy part of it
 * reaches a GamePlatform. Most tests hand an argument array to LaunchOptions.Parse and read the
 * properties back, or compare the message of the OptionException it throws. Two go a step further:
 * they make a World, take its platform and pass that with the parsed options to
 * Launcher.ApplyEconomyOptions. No state is shared, as each world is made and disposed within its
 * own test.
 */
using Marksman.Game;

namespace Marksman.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // The value -7 must be taken as the seed although it begins with a dash, while a following
        // word such as --demo does not count as a value. --shots is accepted here because --demo
        // is on the same line.
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/d", "--headless", "--demo", "--shots", "out", "--quit-after", "15", "--seed", "-7", "--bench", "--log-sounds", "heard"]);

        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.True(o.Demo);
        Assert.Equal("out", o.ShotsDir);
        Assert.Equal(15.0, o.QuitAfter);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Bench);
        Assert.Equal("heard", o.SoundLogDir);
        Assert.False(o.Help);
    }

    [Fact]
    public void The_store_dump_and_the_showcase_are_flags()
    {
        var o = LaunchOptions.Parse(["--dump-store", "--showcase"]);

        Assert.True(o.DumpStore && o.Showcase);
        // A flag refuses a value even when the value agrees with it.
        Assert.Throws<OptionException>(() => LaunchOptions.Parse(["--dump-store=yes"]));
    }

    /// <summary>
    /// The upper-case row pins that the store answer is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("succeed", StoreAnswer.Succeed, "nofill")]
    [InlineData("CANCEL", StoreAnswer.Cancel, "fill")]
    [InlineData("fail", StoreAnswer.Fail, "fill")]
    [InlineData("ask", StoreAnswer.Ask, "nofill")]
    public void The_store_answer_the_ad_fill_and_the_network_reach_the_platform(string store, StoreAnswer answer, string ads)
    {
        var o = LaunchOptions.Parse(["--store", store, "--ads", ads, "--offline"]);
        using var world = new Marksman.Engine.World();
        var platform = GamePlatform.Of(world);
        // Half is neither of the expected results, 0 and 1, so the check below passes only if
        // ApplyEconomyOptions really writes the rate.
        platform.Settings.Ads.FillRate = 0.5f;

        Launcher.ApplyEconomyOptions(platform, o);

        Assert.Equal(answer, platform.Settings.Store.Answer);
        Assert.Equal(ads == "fill" ? 1f : 0f, platform.Settings.Ads.FillRate);
        Assert.False(platform.Network.IsInternetReachable);
    }

    [Fact]
    public void Without_economy_options_the_settings_stay_as_they_are()
    {
        using var world = new Marksman.Engine.World();
        var platform = GamePlatform.Of(world);
        // Neither --ads value gives 0.5, so an unwanted write would show up below.
        platform.Settings.Ads.FillRate = 0.5f;

        Launcher.ApplyEconomyOptions(platform, LaunchOptions.Parse([]));

        // Nothing here sets the answer, so this also pins Ask as what a new world's platform
        // starts with.
        Assert.Equal(StoreAnswer.Ask, platform.Settings.Store.Answer);
        Assert.Equal(0.5f, platform.Settings.Ads.FillRate);
        Assert.True(platform.Network.IsInternetReachable);
    }

    [Fact]
    public void Values_may_also_follow_an_equals_sign()
    {
        // 2.5 shows that the time limit may have a fraction, unlike the seed.
        var o = LaunchOptions.Parse(["--quit-after=2.5", "--seed=3", "--data-dir=here"]);

        Assert.Equal(2.5, o.QuitAfter);
        Assert.Equal(3, o.Seed);
        Assert.Equal("here", o.DataDir);
    }

    [Fact]
    public void No_options_means_play_in_the_window()
    {
        var o = LaunchOptions.Parse([]);

        Assert.False(o.Headless || o.Demo || o.Bench || o.Help);
        // Null stands for no time limit; zero could not, because --quit-after refuses it.
        Assert.Null(o.QuitAfter);
        Assert.Equal(0, o.Seed);
    }

    /// <summary>
    /// The first value of a row is the expected message and xUnit gathers the rest into args, so
    /// the row ending in "--quit-after", "--demo" parses two arguments. NaN needs its own row
    /// because it compares false with every number, so a plain "not above zero" test would let it
    /// through. 99999999999 is whole but does not fit an int. A missing value and an empty one, as
    /// in --log-sounds and --log-sounds=, get different messages.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--quit-after needs a value", "--quit-after")]
    [InlineData("--quit-after needs a value", "--quit-after", "--demo")]
    [InlineData("--quit-after needs a positive number of seconds, not 'soon'", "--quit-after", "soon")]
    [InlineData("--quit-after needs a positive number of seconds, not '0'", "--quit-after", "0")]
    [InlineData("--quit-after needs a positive number of seconds, not '-3'", "--quit-after=-3")]
    [InlineData("--quit-after needs a positive number of seconds, not 'NaN'", "--quit-after", "NaN")]
    [InlineData("--seed needs a whole number between -2147483648 and 2147483647, not '1.5'", "--seed", "1.5")]
    [InlineData("--seed needs a whole number between -2147483648 and 2147483647, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--data-dir needs a folder, not an empty value", "--data-dir", "")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--store needs ask, succeed, cancel or fail, not 'maybe'", "--store", "maybe")]
    [InlineData("--store needs a value", "--store")]
    [InlineData("--ads needs fill or nofill, not 'some'", "--ads=some")]
    [InlineData("--offline takes no value", "--offline=1")]
    [InlineData("--log-sounds needs a value", "--log-sounds")]
    [InlineData("--log-sounds needs a folder, not an empty value", "--log-sounds=")]
    [InlineData("--shots needs --demo (pictures are taken at the autopilot's checkpoints) or --bench", "--shots", "dir")]
    [InlineData("--backend needs off or an address such as http://127.0.0.1:5080, not 'localhost:5080'", "--backend", "localhost:5080")]
    [InlineData("--backend needs off or an address such as http://127.0.0.1:5080, not 'ftp://host'", "--backend", "ftp://host")]
    [InlineData("--backend needs off or an address such as http://127.0.0.1:5080, not 'http://u:p@host'", "--backend=http://u:p@host")]
    [InlineData("--backend needs a value", "--backend")]
    [InlineData("--device-id needs 1 to 100 printable characters, not ' '", "--device-id", " ")]
    public void A_line_that_cannot_run_is_refused_with_a_reason(string message, params string[] args)
    {
        var e = Assert.Throws<OptionException>(() => LaunchOptions.Parse(args));

        // The whole message is compared, so rewording one in the parser means changing its row
        // too.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The kept form is normalised: OFF becomes lower case and the slash after the port goes, while
    /// a path such as /marksman stays.
    /// </summary>
    [Theory]
    [InlineData("off", "off")]
    [InlineData("OFF", "off")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("https://games.example.org/marksman", "https://games.example.org/marksman")]
    public void The_backend_is_an_address_or_off(string given, string kept)
    {
        var o = LaunchOptions.Parse(["--backend", given, "--device-id", "second-seat"]);
        Assert.Equal(kept, o.Backend);
        Assert.Equal("second-seat", o.DeviceId);
        // An absent option gives null, which callers can tell from an explicit "off".
        Assert.Null(LaunchOptions.Parse([]).Backend);
    }
}
