/*
 * Checks KeyValueStore against the SQLite database it leaves on disk: grouped writes, a kv table
 * of another shape, and values that are not 32-bit whole numbers. The tests plant or inspect rows
 * through a raw connection, opened only while no store is open, and then open a store afresh so
 * that what it reports comes from disk. Where messages matter, the LogCapture is opened before the
 * store, so those logged by Open are caught too.
 */
using Decant.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Decant.Engine.Tests.Platform;

/// <summary>The store's writes of several values in one step, tables of another shape and values no reader takes.</summary>
public sealed class StoreShapesAndStepsTests : IDisposable
{
    readonly TempFolder _folder = new();
    string StorePath => _folder.File("state.db");

    public void Dispose() => _folder.Dispose();

    static SqliteConnection Raw(string path)
    {
        // A pooled connection would keep the database open after Dispose, while these tests go on
        // to read its bytes or have the store move it.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Numbers_set_together_are_stored_together_or_not_at_all()
    {
        using (var store = KeyValueStore.Open(StorePath))
            store.SetInts(("currentLevel", 6), ("pendingDrops", 8));
        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(6, store.GetInt("currentLevel"));
            Assert.Equal(8, store.GetInt("pendingDrops"));
        }

        // the second write refused inside the step: the first is not in the file either
        using (var raw = Raw(StorePath))
            Exec(raw, "CREATE TRIGGER refuse BEFORE UPDATE ON kv WHEN NEW.key = 'pendingDrops' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        using (var log = new LogCapture())
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInts(("currentLevel", 7), ("pendingDrops", 16));
            // SetInts reports the failure in the log, naming both keys, and does not throw.
            Assert.Contains(log.Messages, m => m.Contains("'currentLevel', 'pendingDrops'") && m.Contains("refused"));
        }
        using (var raw = Raw(StorePath))
        {
            Exec(raw, "DROP TRIGGER refuse");
            using var cmd = raw.CreateCommand();
            // Read past the store, so a value it merely holds in memory cannot pass for a saved
            // one. 6 is the level from the first step, not the refused 7; SQLite integers come
            // back as long, hence 6L.
            cmd.CommandText = "SELECT value FROM kv WHERE key = 'currentLevel'";
            Assert.Equal(6L, cmd.ExecuteScalar());
        }
    }

    /// <summary>
    /// Without a unique key, SQLite rejects an upsert that names key as its conflict target. With
    /// owner NOT NULL and no default, an insert giving only key and value fails.
    /// </summary>
    public static TheoryData<string, string> OtherShapes => new()
    {
        { "no primary key", "CREATE TABLE kv (key TEXT, value)" },
        { "an extra column every row must fill", "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value, owner TEXT NOT NULL)" },
    };

    [Theory, MemberData(nameof(OtherShapes))]
    public void A_kv_table_that_would_refuse_every_write_is_moved_aside_and_what_reads_is_kept(string what, string create)
    {
        using (var raw = Raw(StorePath))
        {
            Exec(raw, create + "; PRAGMA user_version = 1");
            // The shape with an owner column needs a third value in each row.
            Exec(raw, create.Contains("owner")
                ? "INSERT INTO kv VALUES ('currentLevel', 41, 'me'), ('waterDrop', 300, 'me')"
                : "INSERT INTO kv VALUES ('currentLevel', 41), ('waterDrop', 300)");
        }
        // Taken after the raw connection has closed and before the store opens, so it is the exact
        // content the moved copy must still have.
        byte[] original = File.ReadAllBytes(StorePath);
        using var log = new LogCapture();

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Null(store.NotSavedReason);
            Assert.Equal(41, store.GetInt("currentLevel"));
            Assert.Equal(300, store.GetInt("waterDrop"));
            store.SetInt("currentLevel", 42);
        }
        Assert.DoesNotContain(log.Messages, m => m.Contains("saving"));
        Assert.Contains(log.Messages, m => m.Contains("cannot be written") && m.Contains("moved it aside"));
        // SQLite's -wal and -shm companions may share the prefix, so they are left out and just
        // the database is counted.
        var aside = Directory.GetFiles(_folder.Path, "state.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0])); // kept as it was

        // Opening again shows that the replacement is on disk: 42 was written after the move, and
        // 300 was carried over from the old table.
        using var again = KeyValueStore.Open(StorePath);
        Assert.Equal(42, again.GetInt("currentLevel"));
        Assert.Equal(300, again.GetInt("waterDrop"));
        Assert.True(true, what);
    }

    /// <summary>
    /// The second item is an SQL literal spliced into the INSERT, so '12' keeps its quotes to be a
    /// text. 1099511627776 is 2 to the power 40: it fits SQLite's 64-bit integer but not an int.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "a text", "'12'" },
        { "a decimal number", "1.5" },
        { "a blob", "x'0c'" },
        { "a null", "NULL" },
        { "a number past 32 bits", "1099511627776" },
    };

    [Theory, MemberData(nameof(Unreadable))]
    public void A_value_no_whole_number_reader_takes_is_known_as_such_until_it_is_written(string what, string value)
    {
        // Seeding through the store creates the kv table for the raw insert, and leaves
        // levelsSolved as a readable value to compare with.
        using (var seed = KeyValueStore.Open(StorePath)) seed.SetInt("levelsSolved", 9);
        using (var raw = Raw(StorePath)) Exec(raw, $"INSERT INTO kv VALUES ('currentLevel', {value})");

        using var store = KeyValueStore.Open(StorePath);
        Assert.True(store.HoldsUnreadableInt("currentLevel"), what);
        // GetInt gives 0 here, which looks the same as a stored 0; HoldsUnreadableInt is what
        // tells the two apart.
        Assert.Equal(0, store.GetInt("currentLevel"));
        Assert.False(store.HoldsUnreadableInt("levelsSolved"));
        Assert.False(store.HoldsUnreadableInt("absent"));
        // Writing a whole number replaces the odd value, so the key counts as readable at once,
        // without reopening the store.
        store.SetInt("currentLevel", 9);
        Assert.False(store.HoldsUnreadableInt("currentLevel"));
    }
}
