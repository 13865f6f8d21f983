using Decant.Engine.Platform;

/// <summary>
/// The win as the player meets it: it follows the board whatever the path (rewinds included),
/// and once it is decided nothing takes it back, loses its drops or keeps the speed-up.
/// </summary>
public class WonLevelTests
{
    /// <summary>A and B, two tubes short: tube 1 onto 0 fills A, 0 onto the empty 3 moves it, 1 onto 2 fills B.</summary>
    static readonly LevelData Shuffle = GameHarness.Level(1, "AAA", "BA", "BBB");

    [Fact]
    public void A_board_sorted_after_a_rewind_is_won_and_each_colour_pays_its_drops_once()
    {
        using var g = new RewardsGame();
        g.h.Load(Shuffle, level: 5);
        g.Pour(1, 0); // A fills tube 0: the first completion of A
        g.Pour(0, 3); // out of the full tube into the empty one
        g.gamePlay._Rewind(); // A back in tube 0, tube 3 empty again
        Assert.Equal("AAAA", g.h.Contents(0));
        Assert.Equal("", g.h.Contents(3));
        g.Pour(1, 2); // B fills tube 2: the board is sorted

        Assert.True(g.gamePlay.won, "the sorted board was not recognised as won");
        Assert.Equal(8, g.drops.collectAmount); // four for A, four for B: A's second completion paid nothing
        g.UntilFinishPanel();
        Assert.Equal(8, g.balance);
    }

    [Fact]
    public void A_rewind_that_takes_units_out_of_a_full_tube_leaves_it_unfinished()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "AAA", "BA", "BBB"));
        h.TapTube(1); h.TapTube(0); h.Settle(); // tube 0 full of A
        Assert.True(h.gamePlay.tubes[0].totalFinish);
        h.gamePlay._Rewind();
        Assert.False(h.gamePlay.tubes[0].totalFinish);
        Assert.True(h.gamePlay.tubes.All(t => !t.totalFinish || t.empty == 0));
    }

    public static TheoryData<string, Action<RewardsGame>> Reloads => new()
    {
        { "the restart control", g => g.Tap(g.Control("Restart")) },
        { "a tube skin chosen in the shop", g => g.gamePlay.SelectTube(1) },
        { "the level loaded again by any other path", g => g.data.LoadCurrentLevel() },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_reload_between_the_winning_pour_and_the_panel_waits_for_the_panel_and_the_drops(string story, Action<RewardsGame> reload)
    {
        using var g = new RewardsGame(startLevel: 2);
        g.Pour(0, 1);
        g.Pour(2, 0); // won: the panel opens 1.8 s after this pour
        Assert.True(g.gamePlay.winPending, story);
        reload(g);

        Assert.Equal("LEVEL 3", g.gamePlay.levelText.text); // the won board stays
        Assert.True(g.gamePlay.won);
        g.UntilFinishPanel();
        Assert.Equal("8", g.finish.waterDropText.text);
        Assert.Equal(8, g.balance);
        g.Run(1f);
        g.Tap(g.finish.nextBtn);
        Assert.Equal("LEVEL 4", g.gamePlay.levelText.text);
        g.Run(1f);
        Assert.False(g.finish.gameObject.activeSelf); // and no panel over the next level
        Assert.Equal(8, g.balance);
    }

    [Fact]
    public void Board_actions_stop_once_the_level_is_won()
    {
        using var g = new RewardsGame(startLevel: 2);
        g.Pour(0, 1);
        g.Pour(2, 0);
        Assert.True(g.gamePlay.winPending);
        var before = Enumerable.Range(0, g.gamePlay.tubes.Count).Select(g.h.Contents).ToArray();

        g.Tap(g.Control("Rewind"));
        g.Tap(g.Control("MoreTube"));

        Assert.Equal(before, Enumerable.Range(0, g.gamePlay.tubes.Count).Select(g.h.Contents).ToArray());
        Assert.Equal(5, g.gamePlay.rewindRemain); // no rewind was spent
        Assert.Equal(3, g.gamePlay.tubes.Count); // no extra tube, and no advertisement for one
        Assert.False(Quorbit.Ads.AdNetwork.screen?.Visible ?? false);
        Assert.Equal(3, Prefs.GetInt(StoredKeys.currentLevel));
    }

    [Fact]
    public void A_level_load_ends_the_speed_up()
    {
        using var h = new GameHarness();
        h.Load(GameHarness.Level(1, "AB", "B"));
        h.TapTube(0);
        h.TapTube(2);
        h.Frames(2);
        h.TapTube(2); // the receiver is busy: everything runs 2.5 times as fast
        Assert.Equal(2.5f, h.host.time.timeScale);

        h.Load(GameHarness.Level(1, "AB", "B")); // a restart: the pour's own end never comes
        Assert.Equal(1f, h.host.time.timeScale);
        Assert.Equal(1f / 60f, h.host.time.fixedDeltaTime, 6);
    }
}
