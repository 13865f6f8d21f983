/*
 * Plays whole levels through the game scene and checks what reaches the screen and the store. Most
 * tests open a RewardsGame at a level, pour 0 to 1 and 2 to 0 for a win in two, then read
 * PlayRecords, the stored keys or a panel. Some fill the store beforehand, to see how bad or known
 * values are read. Counts are gathered in PlayRecords and written later, so the moment at which a
 * stored key is read matters.
 */
using Decant.Engine.Input;
using Decant.Engine.Platform;

/// <summary>Par and best, the level select's replays and the statistics, played through the real game scene.</summary>
public class ProgressFlowTests
{
    static readonly LevelData TwoColours = RewardsGame.TwoColours;

    [Fact]
    public void A_win_shows_pours_against_par_and_stores_the_best_and_the_statistics()
    {
        using var g = new RewardsGame(startLevel: 4);
        g.AwaitPars();
        Assert.Equal(2, ParKeeper.ParOf(g.gamePlay.levelData));
        Assert.Equal(0, g.gamePlay.levelData.par); // the record stays as its document wrote it

        // The first pour finishes one colour and the second wins, so the level is solved at its
        // par of 2.
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();

        Assert.Equal("2 POURS  ·  PAR 2", g.finish.poursText.text);
        Assert.True(g.finish.parStar.gameObject.activeSelf);
        Assert.Equal(2, PlayRecords.BestOf(4));
        Assert.Equal(5, PlayRecords.levelsSolved); // the four levels below the current one, and this one
        Assert.Equal(1, PlayRecords.levelsAtPar);
        Assert.Equal(2, Prefs.GetInt(StoredKeys.poursMade)); // written with the win
    }

    [Fact]
    public void An_edited_saves_negative_counts_read_as_zero_and_a_negative_best_as_never_won()
    {
        // The values are stored before the game opens, so it meets them as it would a save edited
        // by hand.
        var store = KeyValueStore.InMemory();
        store.SetInt(StoredKeys.levelsSolved, -5);
        store.SetInt(StoredKeys.levelsAtPar, -1);
        store.SetInt(StoredKeys.poursMade, int.MaxValue);
        store.SetInt(StoredKeys.rewindsUsed, int.MinValue);
        store.SetInt(StoredKeys.dailyStreak, -3);
        // The last win is set to today so that the streak has not lapsed: the 0 expected below can
        // then come only from the negative count.
        store.SetInt(StoredKeys.dailyLastWon, DailyPuzzle.today.DayNumber);
        store.SetInt(StoredKeys.bestPours + 4, -7);
        using var g = new RewardsGame(store, startLevel: 4);
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();

        Assert.Equal(2, PlayRecords.BestOf(4)); // the first real win is the best
        // The stored -5 reads as 0, so this win makes 1. The four levels below are not credited
        // here, unlike on a store with no count.
        Assert.Equal(1, PlayRecords.levelsSolved);
        Assert.Equal(1, PlayRecords.levelsAtPar); // counted once, from 0
        Assert.Equal(int.MaxValue, Prefs.GetInt(StoredKeys.poursMade)); // stops at the largest, never wraps
        Assert.Equal(0, DailyPuzzle.streak);
        var stats = RewardsGame.Find(g.h.host.activeScene, "Popups/" + ProgressScreensBuilder.StatsName).GetComponent<StatsPanel>();
        // The panel is not opened in this test, so its texts are filled by hand before they are
        // read.
        stats.Refresh();
        Assert.Equal(("0", "0"), (stats.rewinds.text, stats.streak.text));
        Assert.Single(g.h.log.Messages, m => m.Contains($"stored {StoredKeys.rewindsUsed} {int.MinValue} is outside 0 to"));
    }

