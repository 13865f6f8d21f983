/*
 * Checks a store of whole numbers, floats and texts by key, kept in memory or in a SQLite file.
 * The shared behaviour runs against three kinds of store made by Make; the file tests then close
 * and reopen the store, or copy its files while it is open, to see what reached the disk. Raw
 * opens a second connection to look at rows, hold the write lock or plant foreign data. The rest
 * covers trouble: an unreadable file is moved aside and replaced, one that cannot be opened or
 * written leaves the store running in memory, and a blocked write is saved with the next change.
 */
using Decant.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Decant.Engine.Tests.Platform;

/// <summary>
/// A new instance is made for each test case, so each theory row gets its own folder and starts
/// with no state.db in it.
/// </summary>
public sealed class KeyValueStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Only names the path; the file appears when a store or a raw connection opens it, or when a
    /// test writes it.
    /// </summary>
    string StorePath => _folder.File("state.db");

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Kinds => new() { "memory", ":memory:", "file" };

    /// <summary>
    /// The last arm passes the kind itself as the path, so ":memory:", SQLite's own name for a
    /// database in memory, goes through Open and not through InMemory.
    /// </summary>
    KeyValueStore Make(string kind) => kind switch
    {
        "memory" => KeyValueStore.InMemory(),
        "file" => KeyValueStore.Open(StorePath),
        _ => KeyValueStore.Open(kind),
    };

    static SqliteConnection Raw(string path)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // stay open behind the test and keep hold of the file and its log, which the tests then
        // read, damage or expect to be gone.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives the first column of the first row. SQLite whole numbers arrive as long, which is why a
    /// count is compared with 3L, and texts arrive as string.
    /// </summary>
    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Absent_keys_read_as_the_given_default(string kind)
    {
        using var store = Make(kind);
        Assert.Equal(0, store.GetInt("currentLevel"));
        Assert.Equal(45f, store.GetFloat("TimeShowAdDefault", 45f));
        Assert.Equal("", store.GetString("last_check_rate"));
        Assert.Equal("7", store.GetString("x", "7"));
        Assert.False(store.HasKey("currentLevel"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_key_read_as_another_type_reads_as_the_default(string kind)
    {
        using var store = Make(kind);
        store.SetInt("i", 2021);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "12");
        using var log = new LogCapture();

        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("none", store.GetString("i", "none"));
        // No conversion is tried: 1.5 is not cut to 1 here, nor is the text "12" parsed as 12 in
        // the next check.
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(2021, store.GetInt("i", -1));
        Assert.True(store.HasKey("s"));
        // The fifth read with a wrong type and the second of s as a whole number. The count below
        // must still be three, one each for i, f and s.
        Assert.Equal(-1, store.GetInt("s", -1));
        // said once per key, naming it and both types
        Assert.Equal(3, log.Messages.Count(m => m.Contains("reads as the default")));
        Assert.Contains(log.Messages, m => m.Contains("s holds a text where a whole number is read"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Setting_another_type_replaces_the_value_and_deletes_remove_keys(string kind)
    {
        using var store = Make(kind);
        store.SetInt("k", 5);
        store.SetString("k", "text");
        // A key holds one value of one type, so setting the text leaves no number behind and the
        // read falls back to 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));

        store.SetInt("other", 1);
        store.DeleteKey("k");
        // Deleting a key that does not exist must pass quietly and leave the others alone.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("k"));
        Assert.True(store.HasKey("other"));

        store.DeleteAll();
        Assert.False(store.HasKey("other"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Keys_are_case_sensitive_and_null_text_is_stored_as_empty(string kind)
    {
        using var store = Make(kind);
        store.SetInt("Rate", 1);
        Assert.Equal(0, store.GetInt("rate"));
        // Null becomes an empty text and does not delete the key, so the key exists and the
        // default given to GetString is not used.
        store.SetString("s", null);
        Assert.True(store.HasKey("s"));
        Assert.Equal("", store.GetString("s", "default"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_text_set_as_utf8_reads_as_the_text_however_its_length_changes(string kind)
    {
        // the store reuses its buffer for the key: a shorter text after a longer one must not keep the longer one's tail
        using var store = Make(kind);
        store.SetUtf8("board", "{\"level\":12,\"tubes\":[1,2,3]}"u8);
        Assert.Equal("{\"level\":12,\"tubes\":[1,2,3]}", store.GetString("board"));
        // Two bytes after twenty-eight: if the length did not shrink with the text, the end of the
        // first board would follow the braces.
        store.SetUtf8("board", "{}"u8);
        Assert.Equal("{}", store.GetString("board"));
        // 700 letters of two bytes and a drop of four make 1404 bytes but only 702 chars, so a
        // buffer sized by chars would be too small.
        var big = new string('é', 700) + "💧";
        store.SetUtf8("board", System.Text.Encoding.UTF8.GetBytes(big));
        Assert.Equal(big, store.GetString("board"));
        // An empty text is still a value: the key stays present and the default is not returned.
        store.SetUtf8("board", ""u8);
        Assert.True(store.HasKey("board"));
        Assert.Equal("", store.GetString("board", "default"));
        // the two setters take turns on one key
        store.SetString("board", "as a string");
        store.SetUtf8("board", "as bytes"u8);
        Assert.Equal("as bytes", store.GetString("board"));
        store.SetString("board", "as a string again");
        Assert.Equal("as a string again", store.GetString("board"));
        // A number must also end the text held for the key, or GetString would go on returning the
        // old bytes.
        store.SetInt("board", 4);
        Assert.Equal("", store.GetString("board"));
    }

    [Fact]
    public void A_text_set_as_utf8_lies_in_the_file_as_the_same_text_set_as_a_string()
    {
        // old saves hold the kept board as TEXT written by SetString: the UTF-8 write must make the same row
        string text = "{\"v\":1,\"tubes\":[[0,0,1],[]],\"note\":\"héllo 💧\"}";
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetString("asString", text);
            store.SetUtf8("asBytes", System.Text.Encoding.UTF8.GetBytes(text));
            store.SetUtf8("rewritten", "a first, longer board"u8);
            store.SetUtf8("rewritten", System.Text.Encoding.UTF8.GetBytes(text));
        }
        using (var raw = Raw(StorePath))
        {
            foreach (var key in new[] { "asString", "asBytes", "rewritten" })
            {
                // SQLite keeps a type with each value, so bytes bound as they are would be stored
                // as a blob, and the store reads a blob as absent. The row has to say text.
                Assert.Equal("text", Scalar(raw, $"SELECT typeof(value) FROM kv WHERE key = '{key}'"));
                Assert.Equal(text, Scalar(raw, $"SELECT value FROM kv WHERE key = '{key}'"));
            }
            // Three keys and three rows: the second write to "rewritten" replaced its row and did
            // not add one.
            Assert.Equal(3L, Scalar(raw, "SELECT count(*) FROM kv"));
        }
        using (var reopened = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(text, reopened.GetString("asBytes"));
            // the same text again, loaded as a string: no change, and a new one replaces it
            reopened.SetUtf8("asString", System.Text.Encoding.UTF8.GetBytes(text));
            reopened.SetUtf8("asString", "{}"u8);
        }
        // Opened once more, so the answer comes from the file and not from the memory of the store
        // that wrote it.
        using (var reopened = KeyValueStore.Open(StorePath))
            Assert.Equal("{}", reopened.GetString("asString"));
    }

    [Fact]
    public void A_utf8_write_is_on_disk_at_once_and_a_blocked_one_is_saved_with_the_next_change()
    {
        using var log = new LogCapture();
        // Not in a using block: the store must still be open when its files are copied below,
        // since closing it would tidy them up first.
        var store = KeyValueStore.Open(StorePath);
        store.SetUtf8("board", "first"u8);
        using (var other = Raw(StorePath))
        {
            using var tx = other.BeginTransaction(deferred: false); // holds the write lock
            // The call must return although the lock is held. The new text stays in memory and the
            // failure is reported through the log and NotSavedReason.
            store.SetUtf8("board", "blocked"u8);
            Assert.Equal("blocked", store.GetString("board"));
        }
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(StorePath) && l.Message.Contains("'board'"));
        Assert.NotNull(store.NotSavedReason);
        // The lock went with the block above. Writing this other key must also write the waiting
        // board, which the copy below proves.
        store.SetUtf8("other", "next"u8);
        Assert.Null(store.NotSavedReason);

        // what a killed process leaves: the files as they are, the store never closed
        var copy = _folder.File("copy.db");
        File.Copy(StorePath, copy);
        // In write-ahead mode, committed changes can lie in the -wal file alone, so the copy needs
        // it too, under the copy's own name, or SQLite would not find it.
        if (File.Exists(StorePath + "-wal")) File.Copy(StorePath + "-wal", copy + "-wal");
        using (var reopened = KeyValueStore.Open(copy))
        {
            Assert.Equal("blocked", reopened.GetString("board"));
            Assert.Equal("next", reopened.GetString("other"));
        }
        store.Dispose();
    }

    [Fact]
    public void Values_deletions_and_types_survive_reopening()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            // SQLite stores a real as a double. A float widens to it exactly and narrows back to
            // the same float, so the check after reopening can ask for equality.
            store.SetFloat("f", 0.1f);
            store.SetFloat("neg", -123456.78f);
            store.SetString("s", "héllo \"world\" 💧");
            store.SetString("empty", "");
            // The digits of the largest 64-bit number, set as text: they must not turn into a
            // number in the database, or GetString would give its default.
            store.SetString("big", "9223372036854775807");
            store.SetInt("gone", 3);
            store.DeleteKey("gone");
            store.SetInt("max", int.MaxValue); // unchanged value: no second row, no error
        }
        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(0.1f, store.GetFloat("f"));
            Assert.Equal(-123456.78f, store.GetFloat("neg"));
            Assert.Equal("héllo \"world\" 💧", store.GetString("s"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal("9223372036854775807", store.GetString("big"));
            // The type survives as well as the value: after reopening, a float still does not read
            // as a whole number.
            Assert.Equal(-1, store.GetInt("f", -1));
            Assert.False(store.HasKey("gone"));
            store.DeleteAll();
        }
        using (var store = KeyValueStore.Open(StorePath))
            Assert.False(store.HasKey("max"));
    }

    [Fact]
    public void Every_assignment_is_on_disk_before_the_store_is_closed()
    {
        // What a killed process leaves behind is the files as they are now: copy them while the
        // store is still open (never disposed, never checkpointed) and open the copy.
        var store = KeyValueStore.Open(StorePath);
        store.SetInt("currentLevel", 42);
        store.SetFloat("TimeShowAdDefault", 30f);
        store.SetString("last_check_cross", "1234");
        // Two writes to one key with no close between them; the copy must hold the later 43, not
        // 42.
        store.SetInt("currentLevel", 43);

        var copy = _folder.File("copy.db");
        File.Copy(StorePath, copy);
        if (File.Exists(StorePath + "-wal")) File.Copy(StorePath + "-wal", copy + "-wal");

        using (var reopened = KeyValueStore.Open(copy))
        {
            Assert.Equal(43, reopened.GetInt("currentLevel"));
            Assert.Equal(30f, reopened.GetFloat("TimeShowAdDefault"));
            Assert.Equal("1234", reopened.GetString("last_check_cross"));
        }
        store.Dispose();
    }

    [Fact]
    public void The_file_uses_the_write_ahead_log()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetInt("a", 1);
        // Looked for while the store is open, because closing it folds the log into the main file
        // and removes it.
        Assert.True(File.Exists(StorePath + "-wal"));
        using var raw = Raw(StorePath);
        // The mode is recorded in the database file itself, so a separate connection that never
        // set it reports it too.
        Assert.Equal("wal", Scalar(raw, "PRAGMA journal_mode"));
    }

    /// <summary>
    /// Each action leaves a file the store must refuse. The first four are not whole databases:
    /// garbling overwrites bytes 4096 to 12287 and leaves the header intact, so the harm shows only
    /// when later pages are read. The last three are sound databases of the wrong shape: no kv
    /// table, version 7, or version 1 with a column named data where value is expected.
    /// </summary>
    public static TheoryData<string, Action<string>> UnreadableFiles => new()
    {
        { "random bytes", p => File.WriteAllBytes(p, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray()) },
        { "plain text", p => File.WriteAllText(p, "currentLevel=12\n") },
        { "truncated store", p => WriteStoreThen(p, bytes => bytes[..(bytes.Length / 2)]) },
        { "garbled pages", p => WriteStoreThen(p, bytes => bytes.Select((b, i) => i >= 4096 && i < 12288 ? (byte)0x5A : b).ToArray()) },
        { "another program's database", p => WithRaw(p, "CREATE TABLE scores (name TEXT, points INTEGER)") },
        { "unknown schema version", p => WithRaw(p, "CREATE TABLE kv (key TEXT PRIMARY KEY, value); PRAGMA user_version = 7") },
        { "kv table without value", p => WithRaw(p, "CREATE TABLE kv (key TEXT PRIMARY KEY, data); PRAGMA user_version = 1") },
    };

    /// <summary>
    /// Runs one or more statements on a connection of its own, making the file if there is none,
    /// and closes it before returning so that the next reader finds everything in place.
    /// </summary>
    static void WithRaw(string path, string sql)
    {
        using var c = Raw(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A real store big enough to span many pages, closed, then damaged.</summary>
    static void WriteStoreThen(string path, Func<byte[], byte[]> damage)
    {
        // The values alone come to 120,000 bytes, well past the range that gets garbled. The store
        // is closed before the bytes are read, since rows still in the log would be missing from
        // them.
        using (var store = KeyValueStore.Open(path))
            for (int i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 60));
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
    }

    [Fact]
    public void A_pipe_in_the_files_place_is_moved_aside_and_never_read()
    {
        if (!OperatingSystem.IsLinux()) return; // a pipe made here needs Linux
        TempFolder.MakePipe(StorePath);
        using var log = new LogCapture();
        // Opened on another thread, so an open that blocks on the pipe fails the test after ten
        // seconds and does not hang the run.
        var opened = Task.Run(() =>
        {
            using var store = KeyValueStore.Open(StorePath);
            store.SetInt("currentLevel", 7);
            return store.IsPersistent;
        });
        Assert.True(opened.Wait(TimeSpan.FromSeconds(10)), "opening a pipe as the save file never ended");
        Assert.True(opened.Result);
        Assert.Single(Directory.GetFiles(_folder.Path, "state.db.corrupt-*"));
        Assert.Contains(log.Messages, m => m.Contains("it is a pipe, not a file"));
        // Reading 7 back shows that a real file now stands where the pipe was.
        using (var again = KeyValueStore.Open(StorePath))
            Assert.Equal(7, again.GetInt("currentLevel"));
    }

    [Theory, MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_kept_and_replaced_by_a_fresh_store(string what, Action<string> makeFile)
    {
        makeFile(StorePath);
        // Taken before the store opens the file, to prove later that the one moved aside is the
        // same byte for byte.
        byte[] original = File.ReadAllBytes(StorePath);
        using var log = new LogCapture();

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.True(store.IsPersistent, what);
            // The truncated and garbled stores were written with a key1, so this shows that
            // nothing is salvaged from them into the fresh store.
            Assert.False(store.HasKey("key1"));
            store.SetInt("currentLevel", 7);
        }

        // Log and shared-memory files may be moved along with the database; they are left out so
        // that only the database itself is counted.
        var kept = Directory.GetFiles(_folder.Path, "state.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(kept);
        Assert.Equal(original, File.ReadAllBytes(kept[0]));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(StorePath) && l.Message.Contains(kept[0]));

        using (var store = KeyValueStore.Open(StorePath))
            Assert.Equal(7, store.GetInt("currentLevel"));
        // Still one after the second opening: the fresh store was readable and was not moved aside
        // in its turn.
        Assert.Single(Directory.GetFiles(_folder.Path, "state.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_gets_its_own_name()
    {
        for (int round = 0; round < 2; round++)
        {
            // In the second round this overwrites the fresh store that the first round left, so
            // there are two unreadable files to keep within moments of each other.
            File.WriteAllText(StorePath, "not a database " + round);
            KeyValueStore.Open(StorePath).Dispose();
        }
        // Sorted by content, because the order in which a folder lists its files is not promised.
        var kept = Directory.GetFiles(_folder.Path, "state.db.corrupt-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "not a database 0", "not a database 1" }, kept);
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_and_not_moved_aside()
    {
        // SQLite takes a file of no bytes as an empty database, so there is nothing in it to keep.
        File.WriteAllBytes(StorePath, Array.Empty<byte>());
        using (var store = KeyValueStore.Open(StorePath)) store.SetInt("a", 1);
        using (var store = KeyValueStore.Open(StorePath)) Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Fact]
    public void Values_of_a_type_the_store_does_not_know_read_as_absent()
    {
        using (var store = KeyValueStore.Open(StorePath)) store.SetInt("good", 1);
        // Three rows the store has no type for: a blob, a null, and 9999999999, which is above
        // int.MaxValue, 2147483647. They are the "3 entries" of the log line.
        WithRaw(StorePath, "INSERT INTO kv VALUES ('blob', x'0102'), ('null', NULL), ('wide', 9999999999)");
        using var log = new LogCapture();

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("blob"));
        Assert.Equal(-1, reopened.GetInt("wide", -1));
        Assert.Contains(log.Messages, m => m.Contains(StorePath) && m.Contains("3 entries"));
        // Odd rows are skipped one by one; they do not make the file unreadable, so it stays in
        // place and "good" is still read.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Fact]
    public void A_write_blocked_by_another_writer_is_logged_and_saved_with_the_next_change()
    {
        using var log = new LogCapture();
        using (var store = KeyValueStore.Open(StorePath))
        {
            // Saved before the lock is taken, so that deleting it below has a real row to remove,
            // and that removal is blocked too.
            store.SetInt("before", 1);
            using (var other = Raw(StorePath))
            {
                using var tx = other.BeginTransaction(deferred: false); // holds the write lock
                store.SetInt("blocked", 2);
                store.DeleteKey("before");
                Assert.Equal(2, store.GetInt("blocked")); // the running game still sees it
            }
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(StorePath) && l.Message.Contains("'blocked'"));
            Assert.NotNull(store.NotSavedReason); // the player can be told
            // The first change after the lock is gone carries the waiting ones with it: reopening
            // finds "blocked" set and "before" deleted.
            store.SetInt("after", 3);
            Assert.Null(store.NotSavedReason); // saving works again
        }
        using (var reopened = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(2, reopened.GetInt("blocked"));
            Assert.Equal(3, reopened.GetInt("after"));
            Assert.False(reopened.HasKey("before"));
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_the_store_runs_in_memory()
    {
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The parent of this path is a plain file, so the folder cannot be made and the database
        // cannot be opened, whatever rights the user has.
        var path = Path.Combine(blocker, "state.db");
        using var log = new LogCapture();

        using var store = KeyValueStore.Open(path);
        store.SetInt("a", 1);

        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("a"));
        // The file in the way is not the store's to move or replace, so its text must be
        // unchanged.
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path));
    }

    /// <summary>
    /// A save file that reads but cannot be written beside (a read-only folder, a full disk: here its
    /// journal's place is taken by a folder, which no write gets past, not even as root).
    /// </summary>
    [Fact]
    public void A_readable_file_that_cannot_be_written_is_loaded_read_only_and_never_touched()
    {
        using (var first = KeyValueStore.Open(StorePath))
        {
            first.SetInt("currentLevel", 41);
            first.SetInt("waterDrop", 77);
            first.SetString("name", "kept");
        }
        // The log's name has to be free, or the folder could not be made there in the next step.
        Assert.False(File.Exists(StorePath + "-wal"), "closing the store did not fold its journal in");
        Directory.CreateDirectory(StorePath + "-wal");
        var bytes = File.ReadAllBytes(StorePath);
        using var log = new LogCapture();

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(41, store.GetInt("currentLevel"));
            Assert.Equal(77, store.GetInt("waterDrop"));
            Assert.Equal("kept", store.GetString("name"));
            Assert.False(store.IsPersistent);
            Assert.NotNull(store.NotSavedReason);
            store.SetInt("currentLevel", 42); // played on: kept in memory
            // Clears only what is in memory; the bytes compared after closing show that the saved
            // file keeps its three values.
            store.DeleteAll();
            Assert.Equal(0, store.GetInt("waterDrop"));
        }

        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
        // Leaves out the folder planted at the log's name, so the one entry left is state.db
        // itself.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path), e => !e.EndsWith("-wal", StringComparison.Ordinal)); // nothing moved aside
        // A single line names the file although a set and a DeleteAll followed, so changes made in
        // this state are not logged one by one.
        var line = Assert.Single(log.Lines, l => l.Message.Contains(StorePath));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("loaded read-only", line.Message);
    }

    [Fact]
    public void A_writable_store_has_no_reason_not_to_save()
    {
        using var store = KeyValueStore.Open(StorePath);
        Assert.Null(store.NotSavedReason);
        // A store made in memory on purpose saves nothing either, but that is no failure, so it
        // gives no reason.
        Assert.Null(KeyValueStore.InMemory().NotSavedReason);
    }

    [Fact]
    public void Writing_after_close_keeps_the_value_in_memory_and_warns()
    {
        var store = KeyValueStore.Open(StorePath);
        // Closed before capturing starts, so the line found below comes from the late write and
        // not from closing.
        store.Dispose();
        using var log = new LogCapture();
        store.SetInt("late", 1);
        Assert.Equal(1, store.GetInt("late"));
        Assert.Contains(log.Messages, m => m.Contains(StorePath) && m.Contains("after it was closed"));
    }
}
