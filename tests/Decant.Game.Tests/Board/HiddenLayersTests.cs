/*
 * Checks that layers marked hidden keep their colour from the player while the rules still use it.
 * Hidden builds levels whose covered layers start hidden, the harness or rewards game plays them,
 * and Hiddens turns the tubes into a short text of ? and o that the first two tests compare. The
 * resume test runs two harnesses in turn over one in-memory store, so the hidden layers the second
 * one shows must have come through that store.
 */
using Decant.Engine.Platform;
using Decant.Game.Tests.Levels;

/// <summary>Layers drawn as unknown until they come to the top: shown by pours, kept by rewinds and resumes, never by a hint.</summary>
public class HiddenLayersTests
{
    /// <summary>Bottom to top; the layers under each top start hidden.</summary>
    static LevelData Hidden(params string[] tubes)
    {
        var level = GameHarness.Level(1, tubes);
        // The smallest y in a tube is its top layer, so whatever has a larger y is covered and
        // gets hidden.
        foreach (var t in level.ballDatas.GroupBy(b => b.startPosition.x))
            foreach (var b in t.Where(b => b.startPosition.y > t.Min(x => x.startPosition.y))) b.hidden = true;
        return level;
    }

    /// <summary>
    /// Slot 3 is the bottom and slot 0 the top, so the reversed range writes each tube bottom to
    /// top, like the level strings. An empty tube gives an empty string, which explains the
    /// trailing space in some expected texts.
    /// </summary>
    static string Hiddens(GameHarness h) => string.Join(" ", h.gamePlay.tubes.Select(t =>
        new string(Enumerable.Range(0, 4).Reverse().Where(i => t.waterLayers[i].targetVolume >= 1).Select(i => t.waterLayers[i].hidden ? '?' : 'o').ToArray())));

    [Fact]
    public void A_hidden_layer_is_drawn_as_unknown_until_it_comes_to_the_top_and_stays_shown_after_a_rewind()
    {
        using var h = new GameHarness();
        h.Load(Hidden("ABBA", "BAAB"), 40);

        Assert.Equal("???o ???o ", Hiddens(h));
        var layer = h.gamePlay.tubes[0].waterLayers[1];
        Assert.Equal(WaterLayer.HiddenTint, layer.shownTint);
        Assert.Equal(1, layer.colorID); // the rules know it all along

        h.TapTube(0); h.TapTube(2); h.Settle(); // the top A into the empty tube: the B under it shows
        Assert.Equal("??o ???o o", Hiddens(h));
        Assert.Equal(ThemeManager.ColorOf(1), h.gamePlay.tubes[0].waterLayers[1].shownTint);

        h.gamePlay._Rewind();
        Assert.Equal("??oo ???o ", Hiddens(h)); // what was seen is not forgotten
    }

    [Fact]
    public void A_resumed_board_keeps_which_layers_are_still_hidden()
    {
        var store = KeyValueStore.InMemory();
        var level = Hidden("ABBA", "BAAB");
        using (var h = new GameHarness(useStore: store))
        {
            h.Load(level, 40);
            h.TapTube(0); h.TapTube(2); h.Settle();
            h.gamePlay.KeepBoard();
            BoardResume.Flush(h.gamePlay);
            // Each pair is tube, then slot. Tube 0 gave away slot 0 and now shows slot 1, which
            // leaves 2 and 3; tube 1 is untouched and keeps 1 to 3.
            Assert.Contains("\"hidden\":[[0,2],[0,3],[1,1],[1,2],[1,3]]", store.GetString(StoredKeys.boardInPlay, ""));
        }
        using (var h = new GameHarness(useStore: store))
        {
            h.Load(level, 40);
            Assert.True(h.log.Contains("resumed"));
            Assert.Equal("??o ???o o", Hiddens(h));
        }
    }

    [Fact]
    public void A_kept_board_that_hides_a_layer_where_there_is_no_water_is_refused()
    {
        var level = Hidden("ABBA", "BAAB");
        var board = new SavedBoard
        {
            level = 40,
            levelHash = SavedBoard.HashOf(level),
            tubes = new[] { new[] { 0, 1, 1, 0 }, new[] { 1, 0, 0, 1 }, new[] { -1, -1, -1, -1 } },
            rewindRemain = 5,
            hidden = new[] { new[] { 2, 3 } },
        };

        // Check gives a reason to refuse, or null to accept. Pair 2, 3 is the bottom slot of the
        // empty tube; pair 0, 3 below holds water.
        Assert.Contains("no water", board.Check(level, 40, 16));
        board.hidden = new[] { new[] { 0, 3 } };
        Assert.Null(board.Check(level, 40, 16));
    }

    [Fact]
    public void A_hint_names_a_pour_and_shows_no_hidden_colour()
    {
        var level = Hidden("ABBA", "BAAB");
        using var g = new RewardsGame(startLevel: 4, levelsFolder: ProgressGame.Folder(RewardsGame.TwoColours, RewardsGame.TwoColours, RewardsGame.TwoColours, RewardsGame.TwoColours, level));
        // ToArray takes the picture now; left lazy, the query would run after the hint and compare
        // the board with itself.
        var before = g.gamePlay.tubes.SelectMany(t => t.waterLayers).Select(l => (l.hidden, l.shownTint)).ToArray();

        g.Tap(g.Control("Hint"));
        g.Await(() => Hint.instance.pending);

        Assert.NotNull(Hint.instance.shown);
        Assert.Equal(before, g.gamePlay.tubes.SelectMany(t => t.waterLayers).Select(l => (l.hidden, l.shownTint)).ToArray());
    }

    [Fact]
    public void The_level_that_brings_hidden_layers_in_says_what_they_are()
    {
        // Levels count from zero, so hiddenFrom plain levels put the first hidden one at index
        // hiddenFrom, where the game starts.
        var levels = Enumerable.Repeat(RewardsGame.TwoColours, CatalogueCurve.hiddenFrom).Append(Hidden("ABBA", "BAAB")).Append(Hidden("ABBA", "BAAB")).ToArray();
        using var g = new RewardsGame(startLevel: CatalogueCurve.hiddenFrom, levelsFolder: ProgressGame.Folder(levels));
        var text = g.gamePlay.tutorialText;

        Assert.True(text.gameObject.activeSelf);
        Assert.Equal(HiddenLayerIntro.text, text.text);

        g.gamePlay.LoadLevel(levels[^1], CatalogueCurve.hiddenFrom + 1);
        g.gamePlay.calculateSpace();
        Assert.False(text.gameObject.activeSelf); // once introduced, hidden layers come without a word
    }
}