    [Fact]
    public void Pours_rewound_do_not_count_against_par_but_count_in_the_statistics()
    {
        using var g = new RewardsGame(startLevel: 4);
        // Three pours are made and one is taken back: 2 count for the best, 3 for the statistics,
        // along with 1 rewind.
        g.Pour(0, 1);
        g.gamePlay._Rewind();
        g.Pour(0, 1);
        g.Pour(2, 0);
        g.UntilFinishPanel();

        Assert.Equal(2, PlayRecords.BestOf(4));
        Assert.Equal(3, Prefs.GetInt(StoredKeys.poursMade));
        Assert.Equal(1, Prefs.GetInt(StoredKeys.rewindsUsed));
    }

    [Fact]
    public void A_replay_from_the_level_select_keeps_the_current_level_and_gives_no_drops_twice()
    {
        using var g = new RewardsGame(startLevel: 4);
        g.Tap(g.TopButton("Levels"));
        var select = g.Panel(ProgressScreensBuilder.LevelSelectName).GetComponent<LevelSelect>();
        Assert.Equal(0, select.page);
        // On page 0 a tile's index is its level, so tile 4 is the player's own and the last that
        // can be pressed.
        Assert.True(select.tiles[4].button.interactable);
        Assert.False(select.tiles[5].button.interactable); // not reached yet
        g.Tap(select.tiles[2].button);
        Assert.Equal(PlayKind.Replay, g.gamePlay.playKind);
        Assert.Equal(2, g.gamePlay.level);

        // A pour first, so that the restart has something to undo.
        g.Pour(0, 1);
        g.Tap(g.Control("Restart")); // restarts the replay, not the player's level
        Assert.Equal(2, g.gamePlay.level);
        Assert.Equal(PlayKind.Replay, g.gamePlay.playKind);
        g.Pour(0, 1);
        g.Pour(2, 0);
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();

        // Nothing that belongs to progress may move: the level stays at 4 and no drops are
        // gathered or paid. The best and the count of levels at par do change, as level 2 had no
        // best before.
        Assert.Equal(4, Prefs.GetInt(StoredKeys.currentLevel));
        Assert.Equal(0, g.balance);
        Assert.Equal(0, g.drops.collectAmount);
        Assert.False(g.finish.offered);
        Assert.Equal(FinishPanel.NoDropsCaption, g.finish.captionText.text);
        Assert.Equal(2, PlayRecords.BestOf(2));
        Assert.Equal(4, PlayRecords.levelsSolved); // solved before, not again
        Assert.Equal(1, PlayRecords.levelsAtPar);

        // The panel needs a moment before its next button can be tapped.
        g.Run(1f);
        g.Tap(g.finish.nextBtn);
        Assert.Equal(4, g.gamePlay.level); // back to the player's level
        Assert.Equal(PlayKind.Progress, g.gamePlay.playKind);
    }

    [Fact]
    public void The_level_select_plays_the_players_own_level_as_progress()
    {
        using var g = new RewardsGame(startLevel: 4);
        g.Tap(g.TopButton("Levels"));
        var select = g.Panel(ProgressScreensBuilder.LevelSelectName).GetComponent<LevelSelect>();
        g.Tap(select.tiles[4].button);
        g.Pour(0, 1);
        g.Pour(2, 0);

        Assert.Equal(PlayKind.Progress, g.gamePlay.playKind);
        // Stored with the win itself: the finish panel has not been waited for, nor its next
        // button pressed.
        Assert.Equal(5, Prefs.GetInt(StoredKeys.currentLevel));
        // The same two pours gather no drops in a replay; here, as progress, they do.
        Assert.Equal(8, g.drops.collectAmount);
    }

