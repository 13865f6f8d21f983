/*
 * Checks the board model by comparison rather than by fixed answers. Seeded random games are
 * played in step on the model and on a reference game, comparing amounts, positions and wins turn
 * by turn, with rewinds mixed in. A second random run turns the model's snapshot into the solver's
 * packed board and compares the two. Between them stand small hand-made boards for what random
 * play does not single out: tubes full at load, a fill still running and hidden units.
 */
using Decant.Game.Tests.Levels;

namespace Decant.Game.Tests.Puzzle;

/// <summary>
/// The board model against the reference game of the tests, which takes the rules literally and
/// shares no code with it; and the solver's packed board against the model.
/// </summary>
public class BoardModelTests
{
    /// <summary>
    /// Sorting the units by ordinal order makes two positions equal whatever order their units are
    /// listed in. The marks after the bar stay in tube order: "0.0=1 0.1=1 | -*" ends with the
    /// second tube complete.
    /// </summary>
    static string Units(LevelData position, bool[] completed) =>
        string.Join(" ", position.ballDatas.Select(b => $"{b.startPosition.x}.{b.startPosition.y}={b.colorID}").OrderBy(s => s, StringComparer.Ordinal))
        + " | " + string.Join("", completed.Select(c => c ? '*' : '-'));

    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 5, 1)]
    [InlineData(4, 6, 2)]
    public void Random_play_pours_undoes_and_wins_as_the_reference_game_does(int seed, int colours, int empty)
    {
        // Boards, rewinds and pours draw from this one generator, so a failing row replays
        // exactly, and one more or one fewer draw changes every later game of the row.
        var rng = new Random(seed);
        for (int game = 0; game < 20; game++)
        {
            var level = Boards.Random(rng, colours, empty);
            var model = BoardModel.From(level);
            var reference = new ReferenceGame(level);
            // One entry per pour still standing. Pouring in the reference yields a new game, so
            // the old one can be kept whole; the model changes in place, so only its text is kept.
            var history = new Stack<(ReferenceGame before, string units)>();
            for (int turn = 0; turn < 60; turn++)
            {
                // Amounts of 0 are compared too, so a pour that one side refuses and the other
                // allows fails here.
                for (int i = 0; i < model.tubes.Count; i++)
                    for (int j = 0; j < model.tubes.Count; j++)
                        if (i != j) Assert.Equal(reference.PourableAmount(i, j), model.tubes[i].PourableAmount(model.tubes[j]));
                var pours = reference.Pours().ToList();
                if (pours.Count == 0) break;
                // now and then a rewind, which must put back exactly the position before the pour
                if (history.Count > 0 && rng.Next(5) == 0)
                {
                    Assert.NotNull(model.Undo());
                    var (before, units) = history.Pop();
                    reference = before;
                    // The text carries the completion marks as well, so an undo that restored the
                    // units but not the marks would fail.
                    Assert.Equal(units, Units(model.Snapshot(out var c), c));
                    continue;
                }
                var (g, r) = pours[rng.Next(pours.Count)];
                // Must come before the model pours. Arguments are evaluated left to right, so
                // Snapshot has filled "done" by the time it is passed on.
                history.Push((reference, Units(model.Snapshot(out var done), done)));
                Assert.Equal(reference.PourableAmount(g, r), model.Pour(g, r));
                reference = reference.Pour(g, r);
                Assert.Equal(Units(reference.ToPosition(out var refDone), refDone), Units(model.Snapshot(out var modelDone), modelDone));
                Assert.Equal(reference.IsWon(), model.IsWon());
                Assert.Equal(history.Count, model.moves.Count);
                if (reference.IsWon()) break;
            }
        }
    }

    /// <summary>
    /// The second row also has a full tube, ABBB, yet none is held: a full tube of two colours does
    /// not count.
    /// </summary>
    [Theory]
    [InlineData("AAAA BBBB ....", 2, false)]  // full at load: held, not complete, no win
    [InlineData("AAB. ABBB ....", 0, false)]
    public void A_tube_full_at_load_counts_only_after_a_refill(string board, int held, bool won)
    {
        var model = BoardModel.From(Boards.Level(board));
        Assert.Equal(held, model.tubes.Count(t => t.heldSinceSetUp));
        Assert.Equal(won, model.IsWon());
        Assert.All(model.tubes, t => Assert.False(t.complete));
    }

    /// <summary>
    /// The same four units in one tube are no win before the pour, a win after it and none after
    /// the undo, so the outcome hangs on the held mark and not on the colours.
    /// </summary>
    [Fact]
    public void A_held_tube_poured_out_and_back_is_complete_and_wins()
    {
        var model = BoardModel.From(Boards.Level("AAAA ...."));
        Assert.False(model.IsWon());
        Assert.Equal(4, model.Pour(0, 1)); // the whole run moves: the tube it fills was never set up
        Assert.True(model.tubes[1].complete);
        Assert.True(model.IsWon());
        model.Undo();
        Assert.False(model.IsWon()); // back where it was set, the tube counts as held again
    }

    [Fact]
    public void A_fill_under_way_keeps_a_full_tube_from_counting()
    {
        var model = BoardModel.From(Boards.Level("..AA ..AA"));
        var receiver = model.tubes[1];
        // The pour is taken apart by hand so the board can be examined midway. The giver is empty
        // before the win is asked for, which leaves the running fill as the only thing holding it
        // back.
        receiver.Receive(0, 2);
        receiver.StartFill();
        model.tubes[0].Give(2, 2);
        Assert.True(receiver.complete);
        Assert.False(receiver.finished);
        Assert.False(model.IsWon());
        receiver.EndFill();
        Assert.True(model.IsWon());
    }

    [Fact]
    public void A_hidden_unit_shows_once_it_comes_to_the_top_and_stays_shown()
    {
        var t = new TubeContents();
        t.Put(1, 0, hidden: true);
        t.Put(2, 1, hidden: true);
        t.Put(3, 1, hidden: true);
        t.SetUp(heldSinceSetUp: true);
        // Places count from the mouth down and place 0 is empty, so place 1 is the top unit and
        // shows after SetUp although it was put in hidden.
        Assert.Equal((false, true, true), (t.IsHidden(1), t.IsHidden(2), t.IsHidden(3)));
        t.Give(1, 1);
        // Place 3 stays hidden even though it has the same colour as place 2 just above it.
        Assert.Equal((false, false, true), (t.IsHidden(1), t.IsHidden(2), t.IsHidden(3)));
        Assert.Equal((2, 1, 2), (t.empty, t.topColor, t.topLevel)); // hidden or not, the rules read the colour
        t.Receive(0, 1);
        Assert.False(t.IsHidden(2)); // covered again, it stays known
    }

    [Theory]
    [InlineData(11, 4, 2)]
    [InlineData(12, 7, 2)]
    [InlineData(13, 9, 1)]
    public void The_solvers_packed_board_pours_and_wins_by_the_models_rule(int seed, int colours, int empty)
    {
        var rng = new Random(seed);
        for (int game = 0; game < 10; game++)
        {
            var model = BoardModel.From(Boards.Random(rng, colours, empty));
            for (int turn = 0; turn < 40; turn++)
            {
                var position = model.Snapshot(out var completed);
                // The completion marks go in beside the units because a held tube and a completed
                // one look alike by colour. Packing anew each turn means a difference found
                // belongs to this position, not to earlier pours.
                var packed = PourBoard.From(position, false, completed);
                var legal = new List<(int, int)>();
                for (int i = 0; i < model.tubes.Count; i++)
                    for (int j = 0; j < model.tubes.Count; j++)
                    {
                        if (i == j) continue;
                        int amount = model.tubes[i].PourableAmount(model.tubes[j]);
                        Assert.Equal(amount, packed.Pourable(packed.start[i], packed.start[j], out _, out _, out _));
                        if (amount > 0) legal.Add((i, j));
                    }
                Assert.Equal(model.IsWon(), packed.IsWon(packed.start));
                // Only a lack of pours ends the game early, not a win, so the two win rules are
                // also compared on positions after a win.
                if (legal.Count == 0) break;
                var (g, r) = legal[rng.Next(legal.Count)];
                model.Pour(g, r);
            }
        }
    }
}
