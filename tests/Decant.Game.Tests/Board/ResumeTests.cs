using Decant.Engine.Platform;

/// <summary>The board in play is kept after every settled pour and put back at the next start, only where it belongs.</summary>
public class ResumeTests
{
    const int LevelIndex = 7;
    /// <summary>
    /// Contents are written bottom to top: tubes 0 and 1 start full, tubes 2 and 3 empty. The tests
    /// use this both to play and as the expected board after a fresh start.
    /// </summary>
    static LevelData Start() => GameHarness.Level(2, "AABB", "BBAA");

    /// <summary>What the store holds once the board's writer has caught up.</summary>
    static string Kept(GameHarness h, KeyValueStore store)
    {
        BoardResume.Flush(h.gamePlay);
        // The default makes an absent key read the same as a cleared one, so the tests compare
        // with the empty text to say that nothing is kept.
        return store.GetString(StoredKeys.boardInPlay, "");
    }

    static string[] Board(GameHarness h) => h.gamePlay.tubes.Select((_, i) => h.Contents(i)).ToArray();

    /// <summary>Plays two pours, one rewind and the extra tube on level 7, then closes the game; the store holds what was kept.</summary>
    static KeyValueStore PlayAndQuit(out string[] board)
    {
        var store = KeyValueStore.InMemory();
        using var h = new GameHarness(useStore: store);
        h.Load(Start(), LevelIndex);
        h.TapTube(0); h.TapTube(2); h.Settle();   // BB into the first empty
        h.TapTube(1); h.TapTube(3); h.Settle();   // AA into the second
        h.TapTube(2); h.TapTube(1); h.Settle();   // BB back onto tube 1's BB
        h.gamePlay._Rewind();                       // the last pour undone: 4 rewinds left
        h.gamePlay.AddExtraTube();                  // as the rewarded ad does
        h.gamePlay.calculateSpace();
        h.gamePlay.KeepBoard();
        board = Board(h);
        Assert.Equal(new[] { "AA", "BB", "BB", "AA", "" }, board);
        BoardResume.Flush(h.gamePlay); // the writer caught up, as the game waits for it on every way out
        return store;
    }

    [Fact]
    public void The_next_start_puts_back_the_tubes_the_rewinds_the_extra_tube_and_the_history()
    {
        var store = PlayAndQuit(out var board);
        using var h = new GameHarness(useStore: store);
        h.Load(Start(), LevelIndex);
        var gp = h.gamePlay;
        Assert.Equal(board, Board(h));
        Assert.Equal(4, gp.rewindRemain);
        Assert.True(gp.addedMoreTube);
        Assert.Equal(5, gp.tubes.Count);
        Assert.Equal(gp.tubes[4].transform.position, gp.tubes[4].idlePos); // laid out with the board
        Assert.True(h.log.Contains("resumed"));

        // the history came along: two rewinds lead back to the start
        gp._Rewind(); gp._Rewind();
        // The first rewind returns AA to tube 1 and the second returns BB to tube 0. The extra
        // tube is not part of the history, so the fifth, empty entry stays, and the rewinds drop
        // from 4 to 2.
        Assert.Equal(new[] { "AABB", "BBAA", "", "", "" }, Board(h));
        Assert.Equal(2, gp.rewindRemain);

        // and the game goes on from there: a pour is kept again
        h.TapTube(0); h.TapTube(2); h.Settle();
        var again = SavedBoard.Parse(Kept(h, store), out _);
        // Both old moves were undone, so the new pour is the only one in the kept history.
        Assert.Single(again.moves);
    }

    [Fact]
    public void A_restart_or_a_win_forgets_the_kept_board()
    {
        var store = PlayAndQuit(out _);
        using (var h = new GameHarness(useStore: store))
        {
            h.Load(Start(), LevelIndex);
            // The load above puts the kept board back; loading the same level again within the
            // same game counts as a restart and must empty the store.
            h.gamePlay.LoadLevel(Start(), LevelIndex); // restart
            Assert.Equal("", Kept(h, store));
        }
        using (var h = new GameHarness(useStore: store))
        {
            h.Load(Start(), LevelIndex);
            Assert.Equal(new[] { "AABB", "BBAA", "", "" }, Board(h));
            Assert.Equal(GamePlay.RewindsPerLevel, h.gamePlay.rewindRemain);
        }

        var won = KeyValueStore.InMemory();
        using (var h = new GameHarness(useStore: won))
        {
            h.Load(GameHarness.Level(1, "AAAB", "BBBA"), LevelIndex);
            h.TapTube(0); h.TapTube(2); h.Settle(); // B out: kept
            // Shows that a board was really kept midway, so the empty store at the end is the work
            // of the win.
            Assert.NotEqual("", Kept(h, won));
            h.TapTube(1); h.TapTube(0); h.Settle(); // AAAA
            h.TapTube(2); h.TapTube(1); h.Settle(); // BBBB: won
            Assert.True(h.gamePlay.won);
            Assert.Equal("", Kept(h, won));
        }
    }