    [Fact]
    public void The_level_select_pages_through_every_level_reached()
    {
        var store = KeyValueStore.InMemory();
        // Bests are stored per level, counted from 0, so this one belongs to the level shown as
        // 22.
        store.SetInt(StoredKeys.bestPours + 21, 3);
        using var g = new RewardsGame(store, startLevel: 25);
        g.Tap(g.TopButton("Levels"));
        var select = g.Panel(ProgressScreensBuilder.LevelSelectName).GetComponent<LevelSelect>();
        g.AwaitPars();
        g.Frames(1);

        Assert.Equal(1, select.page); // opens on the page of the player's level
        Assert.Equal(2, LevelSelect.pageCount);
        // A page holds twenty tiles: tile 1 of page 1 is level 21 counted from 0, shown as 22, and
        // the player's level 25 is tile 5.
        Assert.Equal("22", select.tiles[1].number.text);
        int par = ParKeeper.ParOf(g.data.levelDatas[21]);
        Assert.True(par > 0);
        Assert.Equal($"3 / {par}", select.tiles[1].detail.text);
        Assert.Equal("PLAY", select.tiles[5].detail.text);
        Assert.False(select.next.interactable);
        g.Tap(select.previous);
        Assert.Equal(0, select.page);
        Assert.Equal("1", select.tiles[0].number.text);
        // Already on the first page, so there is nothing to go back to.
        Assert.False(select.back10.interactable);
        g.Tap(select.forward10); // ten pages on, but no further than the last page reached
        Assert.Equal(1, select.page);
    }

    [Fact]
    public void The_statistics_panel_shows_what_is_stored()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(StoredKeys.levelsSolved, 12);
        store.SetInt(StoredKeys.levelsAtPar, 7);
        store.SetInt(StoredKeys.poursMade, 1234);
        store.SetInt(StoredKeys.hintsUsed, 3);
        // That is 7500 seconds, read below as 2 h 05 min, with the minutes padded to two digits.
        store.SetInt(StoredKeys.secondsPlayed, 2 * 3600 + 5 * 60);
        using var g = new RewardsGame(store, startLevel: 4);
        g.Tap(g.TopButton("Levels"));
        g.Tap((Decant.Engine.Ui.RectTransform)RewardsGame.Find(g.h.host.activeScene, "Panels/" + ProgressScreensBuilder.LevelSelectName + "/Card/Stats").transform);

        var stats = RewardsGame.Find(g.h.host.activeScene, "Popups/" + ProgressScreensBuilder.StatsName).GetComponent<StatsPanel>();
        Assert.Equal("12", stats.solved.text);
        Assert.Equal("7", stats.atPar.text);
        Assert.Equal("1,234", stats.pours.text);
        Assert.Equal("3", stats.hints.text);
        Assert.StartsWith("2 h 05 min", stats.timePlayed.text);
    }

    /// <summary>
    /// Each unit drops what is left over: 61 seconds read as 1 min, while a full hour still shows
    /// its minutes as 00.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59, "59 s")]
    [InlineData(61, "1 min")]
    [InlineData(3600, "1 h 00 min")]
    public void Time_played_reads_in_the_largest_sensible_unit(int seconds, string text) =>
        Assert.Equal(text, StatsPanel.Duration(seconds));

    [Fact]
    public void Counts_made_during_play_are_written_when_the_board_changes_and_once_a_minute_not_on_every_pour()
    {
        using var g = new RewardsGame(startLevel: 4);
        g.Frames(1);
        // Some time may already have been stored, so the check below measures the increase and not
        // the total.
        int seconds = Prefs.GetInt(StoredKeys.secondsPlayed);

        g.Pour(0, 1);
        Assert.Equal(0, Prefs.GetInt(StoredKeys.poursMade));
        Assert.Equal(1, PlayRecords.instance.poursMade); // counted, not yet written

        // One second past the interval, so that the timed write has surely happened.
        g.Run(PlayRecords.FlushSeconds + 1f);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.poursMade));
        // A second either way is allowed, since whole seconds are stored and the write need not
        // fall exactly on the interval.
        Assert.InRange(Prefs.GetInt(StoredKeys.secondsPlayed) - seconds, (int)PlayRecords.FlushSeconds - 1, (int)PlayRecords.FlushSeconds + 1);

        // The rewind is only counted at this point. The two frames after the restart are far short
        // of a minute, so its being stored must come from the new board.
        g.gamePlay._Rewind();
        g.Tap(g.Control("Restart")); // a board comes: written at once
        g.Frames(2);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.rewindsUsed));
    }
}
