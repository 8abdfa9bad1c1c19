/*
 * Runs the launcher inside the test process and checks its exit code, output, log and what it
 * leaves on disk. Each test works in a temporary folder from InFolder and passes it, or a path
 * inside it, as the data folder, so no stored progress leaks between tests. Demo runs print one
 * "demo: " line with a JSON summary, which is compared with the logged checkpoints and the store.
 * Stored values are mostly read through a second Launch with --dump-store, once the game run is
 * over. Two small autopilots replace the demo's own to make the game quit or crash.
 */
using System.Collections;
using System.Text.Json;
using Marksman.Engine;
using Marksman.Game;

namespace Marksman.Desktop.Tests;

/// <summary>The executable with the game's own scenes, headless: the demo, the store dump, the data folder, quitting.</summary>
public class GameLaunchTests
{
    /// <summary>
    /// Calls Launcher.Run directly, so the call returns when the run has ended and both texts are
    /// complete. A test passes a setup only when it needs its own autopilot.
    /// </summary>
    static (int code, string stdout, string stderr) Launch(GameSetup? setup, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr, setup);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The folder is deleted even when an assertion throws. The test must have closed its files by
    /// then, as an open file can block the deletion on Windows.
    /// </summary>
    static void InFolder(Action<string> test)
    {
        var data = TestPaths.NewTempFolder("game");
        try { test(data); }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_demo_goes_from_the_start_screen_to_the_loading_overlay_and_a_first_start_stores_the_new_profile()
    {
        InFolder(data =>
        {
            // Capturing has to begin before Launch, or the checkpoint lines of the run would be
            // missed.
            using var log = Log.Capture();

            // Cut short while the first mission loads: what a first start without a backend leaves in the store.
            var (code, stdout, stderr) = Launch(null, "--headless", "--demo", "--shots", Path.Combine(data, "shots"), "--quit-after", "14", "--data-dir", data, "--backend", "off");

            // Written as a condition with a message so that a failure shows what the launcher
            // printed to stderr.
            Assert.True(code == 0, stderr);
            // The checkpoint's name is the second word: "Checkpoint menu at 3" gives "menu". The
            // test for " at " leaves out other lines that begin with the same word.
            var checkpoints = log.Lines().Where(l => l.StartsWith("Checkpoint ") && l.Contains(" at ")).Select(l => l.Split(' ')[1]).ToList();
            // Compares the whole sequence, so a missing, extra or misplaced checkpoint fails.
            // Ending at "loading" shows that the run stopped before a mission began.
            Assert.Equal(["start", "menu", "level-map-1", "level-map-2", "level-map-3", "level-map-4", "loading"], checkpoints);
            // Fails on no summary line as well as on two; the range then cuts off the prefix and
            // leaves pure JSON.
            var first = Assert.Single(stdout.Split('\n'), l => l.StartsWith("demo: "));
            using (var summary = JsonDocument.Parse(first["demo: ".Length..]))
            {
                // No mission was finished, so the coins are still the 500 of a new profile.
                Assert.Equal(0, summary.RootElement.GetProperty("missions").GetArrayLength());
                Assert.Equal(500, summary.RootElement.GetProperty("coins").GetInt32());
            }

            // A separate launch after the game has ended, so it shows what reached the disk and
            // not what the game held in memory.
            var (dumped, json, _) = Launch(null, "--dump-store", "--data-dir", data);
            Assert.Equal(0, dumped);
            using var doc = JsonDocument.Parse(json);
            foreach (var (key, value) in new[] { ("money", 500), ("Medikit", 2), ("Time", 1), ("AllBullet", 0), ("SavedDataVersion", 1) })
            {
                var entry = doc.RootElement.GetProperty(key);
                Assert.Equal("int", entry.GetProperty("type").GetString());
                Assert.Equal(value, entry.GetProperty("value").GetInt32());
            }
            // Only the type is checked here; the language itself is left open.
            Assert.Equal("string", doc.RootElement.GetProperty("Language").GetProperty("type").GetString());
        });
    }

    [Fact]
    public void The_demo_plays_levels_1_and_2_of_the_first_map_and_the_store_keeps_what_its_summary_says()
    {
        InFolder(data =>
        {
            using var log = Log.Capture();

            var (code, stdout, stderr) = Launch(null, "--headless", "--demo", "--quit-after", "400", "--data-dir", data);

            Assert.True(code == 0, stderr);
            var checkpoints = log.Lines().Where(l => l.StartsWith("Checkpoint ") && l.Contains(" at ")).Select(l => l.Split(' ')[1]).ToList();
            // The pause banner comes when the demo pauses, which may fall before or after the pilot's first shot.
            Assert.Equal(["start", "menu", "level-map-1", "level-map-2", "level-map-3", "level-map-4", "loading",
                "mission", "scope", "hit", "slow-motion", "result", "banner-result", "mission-2", "scope-2", "hit-2", "slow-motion-2", "result-2",
                "profile", "head-chooser", "leaderboard-headshots", "leaderboard-kills",
                "promotion-icon", "recommended-popup", "offer-wall", "banner-settings", "more-games", "app-open"], checkpoints.Where(c => c != "banner-pause"));
            // Left out of the ordered list above, so it is checked here by itself: exactly once,
            // at any point.
            Assert.Single(checkpoints, "banner-pause");
            var line = Assert.Single(stdout.Split('\n'), l => l.StartsWith("demo: "));
            using var summary = JsonDocument.Parse(line["demo: ".Length..]);
            // Online on the game's own server: the account, the new name, first place on both boards, the record uploaded.
            var online = summary.RootElement.GetProperty("online");
            Assert.Matches("^[0-9A-F]{16}$", online.GetProperty("playFabId").GetString());
            // The account id is not known beforehand, so the expected name is worked out from it
            // with the function the demo autopilot provides.
            Assert.Equal(MissionDemoAutopilot.DemoNameFor(online.GetProperty("playFabId").GetString()!), online.GetProperty("displayName").GetString());
            // Ranks count from 0, so 0 is first place.
            Assert.Equal(0, online.GetProperty("headshotRank").GetInt32());
            Assert.Equal(0, online.GetProperty("killRank").GetInt32());
            Assert.True(online.GetProperty("cloudVersion").GetInt32() > 1);
            var missions = summary.RootElement.GetProperty("missions").EnumerateArray().ToList();
            Assert.Equal(2, missions.Count);
            // The summary lists missions in the order played: index 0 is level 1, index 1 is level
            // 2.
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(1, missions[i].GetProperty("map").GetInt32());
                Assert.Equal(i + 1, missions[i].GetProperty("level").GetInt32());
                Assert.Equal("Completed", missions[i].GetProperty("outcome").GetString());
                Assert.True(missions[i].GetProperty("kills").GetInt32() > 0);
            }
            int coins = summary.RootElement.GetProperty("coins").GetInt32();
            // The start money plus all earnings, with nothing spent: missions that earn 120 and
            // 150 must leave 500 + 270 = 770.
            Assert.Equal(500 + missions.Sum(m => m.GetProperty("coinsEarned").GetInt32()), coins);

            var (dumped, json, _) = Launch(null, "--dump-store", "--data-dir", data);
            Assert.Equal(0, dumped);
            using var store = JsonDocument.Parse(json);
            // With levels 1 and 2 of map 1 completed, the stored value for that map is 2.
            Assert.Equal(2, store.RootElement.GetProperty("Level1").GetProperty("value").GetInt32());
            Assert.Equal(coins, store.RootElement.GetProperty("money").GetProperty("value").GetInt32());
        });
    }

