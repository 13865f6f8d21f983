using Decant.Engine.Platform;

/// <summary>A save file that can be read but not written: the progress is played, and the player is told once.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("decant-readonly-").FullName;
    string Save => Path.Combine(_folder, "state.db");

    public void Dispose() { try { Directory.Delete(_folder, true); } catch (IOException) { } }

    /// <summary>A save at level 5 with 30 drops, whose journal's place is taken so nothing can be written beside it.</summary>
    KeyValueStore ReadOnlySave()
    {
        using (var s = KeyValueStore.Open(Save))
        {
            s.SetInt(StoredKeys.currentLevel, 5);
            s.SetInt(StoredKeys.waterDrop, 30);
        }
        Directory.CreateDirectory(Save + "-wal");
        return KeyValueStore.Open(Save);
    }

    [Fact]
    public void The_stored_progress_is_played_and_the_player_is_told_once_that_it_cannot_be_saved()
    {
        using var store = ReadOnlySave();
        var bytes = File.ReadAllBytes(Save);
        using (var g = new RewardsGame(store))
        {
            Assert.Equal("LEVEL 6", g.gamePlay.levelText.text);
            Assert.Equal(30, g.balance);
            g.Frames(1);
            Assert.True(g.Drawn(SaveNotice.Message), "the notice is not on screen");

            g.Pour(0, 1);
            g.Pour(2, 0); // a win moves the level on, in memory
            g.Run(SaveNotice.ShowSeconds);
            Assert.False(g.Drawn(SaveNotice.Message), "the notice did not go");
        }
        using (var again = new RewardsGame(store)) // the game scene built again in the same run
        {
            again.Frames(1);
            Assert.False(again.Drawn(SaveNotice.Message), "the player was told twice");
        }
        Assert.Equal(bytes, File.ReadAllBytes(Save));
    }

    [Fact]
    public void A_save_that_works_shows_no_notice()
    {
        using var store = KeyValueStore.Open(Save);
        using var g = new RewardsGame(store);
        g.Frames(1);
        Assert.False(g.Drawn(SaveNotice.Message));
    }
}
