namespace Decant.Game.Tests.Levels;

[Collection(OwnState.Solver)]
public class LevelSolverTests
{
    [Theory]
    // One pour of two units onto two of the same colour fills a tube.
    [InlineData("..AA ..AA", 0, 1)]
    // Neither top can go onto the other's colour: one run must wait in the empty tube.
    [InlineData("AABB BBAA", 1, 3)]
    [InlineData("AAAB BBBA", 1, 3)]
    // A tube full of one colour at the start is not complete: it must be poured out and refilled.
    [InlineData("AAAA", 1, 1)]
    [InlineData("AAAA BBBB", 1, 2)]
    [InlineData("AAAA BBBB", 2, 2)]
    [InlineData("ABAB BABA", 1, 7)]
    [InlineData("ABAB BABA", 2, 7)]
    public void Finds_the_shortest_solution_of_small_boards(string tubes, int empty, int shortest)
    {
        var level = Boards.Level(tubes, empty);

        var result = LevelSolver.Solve(level);

        Assert.Equal(SolveStatus.Solved, result.status);
        Assert.True(result.optimal);
        Assert.Equal(shortest, result.moves);
        Assert.Equal(shortest, ReferenceGame.Search(level).shortest);
        AssertSolutionWins(level, result);
    }

    [Theory]
    // Full tubes and no room: nothing can move, so the board that looks sorted is never won.
    [InlineData("AAAA BBBB", 0)]
    [InlineData("ABAB BABA", 0)]
    // Pours are possible, but every line of play gets stuck.
    [InlineData("CACB BACB BAAC", 1)]
    // Every tube full, one of them mixed, and no room.
    [InlineData("AAAB BBBA CCCC", 0)]
    public void Proves_boards_unsolvable_after_visiting_every_position(string tubes, int empty)
    {
        var level = Boards.Level(tubes, empty);

        var result = LevelSolver.Solve(level);

        Assert.Equal(SolveStatus.Unsolvable, result.status);
        Assert.Equal(-1, ReferenceGame.Search(level).shortest);
        Assert.Equal(ReferenceGame.Search(level).reachable, result.statesStored);
    }

    [Fact]
    public void A_board_without_water_cannot_be_won_since_the_win_is_tested_after_a_pour()
    {
        var result = LevelSolver.Solve(new LevelData { tubeCount = 0, empty = 3 });

        Assert.Equal(SolveStatus.Unsolvable, result.status);
    }

    [Fact]
    public void Agrees_with_the_literal_rules_on_random_boards()
    {
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            var level = Boards.Random(rng, colours: 2 + i % 3, empty: 1 + i % 2);
            var (shortest, reachable) = ReferenceGame.Search(level);

            var result = LevelSolver.Solve(level);

            if (shortest < 0)
            {
                Assert.Equal(SolveStatus.Unsolvable, result.status);
                Assert.Equal(reachable, result.statesStored);
            }
            else
            {
                Assert.Equal(SolveStatus.Solved, result.status);
                Assert.Equal(shortest, result.moves);
                Assert.InRange(result.startBound, 0, result.moves);
                AssertSolutionWins(level, result);
            }
        }
    }

    [Fact]
    public void Positions_that_differ_only_in_the_order_of_tubes_count_once()
    {
        var level = Boards.Level("CACB BACB BAAC", 1);
        var reordered = new LevelData { tubeCount = 3, empty = 1 };
        // Same tubes, the other way round, and the empty tube first.
        foreach (var b in level.ballDatas) reordered.ballDatas.Add(new BallData(b.colorID, 3 - b.startPosition.x, b.startPosition.y));

        var a = LevelSolver.Solve(level);
        var b2 = LevelSolver.Solve(reordered);

        // Unsolvable, so both searches visit every position; the reference counts them up to order.
        Assert.Equal(SolveStatus.Unsolvable, a.status);
        Assert.Equal(SolveStatus.Unsolvable, b2.status);
        Assert.Equal(ReferenceGame.Search(level).reachable, a.statesStored);
        Assert.Equal(a.statesStored, b2.statesStored);
    }

    [Fact]
    public void The_extra_tube_can_make_a_stuck_board_solvable()
    {
        var level = Boards.Level("ABAB BABA", 0);

        Assert.Equal(SolveStatus.Unsolvable, LevelSolver.Solve(level).status);
        var withExtra = LevelSolver.Solve(level, extraTube: true);
        Assert.Equal(SolveStatus.Solved, withExtra.status);
        Assert.Equal(ReferenceGame.Search(level, extraTube: true).shortest, withExtra.moves);
        AssertSolutionWins(level, withExtra, extraTube: true);
    }

    [Fact]
    public void Out_of_budget_it_reports_unknown_with_a_lower_bound_instead_of_searching_on()
    {
        var level = new GeneratorRules(new Random(3)).Shuffled(11, -5);

        var result = LevelSolver.Solve(level, maxStates: 5);

        Assert.Equal(SolveStatus.Unknown, result.status);
        Assert.Contains("positions", result.note);
        Assert.True(result.lowerBound > 0);
        Assert.StartsWith("unknown", result.ToString());
    }

    [Fact]
    public void Past_its_budget_the_exact_search_hands_over_to_a_greedier_one()
    {
        var level = new GeneratorRules(new Random(11)).Shuffled(11, -5);
        var exact = LevelSolver.Solve(level);

        var result = LevelSolver.Solve(level, maxStates: exact.statesStored / 10);

        Assert.Equal(SolveStatus.Solved, result.status);
        Assert.InRange(result.lowerBound, result.startBound, exact.moves);
        Assert.True(result.moves >= exact.moves);
        AssertSolutionWins(level, result);
    }

    [Fact]
    public void A_record_that_is_not_a_board_is_refused()
    {
        var level = Boards.Level("AAA. BBBB");

        Assert.Throws<ArgumentException>(() => LevelSolver.Solve(level));
    }

    static void AssertSolutionWins(LevelData level, SolveResult result, bool extraTube = false)
    {
        Assert.Equal(result.moves, result.solution.Length);
        var game = new ReferenceGame(level, extraTube);
        foreach (var pour in result.solution) game = game.Pour(pour.x, pour.y);
        Assert.True(game.IsWon());
    }
}