    /// <summary>
    /// Goes through four stages that build on each other: play and buy, dump the store as the
    /// expected state, delete it and start again, then dump once more and compare.
    /// </summary>
    [Fact]
    public void The_economy_demo_buys_guns_and_takes_a_continue_and_the_cloud_record_brings_them_back_after_the_store_is_lost()
    {
        InFolder(data =>
        {
            using var log = Log.Capture();

            var (code, stdout, stderr) = Launch(null, "--headless", "--demo", "--store", "succeed", "--ads", "fill", "--quit-after", "900", "--data-dir", data);

            Assert.True(code == 0, stderr);
            var checkpoints = log.Lines().Where(l => l.StartsWith("Checkpoint ") && l.Contains(" at ")).Select(l => l.Split(' ')[1]).ToList();
            // Checks presence only; unlike the test above, it leaves the order and any further
            // checkpoints open.
            foreach (var name in new[] { "quick-shop", "interstitial", "rewarded-video", "shop", "store-dialog", "result-2" })
                Assert.Contains(name, checkpoints);
            var line = Assert.Single(stdout.Split('\n'), l => l.StartsWith("demo: "));
            using var summary = JsonDocument.Parse(line["demo: ".Length..]);
            var root = summary.RootElement;
            var purchases = root.GetProperty("purchases").EnumerateArray().ToList();
            // Exactly one purchase of each kind. The coin sum below subtracts a single price, so a
            // second coin purchase would upset it.
            var forCoins = Assert.Single(purchases, p => p.GetProperty("paidWith").GetString() == "coins");
            var fromStore = Assert.Single(purchases, p => p.GetProperty("paidWith").GetString() == "store");
            Assert.Equal(1, root.GetProperty("continues").GetInt32());
            var videos = root.GetProperty("videos").EnumerateArray().ToList();
            // The continue must have been paid for by a video watched to its reward, not just by
            // one that was shown.
            Assert.Contains(videos, v => v.GetProperty("where").GetString() == "continue" && v.GetProperty("earned").GetBoolean());

            // Coins: the start, the missions, 500 per free-coins video earned, less the gun.
            int earned = root.GetProperty("missions").EnumerateArray().Sum(m => m.GetProperty("coinsEarned").GetInt32());
            // Two earned free-coins videos count 1000. Videos that were not earned, or that paid
            // for a continue, add nothing.
            int freeCoins = 500 * videos.Count(v => v.GetProperty("where").GetString() == "free coins" && v.GetProperty("earned").GetBoolean());
            // The summary gives prices as text. The invariant culture keeps the parsing
            // independent of the machine's settings.
            int price = int.Parse(forCoins.GetProperty("price").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            int coins = root.GetProperty("coins").GetInt32();
            // For example, 300 earned, one free-coins video and a gun for 1000 leave 500 + 300 +
            // 500 - 1000 = 300.
            Assert.Equal(500 + earned + freeCoins - price, coins);

            var (dumped, json, _) = Launch(null, "--dump-store", "--data-dir", data);
            Assert.Equal(0, dumped);
            using var store = JsonDocument.Parse(json);
            // A bought item is stored under its name with "Active" added, with the value 1,
            // whether it was paid for with coins or through the store.
            Assert.Equal(1, store.RootElement.GetProperty(forCoins.GetProperty("item").GetString() + "Active").GetProperty("value").GetInt32());
            Assert.Equal(1, store.RootElement.GetProperty(fromStore.GetProperty("item").GetString() + "Active").GetProperty("value").GetInt32());
            Assert.Equal(coins, store.RootElement.GetProperty("money").GetProperty("value").GetInt32());

            // The store file alone is lost: the next start logs into the same account and the cloud record brings the progress back.
            foreach (var file in Directory.GetFiles(data, "prefs.db*")) File.Delete(file);
            // Runs without --demo, so the autopilot cannot earn or buy these values a second time.
            // The run has to last long enough for the login and the restore.
            var (again, _, againErr) = Launch(null, "--headless", "--quit-after", "30", "--data-dir", data);
            Assert.True(again == 0, againErr);
            var (_, restoredJson, _) = Launch(null, "--dump-store", "--data-dir", data);
            using var restored = JsonDocument.Parse(restoredJson);
            // The expected values come from the dump parsed before the files were deleted, which
            // stays in memory. Both guns are included, so purchases have to come back as well as
            // coins and progress.
            foreach (var key in new[] { "money", "Level1", "HeadshotNum", forCoins.GetProperty("item").GetString() + "Active", fromStore.GetProperty("item").GetString() + "Active" })
                Assert.Equal(store.RootElement.GetProperty(key).GetProperty("value").GetInt32(), restored.RootElement.GetProperty(key).GetProperty("value").GetInt32());
        });
    }

    /// <summary>
    /// The store is set to succeed, so it is --offline that must keep the purchase from happening.
    /// </summary>
    [Fact]
    public void The_economy_demo_offline_plays_on_and_the_store_sells_nothing()
    {
        InFolder(data =>
        {
            using var log = Log.Capture();

            var (code, stdout, stderr) = Launch(null, "--headless", "--demo", "--offline", "--store", "succeed", "--ads", "fill", "--quit-after", "900", "--data-dir", data);

            Assert.True(code == 0, stderr);
            // Shows that the demo got as far as the purchase and skipped it. The summary check
            // below would also pass if the demo had never got there.
            Assert.Contains(log.Lines(), l => l.StartsWith("Demo: offline, so the store does not sell the "));
            var line = Assert.Single(stdout.Split('\n'), l => l.StartsWith("demo: "));
            using var summary = JsonDocument.Parse(line["demo: ".Length..]);
            Assert.DoesNotContain(summary.RootElement.GetProperty("purchases").EnumerateArray(), p => p.GetProperty("paidWith").GetString() == "store");
        });
    }

    [Fact]
    public void Dumping_a_folder_without_a_store_prints_an_empty_object_and_creates_nothing()
    {
        InFolder(data =>
        {
            var (code, stdout, stderr) = Launch(null, "--dump-store", "--data-dir", data);

            Assert.Equal(0, code);
            Assert.Equal("{}", stdout.Trim());
            // The notice goes to stderr, so stdout holds nothing but JSON that a program can
            // parse.
            Assert.Contains("no store", stderr);
            // Dumping only reads: it must not create a store where there was none.
            Assert.Empty(Directory.GetFileSystemEntries(data));
        });
    }

    [Fact]
    public void Every_stored_type_is_dumped_with_its_type_and_value()
    {
        InFolder(data =>
        {
            // The block closes the store before the launcher opens the same folder.
            using (var store = KeyValueStore.Open(data))
            {
                // The keys are not set in sorted order, so the last check proves that the dump
                // sorts them. Capitals come first by character code, which puts SelfName before
                // money.
                store.SetInt("money", -3);
                store.SetFloat("sensitivity", 0.5f);
                // JSON has no number for NaN, so the dump has to write it as a string.
                store.SetFloat("odd", float.NaN);
                store.SetString("SelfName", "Zoë \"Hawk\"");
            }

            var (_, stdout, _) = Launch(null, "--dump-store", "--data-dir", data);

            using var doc = JsonDocument.Parse(stdout);
            var root = doc.RootElement;
            Assert.Equal(-3, root.GetProperty("money").GetProperty("value").GetInt32());
            // 0.5 is exact in binary, so the stored float equals the double without a tolerance.
            Assert.Equal(0.5, root.GetProperty("sensitivity").GetProperty("value").GetDouble());
            Assert.Equal("NaN", root.GetProperty("odd").GetProperty("value").GetString());
            Assert.Equal("Zoë \"Hawk\"", root.GetProperty("SelfName").GetProperty("value").GetString());
            // In key order, as the store lists them.
            Assert.Equal(["SelfName", "money", "odd", "sensitivity"], root.EnumerateObject().Select(p => p.Name));
        });
    }

    /// <summary>
    /// Dumping treats a damaged file differently from starting the game, which moves it aside: the
    /// dump reports the damage, returns 1 and leaves each byte in place.
    /// </summary>
    [Fact]
    public void A_damaged_store_is_not_dumped_but_left_as_it_is()
    {
        InFolder(data =>
        {
            var path = Path.Combine(data, KeyValueStore.FileName);
            var garbage = new string('x', 4096);
            File.WriteAllText(path, garbage);

            var (code, stdout, stderr) = Launch(null, "--dump-store", "--data-dir", data);

            Assert.Equal(1, code);
            // No partial JSON may appear, so a caller that reads only stdout does not take the
            // damage for an empty store.
            Assert.Equal("", stdout);
            Assert.StartsWith("marksman: the store in ", stderr);
            Assert.Equal(garbage, File.ReadAllText(path));
        });
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_stops_the_game_with_one_message_and_code_1()
    {
        InFolder(data =>
        {
            // A plain file stands where a parent folder would have to be, so the data folder
            // cannot be created whatever rights the test runs with.
            var blocker = Path.Combine(data, "a-file");
            File.WriteAllText(blocker, "");

            var (code, stdout, stderr) = Launch(null, "--headless", "--quit-after", "1", "--data-dir", Path.Combine(blocker, "marksman"));

            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            // Dropping empty entries removes the piece after the final line break. What remains
            // must be a single line, so a stack trace would fail the test.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("marksman: the data folder '", line);
            Assert.Contains("cannot be written", line);
        });
    }

    [Fact]
    public void A_store_file_that_is_not_a_database_is_moved_aside_and_the_game_starts_fresh()
    {
        InFolder(data =>
        {
            File.WriteAllText(Path.Combine(data, KeyValueStore.FileName), new string('?', 4096));
            using var log = Log.Capture();

            var (code, _, stderr) = Launch(null, "--headless", "--quit-after", "1", "--data-dir", data);

            Assert.True(code == 0, stderr);
            // SQLite may keep -wal and -shm files beside a database. They are filtered out if they
            // were moved too, so that just the database itself is counted.
            Assert.Single(Directory.GetFiles(data, KeyValueStore.FileName + ".damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("could not be read") && l.Contains("moved to"));
            var (_, json, _) = Launch(null, "--dump-store", "--data-dir", data);
            // The start money of a new profile shows that a fresh store was made in place of the
            // damaged one.
            Assert.Equal(500, JsonDocument.Parse(json).RootElement.GetProperty("money").GetProperty("value").GetInt32());
        });
    }

    /// <summary>
    /// Waits for the menu, opens the settings and then sends the quit event, one step per frame or
    /// later, so that the game is running normally when it is told to quit.
    /// </summary>
    sealed class LeavesTheGame : Autopilot
    {
        protected override IEnumerator Script()
        {
            while (MenuManager.instance == null) yield return null;
            yield return Wait(0.5f);
            MenuManager.instance.ShowSettingGame(true);
            // Lets a frame pass with the settings open before the quit event is sent.
            yield return null;
            GameEventBus.Dispatch(Events.GAMEQUIT);
            // The run ends because the game quit, long before this.
            yield return Wait(600);
        }
    }

    [Fact]
    public void Leaving_the_game_ends_the_run_cleanly()
    {
        InFolder(data =>
        {
            using var log = Log.Capture();
            // The with expression makes a copy, so the shared GameSetup.Game keeps its own
            // autopilot for the other tests.
            var setup = GameSetup.Game with { AddAutopilot = go => go.AddComponent<LeavesTheGame>() };

            var (code, _, stderr) = Launch(setup, "--headless", "--demo", "--quit-after", "60", "--data-dir", data);

            Assert.True(code == 0, stderr);
            // Exit code 0 could also come from reaching the --quit-after limit, so this line is
            // what proves that the game itself asked to quit.
            Assert.Contains("Quit requested.", log.Lines());
        });
    }

    [Fact]
    public void A_crash_of_the_game_leaves_a_report_in_the_data_folder()
    {
        InFolder(data =>
        {
            var setup = GameSetup.Game with { AddAutopilot = go => go.AddComponent<Crashes>() };

            // There is no --quit-after here: the crash is what has to end the run.
            var (code, _, _) = Launch(setup, "--headless", "--demo", "--data-dir", data);

            Assert.Equal(1, code);
            // Exactly one report is expected in the crash folder; none or two would fail.
            var report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, CrashReportFolder.FolderName))));
            Assert.Contains("Build: Marksman ", report);
            // Finding the crash's own message shows that the report holds the cause and not just
            // the build line.
            Assert.Contains("This is a test crash, ignore.", report);
        });
    }

    /// <summary>
    /// Crashes once the menu exists, so the failure comes from a running game and not from its
    /// start.
    /// </summary>
    sealed class Crashes : Autopilot
    {
        protected override IEnumerator Script()
        {
            while (MenuManager.instance == null) yield return null;
            new CrashlyticsInit().TestForeCrash();
        }
    }
}
