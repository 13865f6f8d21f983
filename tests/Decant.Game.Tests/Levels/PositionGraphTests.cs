/*
 * Checks the exact figures PositionGraph gives for a level against ReferenceGame, against sampled
 * random games, or on boards small enough to judge by eye. Reference explores the same level by
 * its own route: it spreads out from the start, then works backwards from the wins to count the
 * positions that are lost. Random boards come from fixed seeds and are dealt again until they can
 * be solved and start with no full tube. Explore gives null once a level passes its position
 * budget, so the last test covers that path alone.
 */
namespace Decant.Game.Tests.Levels;

/// <summary>The reachable positions of a level and what is worked out exactly over them, against the reference game.</summary>
public class PositionGraphTests
{
    /// <summary>Positions reached without passing a win, and how many of them cannot be won: by the reference rules.</summary>
    static (int positions, int deadEnds) Reference(LevelData level)
    {
        var start = new ReferenceGame(level);
        var seen = new Dictionary<string, ReferenceGame> { [start.Key()] = start };
        var queue = new Queue<ReferenceGame>(new[] { start });
        var edges = new Dictionary<string, List<string>>();
        // The start is expanded even if it already counts as won, since a win here takes at least
        // one pour; the set of wins below leaves the start out for the same reason.
        bool first = true;
        while (queue.Count > 0)
        {
            var game = queue.Dequeue();
            var key = game.Key();
            edges[key] = new List<string>();
            // A won position is counted but not poured from. Its edge list stays empty, so nothing
            // behind a win is reached through it.
            if (!first && game.IsWon()) continue;
            first = false;
            foreach (var (i, j) in game.Pours())
            {
                var next = game.Pour(i, j);
                edges[key].Add(next.Key());
                // Only a key not met before is queued, so pours that lead back to an earlier
                // position cannot keep the loop going.
                if (seen.TryAdd(next.Key(), next)) queue.Enqueue(next);
            }
        }
        var live = seen.Where(p => p.Value.IsWon() && p.Key != start.Key()).Select(p => p.Key).ToHashSet();
        for (bool grew = true; grew;)
        {
            // Sweeps until one full pass adds nothing: a position is live once any of its pours
            // leads to a live one. A ring of lost positions stays out, because none of them
            // touches a win.
            grew = false;
            foreach (var (key, to) in edges)
                if (!live.Contains(key) && to.Any(live.Contains)) grew = live.Add(key) || grew;
        }
        return (seen.Count, seen.Count - live.Count);
    }

    [Theory]
    [InlineData("ABCA BCAB CABC", 1)]
    [InlineData("AABB BBAA", 1)]
    [InlineData("ABAB BABA", 2)]
    [InlineData("ABCD DCBA BADC CDAB", 1)]
    [InlineData("CBAA BAAA CCCB BAAA", 1)]
    public void Positions_dead_ends_and_the_shortest_win_agree_with_the_reference_game(string board, int empty)
    {
        var level = Boards.Level(board, empty);
        var graph = PositionGraph.Explore(level);
        var (positions, deadEnds) = Reference(level);

        Assert.Equal(positions, graph.positions);
        Assert.Equal(deadEnds, graph.deadEnds);
        // Reference returns only the two counts, so the shortest win is checked by a separate
        // search.
        Assert.Equal(ReferenceGame.Search(level).shortest, graph.ShortestWin());
    }

    [Theory]
    [InlineData("..AA ..AA", 0, 1.0)]  // the only pour wins
    [InlineData("AABB BBAA", 0, 0.0)]  // no pour at all
    public void The_random_win_chance_is_exact_on_boards_a_glance_decides(string board, int empty, double expected) =>
        Assert.Equal(expected, PositionGraph.Explore(Boards.Level(board, empty)).RandomWinChance(), 12);

