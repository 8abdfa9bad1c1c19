/*
 * Exercises KeyValueStore through its public calls, mostly against a real SQLite file in a
 * temporary folder that each test creates for itself. The usual path is to open a store, change
 * values, flush or dispose it, then open the folder again and check what came back, so that an
 * assertion about the file is not answered from the first store's memory. Disposing a store writes
 * its pending changes, and many tests rely on that instead of calling Flush. The failure tests
 * damage, lock or protect the file from outside, using RunSql and Hold for a second SQLite client,
 * and capture the log before the step that should write to it.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Stores one fixed value per type. The values must match those in Written, or the type-pair
    /// test compares against something that was not stored.
    /// </summary>
    static void Write(KeyValueStore store, StoreValueType type, string key)
    {
        switch (type)
        {
            case StoreValueType.Int: store.SetInt(key, 42); break;
            case StoreValueType.Float: store.SetFloat(key, 2.5f); break;
            default: store.SetString(key, "text"); break;
        }
    }

    /// <summary>
    /// Each fallback differs from the value Write stores for that type, so a result of -7 can only
    /// mean that the default was used and 42 that the stored value was found.
    /// </summary>
    static object Read(KeyValueStore store, StoreValueType type, string key) => type switch
    {
        StoreValueType.Int => store.GetInt(key, -7),
        StoreValueType.Float => store.GetFloat(key, -7.5f),
        _ => store.GetString(key, "reader's default"),
    };

    static object Written(StoreValueType type) => type switch
    {
        StoreValueType.Int => 42,
        StoreValueType.Float => 2.5f,
        _ => "text",
    };

    static object ReadersDefault(StoreValueType type) => type switch
    {
        StoreValueType.Int => -7,
        StoreValueType.Float => -7.5f,
        _ => "reader's default",
    };

    /// <summary>
    /// Pairs each type with each type, itself included, once within the same store and once across
    /// a reopen, so n types give n × n × 2 cases. A type added to the enum joins by itself, but
    /// Write, Read and their expected values would treat it as a string until they get a branch for
    /// it.
    /// </summary>
    public static TheoryData<StoreValueType, StoreValueType, bool> TypePairs()
    {
        var data = new TheoryData<StoreValueType, StoreValueType, bool>();
        foreach (var written in Enum.GetValues<StoreValueType>())
            foreach (var read in Enum.GetValues<StoreValueType>())
                foreach (var reopen in new[] { false, true })
                    data.Add(written, read, reopen);
        return data;
    }

    [Theory]
    [MemberData(nameof(TypePairs))]
    public void A_read_of_another_type_gives_the_readers_default(StoreValueType written, StoreValueType read, bool reopen)
    {
        using var folder = new TempFolder();
        var store = KeyValueStore.Open(folder.Path);
        Write(store, written, "key");
        // No Flush comes before Dispose, so the reopened cases also need Dispose to save the
        // value. The variable is reassigned here, which a using declaration would forbid, hence
        // the explicit Dispose at the end.
        if (reopen)
        {
            store.Dispose();
            store = KeyValueStore.Open(folder.Path);
        }

        var value = Read(store, read, "key");

        // Int written and Float read expects -7.5, not 42 converted to 42.0: a read does not
        // convert between types.
        Assert.Equal(written == read ? Written(read) : ReadersDefault(read), value);
        // A read with the wrong type leaves the entry in place, so the key still counts as present
        // even when the reader got its default.
        Assert.True(store.HasKey("key"));
        store.Dispose();
    }

    [Fact]
    public void A_missing_key_reads_as_the_default_each_reader_supplies()
    {
        using var store = KeyValueStore.InMemory();

        Assert.False(store.HasKey("LevelIndex"));
        Assert.Equal(1, store.GetInt("LevelIndex", 1));
        // The same missing key gave 1 just before, so a default handed to one read is not
        // remembered for the next.
        Assert.Equal(0, store.GetInt("LevelIndex"));
        Assert.Equal(0f, store.GetFloat("sensitivity"));
        Assert.Equal("English", store.GetString("Language", "English"));
        Assert.Equal("", store.GetString("SelfName"));
    }

    [Fact]
    public void Rewriting_a_key_with_another_type_replaces_the_type_on_disk_too()
    {
        using var folder = new TempFolder();
        using (var store = KeyValueStore.Open(folder.Path))
        {
            store.SetInt("sensitivity", 3);
            // This puts the int on disk first, so that the float set next has to replace a stored
            // row and not just a pending change. The float itself is written when the block
            // disposes the store.
            store.Flush();
            store.SetFloat("sensitivity", 0.75f);
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(0.75f, reopened.GetFloat("sensitivity"));
        // Getting 0 instead of 3 shows that no int entry was left behind beside the float.
        Assert.Equal(0, reopened.GetInt("sensitivity"));
    }

    [Fact]
    public void Values_survive_a_reopen_exactly()
    {
        using var folder = new TempFolder();
        // At 100,000 characters the text is larger than the biggest page SQLite allows (65,536
        // bytes), so it has to be split over several pages and joined again.
        var longText = new string('x', 100_000);
        using (var store = KeyValueStore.Open(folder.Path))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            // The smallest positive float turns into zero if any step on the way to the file and
            // back loses precision or range.
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("third", 1f / 3f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("empty", "");
            store.SetString("unicode", "狙击手 ünïcødé 🎯");
            store.SetString("long", longText);
            store.Flush();
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal(1f / 3f, reopened.GetFloat("third"));
        // NaN equals nothing under ==, hence the IsNaN check. The default of 1 makes a lost entry
        // show up as 1 instead of passing.
        Assert.True(float.IsNaN(reopened.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        // The key check and the differing default tell a stored empty text from a missing key.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("狙击手 ünïcødé 🎯", reopened.GetString("unicode"));
        Assert.Equal(longText, reopened.GetString("long"));
    }

    [Fact]
    public void A_not_a_number_float_does_not_stop_the_other_changes_from_being_saved()
    {
        using var folder = new TempFolder();
        using (var store = KeyValueStore.Open(folder.Path))
        {
            store.SetInt("money", 500);
            // SQLite has no NaN of its own and turns a bound one into NULL, so the store has to
            // handle this value specially. It shares a flush with the money, which would be lost
            // too if the NaN made the whole write fail.
            store.SetFloat("sensitivity", float.NaN);
            store.Flush();
            // Checked before the block ends, because Dispose would write pending changes and hide
            // a flush that had left some behind.
            Assert.False(store.HasUnflushedChanges);
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(500, reopened.GetInt("money"));
        Assert.True(float.IsNaN(reopened.GetFloat("sensitivity")));
    }

    [Fact]
    public void Deleting_keys_lasts_across_a_reopen()
    {
        using var folder = new TempFolder();
        using (var store = KeyValueStore.Open(folder.Path))
        {
            store.SetInt("TryGun", 5);
            store.SetInt("money", 100);
            store.Flush();

            // The key is already on disk, so the deletion has to reach the file as a change of its
            // own. It is left pending here, and Dispose writes it.
            store.DeleteKey("TryGun");
            // Deleting a key that does not exist must pass without an exception and without harm
            // to the other changes.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("TryGun"));
            // The deletion counts for reads at once, before anything is written.
            Assert.Equal(-1, store.GetInt("TryGun", -1));
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.False(reopened.HasKey("TryGun"));
        Assert.Equal(100, reopened.GetInt("money"));
    }

    [Fact]
    public void Delete_all_clears_the_file_and_keys_written_after_it_stay()
    {
        using var folder = new TempFolder();
        using (var store = KeyValueStore.Open(folder.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            store.Flush();

            store.DeleteAll();
            Assert.Empty(store.Entries());
            // The clearing and this new key wait for the same write when the store closes. The
            // clearing has to be applied first, or it would wipe out the new key as well.
            store.SetInt("after", 3);
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        // Comparing the whole list of keys shows both that "a" and "b" are gone from the file and
        // that nothing else came in.
        Assert.Equal(["after"], reopened.Entries().Select(e => e.Key));
        Assert.Equal(3, reopened.GetInt("after"));
    }

    [Fact]
    public void A_deleted_key_set_again_before_the_flush_is_kept()
    {
        using var folder = new TempFolder();
        using (var store = KeyValueStore.Open(folder.Path))
        {
            store.SetInt("k", 1);
            store.Flush();
            // Deletion and new value are both pending for one key, and the later call must win. If
            // the deletion were written last, the read after the reopen would give 0 instead of 2.
            store.DeleteKey("k");
            store.SetInt("k", 2);
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(2, reopened.GetInt("k"));
    }

    [Fact]
    public void Changes_reach_the_file_only_on_flush()
    {
        using var folder = new TempFolder();
        using var store = KeyValueStore.Open(folder.Path);
        store.SetInt("money", 10);
        store.Flush();
        store.SetInt("money", 20);
        Assert.True(store.HasUnflushedChanges);

        // A second store has no access to the first one's memory, so it reads 10 from the file
        // while the first already holds 20.
        using (var other = KeyValueStore.Open(folder.Path))
            Assert.Equal(10, other.GetInt("money"));

        store.Flush();
        Assert.False(store.HasUnflushedChanges);
        using (var other = KeyValueStore.Open(folder.Path))
            Assert.Equal(20, other.GetInt("money"));
    }

    [Fact]
    public void Two_stores_open_on_one_folder_keep_each_others_flushes()
    {
        using var folder = new TempFolder();
        using (var first = KeyValueStore.Open(folder.Path))
        {
            first.SetInt("first", 1);
            first.Flush();
            // The second one lays out the shared log file as it opens.
            using (var second = KeyValueStore.Open(folder.Path))
            {
                Assert.Equal(1, second.GetInt("first"));
                second.SetInt("second", 2);
                // The first store loaded its values before this key existed and is still open. Its
                // next flush must add its own changes and not rewrite the file from its memory, or
                // "second" would vanish.
                second.Flush();
            }
            first.SetInt("again", 3);
            first.Flush();
        }

        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(1, reopened.GetInt("first"));
        Assert.Equal(2, reopened.GetInt("second"));
        Assert.Equal(3, reopened.GetInt("again"));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_with_a_log_line_and_a_fresh_store_starts()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);
        var garbage = new byte[8192];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        // A log beside it must not be replayed into the file before it is judged.
        var garbageLog = new byte[4096];
        new Random(4).NextBytes(garbageLog);
        File.WriteAllBytes(path + "-wal", garbageLog);
        // Capture has to begin before Open, since the error line is written while the store opens.
        using var log = Log.Capture();

        using (var store = KeyValueStore.Open(folder.Path))
        {
            Assert.Empty(store.Entries());
            store.SetInt("money", 7);
        }

        // One error line must tell the whole story: which file was bad, where it went and that an
        // empty store took its place.
        var line = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains(path, line);
        Assert.Contains("moved to", line);
        Assert.Contains("fresh store", line);
        // The log file is moved aside under the same name plus "-wal" and would match the pattern
        // too, so it is filtered out to leave the database file alone.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, KeyValueStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal")));
        Assert.Contains(aside, line);
        // Both files must arrive byte for byte as they were, so that whatever can be recovered
        // from them is still there.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Equal(garbageLog, File.ReadAllBytes(aside + "-wal"));
        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(7, reopened.GetInt("money"));
    }

    [Fact]
    public void A_database_whose_table_has_another_schema_is_moved_aside_like_a_damaged_file()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);
        // A valid SQLite database with a table of the same name but other columns: it opens
        // without an error, so the store has to compare the schema to notice it.
        RunSql(path, "CREATE TABLE kv(k, v); INSERT INTO kv VALUES('money', 5);");
        // Read after RunSql has closed its connection, so these are the finished bytes to compare
        // the moved file with.
        var original = File.ReadAllBytes(path);
        using var log = Log.Capture();

        using (var store = KeyValueStore.Open(folder.Path))
        {
            Assert.Empty(store.Entries());
            store.SetInt("money", 9);
        }

        var line = Assert.Single(log.Lines(LogLevel.Error));
        // The line quotes the columns that were found, which tells this case from a file that is
        // no database.
        Assert.Contains("(k, v)", line);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, KeyValueStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));
        Assert.Equal(original, File.ReadAllBytes(aside));
        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Equal(9, reopened.GetInt("money"));
    }

    /// <summary>
    /// Each row breaks its type in another way: 3000000000 is above int.MaxValue (2147483647),
    /// -3000000000 is below int.MinValue, 1.5 is not whole, and the quoted texts are not numbers.
    /// </summary>
    [Theory]
    [InlineData("money", 1, "3000000000")]
    [InlineData("money", 1, "-3000000000")]
    [InlineData("money", 1, "1.5")]
    [InlineData("money", 1, "'lots'")]
    [InlineData("volume", 2, "'loud'")]
    public void A_value_another_tool_wrote_that_does_not_fit_its_type_reads_as_the_default_with_one_line(string key, int type, string sqlValue)
    {
        using var folder = new TempFolder();
        // The key is created first because the UPDATE below changes nothing if its row does not
        // exist. "other" stays untouched and later proves that one bad row does not cost the good
        // ones.
        using (var store = KeyValueStore.Open(folder.Path)) { store.SetInt("other", 4); store.SetInt(key, 1); }
        RunSql(folder.File(KeyValueStore.FileName), $"UPDATE kv SET type = {type}, value = {sqlValue} WHERE key = '{key}';");
        using var log = Log.Capture();

        using var reopened = KeyValueStore.Open(folder.Path);

        Assert.Equal(-1, reopened.GetInt(key, -1));
        // The bad entry counts as missing for both number types, so neither read returns a clipped
        // or rounded value.
        Assert.Equal(-1f, reopened.GetFloat(key, -1f));
        Assert.Equal(4, reopened.GetInt("other"));
        // Two reads of the bad key have happened by now, yet there is a single warning, and it
        // names the key.
        var line = Assert.Single(log.Lines(LogLevel.Warning));
        Assert.Contains($"'{key}'", line);
    }

    [Fact]
    public void A_store_another_process_holds_locked_is_refused_at_open_and_at_flush_after_a_short_wait()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);
        using var store = KeyValueStore.Open(folder.Path);

        using (var other = Hold(path))
        {
            // The lock is held by a connection in this same process. SQLite locks between
            // connections, so it serves as another process here.
            var atOpen = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(folder.Path));
            Assert.StartsWith("the store is in use by another process: ", atOpen.Message);

            store.SetInt("money", 12);
            // Flush reports the refusal by throwing, unlike Save, which returns false and logs it.
            var atFlush = Assert.Throws<StoreUnavailableException>(store.Flush);
            Assert.StartsWith("the store is in use by another process: ", atFlush.Message);
            // A refused flush must keep its changes pending, because the Flush after the lock is
            // released has nothing else to write from.
            Assert.True(store.HasUnflushedChanges);
        }

        // Once the other process lets go, the change that waited is written.
        store.Flush();
        using var reopened = KeyValueStore.OpenExisting(folder.Path)!;
        Assert.Equal(12, reopened.GetInt("money"));
    }

    [Theory]
    [InlineData("locked", "the store is in use by another process: ", "database is locked")]
    [InlineData("full", "the store file cannot be written: ", "database or disk is full")]
    public void A_save_during_play_that_the_store_refuses_is_one_line_and_a_later_save_writes_it(string fault, string reason, string sqliteSays)
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);
        using var store = KeyValueStore.Open(folder.Path);
        store.SetInt("money", 5);
        Assert.True(store.Save());
        // Capture starts after the first good save, so the lines counted below come from the
        // refused saves and the recovery.
        using var log = Log.Capture();

        // In the "full" case there is no second connection, and a using statement accepts null and
        // disposes nothing.
        using (var other = fault == "locked" ? Hold(path) : null)
        {
            if (fault == "full") store.StopGrowing(true);
            store.SetInt("money", 12);
            // More than the free room of the file's pages, so that a full disk shows.
            store.SetString("journal", new string('x', 20_000));
            Assert.False(store.Save());
            store.SetInt("medikits", 3);
            // The second refusal comes with a further change pending. It returns false again but
            // must not add another error line, which the single-line check below confirms.
            Assert.False(store.Save());
            // Growth is allowed again before the last save, as the end of the block releases the
            // lock in the other case. From here on both faults are over.
            if (fault == "full") store.StopGrowing(false);
        }

        var line = Assert.Single(log.Lines(LogLevel.Error));
        Assert.StartsWith("Progress could not be saved: " + reason, line);
        Assert.Contains(sqliteSays, line);
        // One line: no stack trace after it.
        Assert.DoesNotContain('\n', line);
        Assert.Contains(path, line);
        Assert.True(store.HasUnflushedChanges);

        Assert.True(store.Save());
        // The recovery is logged as well, so a reader of the log can tell that the earlier error
        // did not end in lost progress.
        Assert.Contains("Progress is saved again.", log.Lines(LogLevel.Info));
        using var reopened = KeyValueStore.OpenExisting(folder.Path)!;
        Assert.Equal(12, reopened.GetInt("money"));
        Assert.Equal(3, reopened.GetInt("medikits"));
        // The value that could not fit during the fault arrives whole, along with both numbers set
        // around it.
        Assert.Equal(20_000, reopened.GetString("journal").Length);
    }

    [Fact]
    public void A_store_file_damaged_under_a_running_game_is_one_line_at_each_save_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);
        using var log = Log.Capture();
        var store = KeyValueStore.Open(folder.Path);
        // More pages than SQLite keeps in memory, so a later change has to read some back from the file.
        var text = new string('x', 900);
        // 4000 values of 900 characters make 3.6 million characters in all. The zero-padded
        // numbers give keys of equal length, from key0000 to key3999.
        for (int i = 0; i < 4000; i++) store.SetString("key" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), text);
        store.SetInt("money", 5);
        Assert.True(store.Save());

        // The disk damages the file behind the store's back: every page but the header turns to noise.
        var noise = new byte[new FileInfo(path).Length - 100];
        new Random(5).NextBytes(noise);
        // The store still has the file open, so sharing for reading and writing is asked for here.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Position = 100;
            file.Write(noise);
        }

        store.SetInt("money", 12);
        store.SetString("key0000", "changed");
        // The two changed keys were written far apart, so saving them touches different parts of
        // the damaged file.
        store.SetString("key1999", "changed");
        Assert.False(store.Save());
        store.SetInt("medikits", 3);
        Assert.False(store.Save());

        // Two saves have failed for the same reason, but the error is logged once.
        var line = Assert.Single(log.Lines(LogLevel.Error));
        Assert.StartsWith("Progress could not be saved: the store file is damaged: ", line);
        Assert.Contains("malformed", line);
        Assert.Contains(path, line);
        Assert.DoesNotContain('\n', line);
        // The game reads on from memory, and the changes wait for a save that can take them.
        Assert.True(store.HasUnflushedChanges);
        Assert.Equal(12, store.GetInt("money"));
        Assert.Equal(3, store.GetInt("medikits"));

        // Closing says once what was lost instead of throwing at exit; the next start moves the file aside.
        store.Dispose();
        // The log now holds the save error too, so this looks for the closing line among several
        // instead of expecting a single one.
        Assert.Contains(log.Lines(LogLevel.Error), l => l.StartsWith("The store was closed with changes it could not write: the store file is damaged: "));
        using var reopened = KeyValueStore.Open(folder.Path);
        Assert.Single(Directory.GetFiles(folder.Path, KeyValueStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));
        reopened.SetInt("money", 1);
        Assert.True(reopened.Save());
    }

    [Fact]
    public void A_store_file_that_cannot_be_written_is_refused_at_open_with_one_message()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);
        using (var store = KeyValueStore.Open(folder.Path)) store.SetInt("money", 3);
        // Taken after the first store has closed, since that store still had to write. Disposal
        // runs in reverse order, so the file becomes writable again before the folder is disposed.
        using var readOnly = ReadOnlyFile.Make(path);

        var e = Assert.Throws<StoreUnavailableException>(() => KeyValueStore.Open(folder.Path));

        Assert.StartsWith("the store file cannot be written: ", e.Message);
        // A support tool can still read it.
        using var dump = KeyValueStore.OpenExisting(folder.Path)!;
        // OpenExisting succeeds on the same file that Open refused, so reading must not depend on
        // write access.
        Assert.Equal(3, dump.GetInt("money"));
    }

    /// <summary>
    /// Changes the file as a separate client that knows nothing of KeyValueStore. With pooling off,
    /// disposing the connection really closes the file; a pooled one would keep it open while the
    /// tests read, move or replace it.
    /// </summary>
    static void RunSql(string path, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Another client's open write transaction, as a database tool leaves it.
    static Microsoft.Data.Sqlite.SqliteConnection Hold(string path)
    {
        // The connection is returned open on purpose and belongs to the caller. Disposing it rolls
        // the transaction back and releases the lock.
        var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // EXCLUSIVE takes the write lock at once, while a plain BEGIN would wait for the first
        // write and block nobody until then.
        cmd.CommandText = "BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return c;
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File(KeyValueStore.FileName);

        File.WriteAllText(path, "first damaged file, not a database at all........................................................");
        // Opening moves the bad file aside and puts a fresh one at the same path, which the next
        // write then spoils again.
        KeyValueStore.Open(folder.Path).Dispose();
        File.WriteAllText(path, "second damaged file, not a database either.......................................................");
        KeyValueStore.Open(folder.Path).Dispose();

        var asides = Directory.GetFiles(folder.Path, KeyValueStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToList();
        // Both moves can fall within one second, so a name that repeats must not overwrite or
        // block the earlier file. The texts checked below show that each kept its own content.
        Assert.Equal(2, asides.Count);
        Assert.Contains(asides, f => File.ReadAllText(f).StartsWith("first"));
        Assert.Contains(asides, f => File.ReadAllText(f).StartsWith("second"));
    }

    [Fact]
    public void The_in_memory_store_keeps_values_and_flushes_without_a_file()
    {
        using var store = KeyValueStore.InMemory();
        store.SetInt("a", 1);
        // With no file behind it, Flush must still succeed and clear the pending state, so callers
        // need not treat this store differently.
        store.Flush();

        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasUnflushedChanges);
    }

    [Fact]
    public void Open_existing_never_creates_a_file()
    {
        using var folder = new TempFolder();

        // A folder without a store gives null instead of an exception or an empty store, so
        // callers have to check the result.
        Assert.Null(KeyValueStore.OpenExisting(folder.Path));
        Assert.False(File.Exists(folder.File(KeyValueStore.FileName)));
    }
}
