namespace Decant.Game.Tests.Levels;

[Collection(OwnState.Difficulty)]
public class LevelDifficultyTests
{
    [Theory]
    // Boards from the mouth down, then the empty tubes; the pours no solution avoids.
    [InlineData("..AA ..AA", 0, 1)]          // one half-tube must join the other
    [InlineData("AABB BBAA", 1, 2)]          // each top pair stands on the other colour
    [InlineData("ABAB BABA", 1, 6)]          // three runs stand on another colour in each tube
    [InlineData("ABCC BCAA CABB", 2, 6)]     // two runs on others per tube; every colour has one bottom
    [InlineData("BAAA CBBB ACCC", 2, 3)]     // one run on others per tube
    [InlineData("..BA ..BA BBAA", 1, 5)]     // A rests on three bottoms but fills one tube: two must move
    public void Direct_pours_count_the_runs_that_must_move(string board, int empty, int expected)
    {
        var level = Boards.Level(board, empty);

        Assert.Equal(expected, LevelDifficulty.DirectPours(level));
        // They are a lower bound: the shortest solution never needs fewer.
        Assert.True(LevelSolver.Solve(level).moves >= expected);
    }

    [Fact]
    public void The_score_is_par_plus_weighted_detours_halvings_of_a_random_win_dead_ends_traps_and_hidden_layers()
    {
        var alwaysWon = new LevelDifficulty(par: 12, directPours: 10, randomWinChance: 1, deadEndShare: 0, trapShare: 0);
        var halfWon = alwaysWon with { randomWinChance = 0.5 };
        var neverWon = alwaysWon with { randomWinChance = 0 };
        var trapped = alwaysWon with { deadEndShare = 0.5, trapShare = 0.25 };
        var hidden = alwaysWon with { hiddenLayers = 4 };

        Assert.Equal(2, alwaysWon.detours);
        Assert.Equal(12 + 4 * 2, alwaysWon.score, 6);
        Assert.Equal(12 + 4 * 2 + 2, halfWon.score, 6);
        Assert.Equal(12 + 4 * 2 + 2 * 60, neverWon.score, 6); // past 2^-60 no player tells the difference
        Assert.Equal(12 + 4 * 2 + 20 * 0.5 + 40 * 0.25, trapped.score, 6);
        Assert.Equal(12 + 4 * 2 + 1.5 * 4, hidden.score, 6);
    }

    [Theory]
    [InlineData("..AA ..AA", 0, 1.0)]  // the only pour wins
    [InlineData("AABB BBAA", 0, 0.0)]  // no pour at all
    public void Random_pouring_wins_what_luck_alone_can_win(string board, int empty, double expected)
    {
        Assert.Equal(expected, RandomPourer.WinRate(Boards.Level(board, empty), seed: 1, games: 50));
    }

    [Fact]
    public void The_measure_is_exact_and_a_tighter_board_scores_higher()
    {
        var rng = new Random(5);
        LevelData Solvable(BoardShape shape)
        {
            while (true)
            {
                var l = CatalogueRules.Deal(rng, shape);
                if (!LevelSolver.StartsWithFullTube(l) && LevelSolver.Solve(l).solvable) return l;
            }
        }
        var loose = Solvable(new BoardShape(5, 2));
        var tight = Solvable(new BoardShape(5, 1));
        var a = LevelDifficulty.Of(loose, LevelSolver.Solve(loose).moves).Value;

        Assert.Equal(a, LevelDifficulty.Of(loose, LevelSolver.Solve(loose).moves).Value);
        var b = LevelDifficulty.Of(tight, LevelSolver.Solve(tight).moves).Value;
        Assert.True(a.randomWinChance > b.randomWinChance, $"{a.randomWinChance} against {b.randomWinChance}");
        Assert.True(b.deadEndShare > a.deadEndShare);
    }

    [Fact]
    public void Hidden_layers_raise_the_score_and_change_nothing_else()
    {
        var level = Boards.Level("ABCA BCAB CABC", 1);
        int par = LevelSolver.Solve(level).moves;
        var shown = LevelDifficulty.Of(level, par).Value;
        level.ballDatas[1].hidden = level.ballDatas[2].hidden = true;
        var hidden = LevelDifficulty.Of(level, par).Value;

        Assert.Equal(2, hidden.hiddenLayers);
        Assert.Equal(shown.randomWinChance, hidden.randomWinChance);
        Assert.Equal(shown.score + 2 * LevelDifficulty.hiddenWeight, hidden.score, 6);
    }
}