    [Fact]
    public void The_random_win_chance_matches_many_games_of_the_random_pourer()
    {
        var rng = new Random(11);
        foreach (var shape in new[] { new BoardShape(3, 1), new BoardShape(4, 1), new BoardShape(4, 2) })
        {
            LevelData level;
            // The full-tube test comes first, so the solver runs only on boards that pass it.
            do level = CatalogueRules.Deal(rng, shape);
            while (LevelSolver.StartsWithFullTube(level) || !LevelSolver.Solve(level).solvable);

            double exact = PositionGraph.Explore(level).RandomWinChance();
            // The spread is widest at a chance of one half: the root of 0.5 × 0.5 / 20 000 is
            // about 0.0035, and four times that is 0.014, just inside the 0.015 allowed.
            double sampled = RandomPourer.WinRate(level, seed: 5, games: 20_000);

            // 20 000 games: a spread of about 0.0035 at most; four of those either way.
            Assert.InRange(sampled, exact - 0.015, exact + 0.015);
        }
    }

    [Fact]
    public void A_shorter_patience_wins_less_and_a_dead_start_never()
    {
        var rng = new Random(4);
        LevelData level;
        do level = CatalogueRules.Deal(rng, new BoardShape(4, 1));
        while (LevelSolver.StartsWithFullTube(level) || !LevelSolver.Solve(level).solvable);
        var graph = PositionGraph.Explore(level);
        int par = graph.ShortestWin();

        // Par is the fewest pours that win, so one pour less must give exactly 0, while par itself
        // leaves at least one winning line.
        Assert.Equal(0, graph.RandomWinChance(patience: par - 1));
        Assert.True(graph.RandomWinChance(patience: par) > 0);
        Assert.True(graph.RandomWinChance(patience: 200) > graph.RandomWinChance(patience: par + 2));
        Assert.Equal(0, PositionGraph.Explore(Boards.Level("AABB BBAA", 0)).RandomWinChance());
    }

    [Theory]
    // A fills two tubes and the room is short: a run of A must leave part of itself behind.
    [InlineData("CBAA BAAA CCCB BAAA", 1, PositionGraph.Pour.Partial, true)]
    [InlineData("..AA ..AA", 0, PositionGraph.Pour.Partial, false)]
    [InlineData("AABB BBAA", 1, PositionGraph.Pour.IntoEmpty, true)]   // nothing else pours
    [InlineData("..AA ..AA", 1, PositionGraph.Pour.IntoEmpty, false)]
    public void Whether_every_shortest_win_needs_a_kind_of_pour(string board, int empty, PositionGraph.Pour kind, bool needed)
    {
        var graph = PositionGraph.Explore(Boards.Level(board, empty));

        // A board without a win would make the question about its shortest wins empty, so that is
        // ruled out first.
        Assert.True(graph.ShortestWin() > 0);
        Assert.Equal(needed, graph.Needs(kind));
    }

    [Fact]
    public void A_trap_at_the_start_is_a_pour_after_which_the_reference_game_cannot_win()
    {
        var rng = new Random(8);
        int seenTraps = 0;
        for (int k = 0; k < 6; k++)
        {
            LevelData level;
            do level = CatalogueRules.Deal(rng, new BoardShape(4, 1));
            while (LevelSolver.StartsWithFullTube(level) || !LevelSolver.Solve(level).solvable);
            var start = new ReferenceGame(level);

            // Counts the first pours from which no win can be reached. The IsWon test keeps a pour
            // that wins at once from counting as a trap, whatever the search gives for a finished
            // board.
            int traps = start.Pours().Count(p => ReferenceGame.Search(start.Pour(p.giver, p.target)).shortest < 0 && !start.Pour(p.giver, p.target).IsWon());
            var graph = PositionGraph.Explore(level);

            Assert.Equal(traps, graph.TrapsAtStart());
            Assert.InRange(graph.TrapShare(), 0, 1);
            seenTraps += traps;
        }
        // Without a trap among the six boards, the comparisons above would only have matched zero
        // with zero.
        Assert.True(seenTraps > 0, "the sample should hold a trap");
    }

    [Fact]
    public void A_board_past_the_budget_is_not_measured()
    {
        var level = Boards.Random(new Random(2), 8, 2);

        Assert.Null(PositionGraph.Explore(level, maxPositions: 50));
        Assert.Null(LevelDifficulty.Of(level, 10, maxPositions: 50));
    }
}
