using Decant.Engine.Platform;
using Microsoft.Data.Sqlite;

/// <summary>
/// A stored level that does not read as a level (an edited or foreign save) is found again from what
/// does read: the board kept in play names its level, else the count of levels solved.
/// </summary>
public sealed class StoredLevelRecoveryTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("decant-recovery-").FullName;
    string StorePath => Path.Combine(_folder, KeyValueStore.DefaultFileName);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    public static TheoryData<string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var value in new[] { "'seven'", "5.5", "x'05'", "NULL", "1099511627776" })
            foreach (bool kept in new[] { true, false })
                cases.Add(value, kept ? "the kept board" : "the levels solved", kept);
        return cases;
    }

    void Poke(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unreadable_stored_level_is_found_again_from_what_reads(string value, string from, bool keptBoard)
    {
        using (var store = KeyValueStore.Open(StorePath))
        using (var g = new RewardsGame(store, startLevel: 5))
        {
            g.Pour(0, 1); // level 6 left with a pour on it
            BoardResume.Flush(g.gamePlay);
            Prefs.SetInt(StoredKeys.levelsSolved, 3);
            if (!keptBoard) Prefs.SetString(StoredKeys.boardInPlay, "");
        }
        Poke($"UPDATE kv SET value = {value} WHERE key = 'currentLevel'");

        using (var store = KeyValueStore.Open(StorePath))
        using (var g = new RewardsGame(store))
        {
            int expected = keptBoard ? 5 : 3;
            Assert.Equal(expected, g.gamePlay.level);
            Assert.Equal(expected, Prefs.GetInt(StoredKeys.currentLevel, -1)); // stored again as a number
            Assert.Equal(keptBoard ? 1 : 0, g.gamePlay.moves.Count);
            Assert.Contains(g.h.log.Messages, m => m.Contains($"the stored level cannot be read; level {expected + 1} is played") && m.Contains(keptBoard ? "kept in play" : "3 levels solved"));
            Assert.True(true, from);
        }
    }
}
