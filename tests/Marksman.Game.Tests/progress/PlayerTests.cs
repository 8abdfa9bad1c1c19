/*
 * Exercises the player profile from its creation to its traces in the store, the cloud and the
 * event bus. The first read of Player.CurrentUser creates the profile and loads it from the store,
 * so stored values have to be set before that read. From then on changes come through its
 * properties and methods or through MONEYUSED and GAMEFINISH events. Tests that look at uploads
 * put in a RecordingCloud, and those that look at flushing open a store in a real folder.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Progress;

public class PlayerTests
{
    /// <summary>A backend that has downloaded once, so every save is uploaded and can be counted.</summary>
    sealed class RecordingCloud : ICloudSaveClient
    {
        public readonly List<string> Uploads = [];
        public bool HasDownloadedSavedData => true;
        public void UpdateUserData(string key, string value)
        {
            // Runs inside the save itself, so an upload under another key fails the test at the
            // change that caused it.
            Assert.Equal("Dezeza Rave", key);
            Uploads.Add(value);
        }
    }

    /// <summary>
    /// Counts only what is announced while the action runs. The handler is kept in a variable
    /// because removing it takes the same delegate that was added.
    /// </summary>
    static int CountMoneyChanged(Action act)
    {
        int n = 0;
        Action<GameEvent> count = _ => n++;
        GameEventBus.AddListener(Events.MONEYCHANGED, count);
        act();
        GameEventBus.RemoveListener(Events.MONEYCHANGED, count);
        return n;
    }

    [Fact]
    public void A_fresh_install_starts_with_coins_medikits_a_time_bonus_and_level_one_open()
    {
        using var game = new TestGame();
        Player player = null!;
        // The first access happens inside the count, so the announcement made while the profile is
        // created is included.
        int changed = CountMoneyChanged(() => player = Player.CurrentUser);

        Assert.Equal("PlayerHandler", player.Name);
        Assert.Equal(500, player.Money);
        Assert.Equal(2, player.Medikit);
        Assert.Equal(1, player.Time);
        Assert.Equal(0, player.AllBullet);
        Assert.Equal(0, player.BombCount);
        Assert.True(player.IsGunActived(1));
        Assert.False(player.IsGunActived(2));
        Assert.True(player.IsLevelUnlocked(1, 1));
        Assert.False(player.IsLevelUnlocked(1, 2));
        Assert.Equal(1, player.GetSceneCurrentLevel(1));
        // Granting the starting coins counts as a money change and takes the version from 0 to 1.
        // A start that finds stored money leaves it at 0.
        Assert.Equal(1, game.Store.GetInt("SavedDataVersion"));
        Assert.Equal(500, game.Store.GetInt("money"));
        Assert.Equal(1, changed);
    }

    [Fact]
    public void The_first_start_without_a_pool_folds_the_per_gun_ammunition_into_it()
    {
        using var game = new TestGame();
        // No AllBullet key is stored, which is what starts the folding: 30 + 20 go into the pool,
        // and the guns' own counts are set to 0.
        game.Store.SetInt("Gun3Ammo", 30);
        game.Store.SetInt("Gun5Ammo", 20);

        var player = Player.CurrentUser;

        Assert.Equal(50, player.AllBullet);
        Assert.All(new[] { player.Gun2Ammo, player.Gun3Ammo, player.Gun4Ammo, player.Gun5Ammo, player.Gun6Ammo, player.Gun7Ammo, player.Gun8Ammo },
            n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_start_that_finds_a_pool_leaves_per_gun_ammunition_alone_and_keeps_stored_values()
    {
        using var game = new TestGame();
        game.Store.SetInt("money", 80);
        // The presence of this key, not its amount, keeps the 30 rounds of gun 3 out of the pool.
        // In the same way the stored zeros for Medikit and Time are kept and not replaced by the
        // starting 2 and 1.
        game.Store.SetInt("AllBullet", 7);
        game.Store.SetInt("Gun3Ammo", 30);
        game.Store.SetInt("Medikit", 0);
        game.Store.SetInt("Time", 0);

        var player = Player.CurrentUser;

        Assert.Equal(80, player.Money);
        Assert.Equal(7, player.AllBullet);
        Assert.Equal(30, player.Gun3Ammo);
        Assert.Equal(0, player.Medikit);
        Assert.Equal(0, game.Store.GetInt("SavedDataVersion"));
    }

    [Fact]
    public void Spending_never_leaves_a_pool_below_zero_and_unknown_items_change_nothing()
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;
        player.Medikit = 0;

        // Item 101 is the medikit: 0 - 1 is held at 0.
        player.BuyGunAmmo(101, -1);
        Assert.Equal(0, player.Medikit);

        // Ammunition bought for a gun goes into the shared pool, and item 100 is the pool itself:
        // 0 + 3 - 1 = 2.
        player.BuyGunAmmo(5, 3);
        player.BuyGunAmmo(100, -1);
        Assert.Equal(2, player.AllBullet);

        // Comparing all entries of the store also catches a stray write under an unexpected key.
        var before = game.Store.Entries();
        player.BuyGunAmmo(1, -1);
        player.BuyGunAmmo(104, 5);
        Assert.Equal(before, game.Store.Entries());
    }

    [Fact]
    public void Buying_and_trying_a_gun_own_it_and_add_ammunition()
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;

        player.BuyGun(4);
        player.TryGun(8);
        // Neither gun 1 nor the unknown gun 9 adds ammunition, so the 60 rounds come from guns 4
        // and 8 alone.
        player.BuyGun(1);
        player.TryGun(9);

        Assert.True(player.IsGunActived(4));
        Assert.True(player.IsGunActived(8));
        Assert.Equal(60, player.AllBullet);
        // Gun 6 was never bought, yet it reports 60, because the count of a gun that draws on the
        // pool is the pool. Gun 1 does not draw on it and reports 0.
        Assert.Equal(60, player.GetMaterialCount(6));
        Assert.Equal(0, player.GetMaterialCount(1));
    }

    [Fact]
    public void Level_records_only_go_up_and_a_lower_one_writes_nothing()
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;
        var cloud = new RecordingCloud();
        game.Platform.CloudSave = cloud;
        player.Level2Max = 7;
        // Taken after the setter's own uploads, so a difference later on can only come from
        // SetLevelRecord.
        int writes = cloud.Uploads.Count;

        player.SetLevelRecord(2, 5);

        Assert.Equal(7, player.Level2Max);
        Assert.Equal(7, game.Store.GetInt("Level2"));
        Assert.Equal(writes, cloud.Uploads.Count);
        // A record of 7 opens the level after it, 8, but not 9. Map 5 does not exist, so not even
        // its first level is open.
        Assert.True(player.IsLevelUnlocked(2, 8));
        Assert.False(player.IsLevelUnlocked(2, 9));
        Assert.False(player.IsLevelUnlocked(5, 1));
    }

    /// <summary>
    /// The next level is the record plus one, capped at 40: 12 gives 13, 39 gives 40, and 40 stays
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(40, 40)]
    [InlineData(39, 40)]
    [InlineData(12, 13)]
    public void The_next_level_of_a_map_stops_at_its_last_level(int record, int next)
    {
        using var game = new TestGame();
        game.Store.SetInt("Level3", record);
        Assert.Equal(next, Player.CurrentUser.GetSceneCurrentLevel(3));
        // An unknown map gives 0, which is not a playable level.
        Assert.Equal(0, Player.CurrentUser.GetSceneCurrentLevel(5));
    }

    [Fact]
    public void A_stored_record_is_loaded_and_written_back_once_with_its_cloud_save()
    {
        using var game = new TestGame();
        // With these values stored, the start has no defaults to fill in and save, so the one
        // upload counted below belongs to the Level1 record.
        game.Store.SetInt("money", 10);
        game.Store.SetInt("Medikit", 1);
        game.Store.SetInt("Time", 1);
        game.Store.SetInt("AllBullet", 1);
        game.Store.SetInt("Level1", 4);
        var cloud = new RecordingCloud();
        game.Platform.CloudSave = cloud;

        var player = Player.CurrentUser;

        Assert.Equal(4, player.Level1Max);
        Assert.Single(cloud.Uploads);
    }

    [Fact]
    public void A_stored_write_uploads_the_values_from_before_it_then_flushes()
    {
        var folder = Directory.CreateTempSubdirectory("marksman-player-");
        try
        {
            // The inner block closes the game and its store before the folder is opened again, so
            // the second read sees only what reached the disk.
            using (var game = new TestGame(KeyValueStore.Open(folder.FullName)))
            {
                var player = Player.CurrentUser;
                var cloud = new RecordingCloud();
                game.Platform.CloudSave = cloud;

                player.Medikit = 9;

                // The upload is built before the new value is stored, so it still says 2 although
                // Medikit is now 9. The cloud catches up with the next save.
                Assert.Contains("\"bloodHelpBagNum\":2,", cloud.Uploads.Single());
                Assert.False(game.Store.HasUnflushedChanges);
            }
            using var reopened = KeyValueStore.Open(folder.FullName);
            Assert.Equal(9, reopened.GetInt("Medikit"));
            Assert.Equal(500, reopened.GetInt("money"));
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void Money_used_with_a_negative_amount_adds_coins_and_announces_it_once()
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;
        int version = game.Store.GetInt("SavedDataVersion");

        // The payload is the amount to take away, so -35 gives 500 + 35 = 535. The change raises
        // the version by one.
        int changed = CountMoneyChanged(() => GameEventBus.Dispatch(Events.MONEYUSED, -35));

        Assert.Equal(535, player.Money);
        Assert.Equal(535, game.Store.GetInt("money"));
        Assert.Equal(version + 1, game.Store.GetInt("SavedDataVersion"));
        Assert.Equal(1, changed);
    }

    [Fact]
    public void Money_used_without_a_payload_does_nothing()
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;
        // An event without an amount must not be read as zero coins: no announcement is made at
        // all.
        int changed = CountMoneyChanged(() => GameEventBus.Dispatch(Events.MONEYUSED));
        Assert.Equal(500, player.Money);
        Assert.Equal(0, changed);
    }

    /// <summary>
    /// Each second left pays 5 coins: 12 seconds give 500 + 60 = 560, and 20 give 500 + 100 = 600.
    /// The pay does not depend on completing the mission, as the TimeUp row shows, but the level
    /// record does.
    /// </summary>
    [Theory]
    [InlineData(GameFinishType.TimeUp, 12, 560, 0)]
    [InlineData(GameFinishType.Failed, 0, 500, 0)]
    [InlineData(GameFinishType.Completed, 20, 600, 6)]
    public void A_finished_mission_pays_for_seconds_left_and_records_only_a_completed_level(
        GameFinishType outcome, int timeLeft, int money, int record)
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;

        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { MapId = 2, Level = 6, FinishType = outcome, TimeLeft = timeLeft });

        Assert.Equal(money, player.Money);
        Assert.Equal(record, player.Level2Max);
    }

    [Fact]
    public void A_finish_without_a_record_is_ignored()
    {
        using var game = new TestGame();
        var player = Player.CurrentUser;
        // The payload is a number and not a GameRecords, so the handler has nothing to pay for.
        GameEventBus.Dispatch(Events.GAMEFINISH, 12);
        Assert.Equal(500, player.Money);
    }

    [Fact]
    public void A_second_profile_destroys_itself_and_money_events_count_once()
    {
        using var game = new TestGame();
        var first = Player.CurrentUser;
        // If both profiles listened, the 100 coins would be taken twice and 300 would be left.
        var second = new GameObject("another").AddComponent<Player>();

        GameEventBus.Dispatch(Events.MONEYUSED, 100);
        // The step lets the frame finish the destruction of the second object before it is
        // checked.
        game.Step();

        Assert.Equal(400, first.Money);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, Player.CurrentUser);
    }

    [Fact]
    public void The_profile_survives_a_scene_load()
    {
        using var game = new TestGame();
        // Loading a scene first means the profile is created in a scene that the next load
        // replaces, which would destroy an ordinary object.
        game.World.Scenes.LoadImmediately("Menu");
        var player = Player.CurrentUser;

        game.World.Scenes.LoadScene("changjing0");
        // LoadScene takes effect during a step, unlike LoadImmediately above.
        game.Step();

        Assert.False(player.IsDestroyed);
        Assert.Same(player, Player.CurrentUser);
    }

    [Fact]
    public void Last_map_and_level_bookkeeping_reads_its_defaults_and_does_not_flush()
    {
        var folder = Directory.CreateTempSubdirectory("marksman-player-");
        try
        {
            using var game = new TestGame(KeyValueStore.Open(folder.FullName));
            var player = Player.CurrentUser;
            // The defaults differ: the last map starts at 0, the last level at 1.
            Assert.Equal(0, player.GetLsetPlayerMapId());
            Assert.Equal(1, player.GetLsetPlayerLevelId());

            player.SetLastPlayerLevelId(7);

            Assert.Equal(7, player.GetLsetPlayerLevelId());
            // Unlike a money or medikit change, this write waits in memory for a later flush.
            Assert.True(game.Store.HasUnflushedChanges);
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void A_money_change_reaches_the_disk_together_with_its_version()
    {
        var folder = Directory.CreateTempSubdirectory("marksman-player-");
        try
        {
            using var game = new TestGame(KeyValueStore.Open(folder.FullName));
            var player = Player.CurrentUser;

            player.UseMoney(20);

            Assert.False(game.Store.HasUnflushedChanges);
            // A second handle sees only what is on disk, not the pending changes of the game's own
            // store. 500 - 20 leaves 480, and the version goes from 1 to 2, so both belong to the
            // same flush.
            using var onDisk = KeyValueStore.OpenExisting(folder.FullName)!;
            Assert.Equal(480, onDisk.GetInt("money"));
            Assert.Equal(2, onDisk.GetInt("SavedDataVersion"));
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void A_purchase_while_another_process_holds_the_store_plays_on_and_the_next_save_writes_it()
    {
        var folder = Directory.CreateTempSubdirectory("marksman-player-");
        try
        {
            using var game = new TestGame(KeyValueStore.Open(folder.FullName));
            var player = Player.CurrentUser;
            // Capturing starts before the store is locked, so the error of the failed write is
            // among the lines.
            using var log = Log.Capture();

            int changed;
            // Plays the other process with a connection of its own. Without pooling, disposing it
            // really closes the file, which drops the open transaction and with it the lock.
            using (var tool = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={game.Store.FilePath};Pooling=False"))
            {
                tool.Open();
                // An exclusive transaction keeps the game's connection from writing until it ends.
                using (var begin = tool.CreateCommand()) { begin.CommandText = "BEGIN EXCLUSIVE;"; begin.ExecuteNonQuery(); }

                changed = CountMoneyChanged(() => GameEventBus.Dispatch(Events.MONEYUSED, 20));
                game.Step();
            }

            // The purchase went through in the game, and the player was told why it is not kept yet.
            Assert.Equal(480, player.Money);
            Assert.Equal(1, changed);
            // The failed save is reported once, and the step after it adds no second error.
            var line = Assert.Single(log.Lines(LogLevel.Error));
            Assert.StartsWith("Progress could not be saved: the store is in use by another process: ", line);
            Assert.True(game.Store.HasUnflushedChanges);

            // An unrelated save, now that the lock is gone. Its flush also carries the money
            // change still waiting, so 480 and 9 reach the disk together.
            player.Medikit = 9;

            Assert.False(game.Store.HasUnflushedChanges);
            using var onDisk = KeyValueStore.OpenExisting(folder.FullName)!;
            Assert.Equal(480, onDisk.GetInt("money"));
            Assert.Equal(9, onDisk.GetInt("Medikit"));
        }
        finally { folder.Delete(recursive: true); }
    }
}