    /// <summary>
    /// Each row edits the JSON that PlayAndQuit leaves. A tube is listed from the mouth, with -1
    /// for an empty slot and 0 for A, so AA reads [-1,-1,0,0]; tubes 0 and 3 both hold AA, and a
    /// replacement of that text hits both. The last tube is the empty extra one. In the history a
    /// slot is a tube and slot pair, so [9,0] points to a tube that does not exist.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage() => new()
    {
        { "not JSON", _ => "{\"v\":1,\"tubes\":[[0,0" },
        { "another format", j => j.Replace("\"v\":1", "\"v\":9") },
        { "a tube too few", j => j.Replace(",[-1,-1,-1,-1]]", "]") },
        { "a colour past the palette", j => j.Replace("[-1,-1,0,0]", "[-1,-1,0,77]") },
        { "water over an empty slot", j => j.Replace("[-1,-1,0,0]", "[0,-1,-1,0]") },
        { "too many rewinds", j => j.Replace("\"rewinds\":4", "\"rewinds\":40") },
        { "a history that does not lead back", j => j.Replace("\"c\":1", "\"c\":0") },
        { "a slot off the board", j => j.Replace("[[0,0],[0,1]]", "[[9,0],[0,1]]") },
        { "a history thrown away", j => System.Text.RegularExpressions.Regex.Replace(j, "\"moves\":\\[.*\\]", "\"moves\":[]") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_kept_board_falls_back_to_the_level_start_with_a_log_line(string what, Func<string, string> damage)
    {
        var store = PlayAndQuit(out _);
        string kept = store.GetString(StoredKeys.boardInPlay, "");
        string damaged = damage(kept);
        // A replacement that finds no match returns the text unchanged, and the test would then
        // resume an intact board; this stops it with a clear message if the saved format changes.
        Assert.True(damaged != kept, $"the fixture did not damage the board ({what}): {kept}");
        store.SetString(StoredKeys.boardInPlay, damaged);

        using var h = new GameHarness(useStore: store);
        h.Load(Start(), LevelIndex);
        Assert.Equal(new[] { "AABB", "BBAA", "", "" }, Board(h));
        Assert.Equal(GamePlay.RewindsPerLevel, h.gamePlay.rewindRemain);
        Assert.False(h.gamePlay.addedMoreTube);
        Assert.Empty(h.gamePlay.moves);
        Assert.True(h.log.Contains("starts afresh"), what);
        // The rejected text is also removed from the store, so a later start does not meet it
        // again.
        Assert.Equal("", Kept(h, store));
    }

    [Fact]
    public void A_kept_board_with_the_extra_tube_on_the_first_level_which_never_offers_it_starts_afresh()
    {
        var store = KeyValueStore.InMemory();
        using (var first = new GameHarness(useStore: store))
        {
            first.Load(Start(), 0);
            first.TapTube(0); first.TapTube(2); first.Settle();
            first.gamePlay.AddExtraTube(); // only an edited save gets here: the first level refuses the extra tube
            first.gamePlay.calculateSpace();
            first.gamePlay.KeepBoard();
            BoardResume.Flush(first.gamePlay);
        }

        using var h = new GameHarness(useStore: store);
        h.Load(Start(), 0);
        Assert.False(h.gamePlay.addedMoreTube);
        // The kept board is refused as a whole: the pour from tube 0 into tube 2 is dropped along
        // with the extra tube.
        Assert.Equal(new[] { "AABB", "BBAA", "", "" }, Board(h));
        Assert.True(h.log.Contains("which the first level never offers"));
    }

    public static TheoryData<string, LevelData, int> Strangers() => new()
    {
        { "the same level number in a new catalogue", GameHarness.Level(2, "ABAB", "BABA"), LevelIndex },
        { "the same board under another number", Start(), LevelIndex + 1 },
        { "the document changed by one more empty tube", GameHarness.Level(3, "AABB", "BBAA"), LevelIndex },
    };

    [Theory]
    [MemberData(nameof(Strangers))]
    public void A_kept_board_is_never_put_on_a_level_it_does_not_belong_to(string what, LevelData level, int index)
    {
        var store = PlayAndQuit(out _);
        using var h = new GameHarness(useStore: store);
        h.Load(level, index);
        for (int t = 0; t < level.totalTubes; t++)
        {
            // Slot 3 is the bottom, so ordering by falling y spells the tube bottom to top, as
            // Contents does: A at 3 and 2 with B at 1 and 0 gives AABB.
            var expected = string.Concat(level.ballDatas.Where(b => b.startPosition.x == t).OrderByDescending(b => b.startPosition.y).Select(b => (char)('A' + b.colorID)));
            Assert.Equal(expected, h.Contents(t));
        }
        Assert.Equal(level.totalTubes, h.gamePlay.tubes.Count);
        Assert.Empty(h.gamePlay.moves);
        Assert.True(h.log.Contains("another level"), what);
    }

    /// <summary>The kept board as this build writes it, and as a build before the paid colours and held tubes did.</summary>
    public static TheoryData<string, Func<string, string>> Formats() => new()
    {
        { "as kept now", j => j },
        { "kept before its paid colours and held tubes were", j => System.Text.RegularExpressions.Regex.Replace(j, ",\"(paid|held)\":\\[[^\\]]*\\]", "") },
    };

    static KeyValueStore Leave(LevelData level, Action<GameHarness> play, Func<string, string> format)
    {
        var store = KeyValueStore.InMemory();
        using (var h = new GameHarness(useStore: store))
        {
            h.Load(level, LevelIndex);
            play(h);
            h.Run(1.5f); // the drops of a finished colour reach the counter
            string kept = Kept(h, store);
            string written = format(kept);
            Assert.True(written == kept || !written.Contains("paid"), "the older form still names its paid colours");
            store.SetString(StoredKeys.boardInPlay, written);
        }
        return store;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_board_left_after_the_pour_that_finished_a_tube_is_won_when_resumed_and_keeps_its_drops(string what, Func<string, string> format)
    {
        var level = GameHarness.Level(0, "AAAB", "BBB", "A");
        var store = Leave(level, h => { h.TapTube(0); h.TapTube(1); h.Settle(); }, format); // BBBB: finished, four drops
        using var h = new GameHarness(useStore: store);
        h.Load(level, LevelIndex);
        Assert.True(h.gamePlay.tubes[1].complete, what);
        Assert.Equal(4, WaterDropCollect.instance.collectAmount); // the tally came back with the board

        h.TapTube(2); h.TapTube(0); h.Settle(); // AAAA: every tube finished
        Assert.True(h.gamePlay.won, what);
        h.Run(1.5f);
        Assert.Equal(8, WaterDropCollect.instance.collectAmount); // the finished colour is not paid twice
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_tube_full_since_the_level_was_set_still_counts_only_once_refilled_after_a_resume(string what, Func<string, string> format)
    {
        var level = GameHarness.Level(1, "AAAA", "BBBB");
        var store = Leave(level, h => { h.TapTube(0); h.TapTube(2); h.Settle(); }, format); // AAAA moved to the empty tube
        using var h = new GameHarness(useStore: store);
        h.Load(level, LevelIndex);
        var gp = h.gamePlay;
        Assert.Equal(new[] { "", "BBBB", "AAAA" }, Board(h));
        Assert.True(gp.tubes[2].complete);
        Assert.False(gp.tubes[1].complete, what); // still as the level set it: not finished yet
        gp.CheckWin();
        Assert.False(gp.won);

        h.TapTube(1); h.TapTube(0); h.Settle(); // BBBB poured out and into the emptied tube
        Assert.True(gp.won, what);
    }

    [Fact]
    public void The_writer_stores_the_newest_state_and_a_clear_after_a_keep_wins()
    {
        var store = KeyValueStore.InMemory();
        using var h = new GameHarness(useStore: store);
        h.Load(Start(), LevelIndex);
        var gp = h.gamePlay;
        h.TapTube(0); h.TapTube(2); h.Settle();
        // All fifty keeps hold the same board with one pour, so exactly one move must be read
        // back.
        for (int i = 0; i < 50; i++) gp.KeepBoard(); // a burst of keeps while the writer is busy
        Assert.Single(SavedBoard.Parse(Kept(h, store), out _).moves);

        gp.KeepBoard();
        // The keep just before may still be waiting to be written; it must not land after the
        // clear and bring the board back.
        gp.saver.Clear();
        Assert.Equal("", Kept(h, store));
    }
}
