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
    public void The_score_is_par_plus_weighted_detours_plus_the_halvings_of_a_random_win()
    {
        var alwaysWon = new LevelDifficulty(par: 12, directPours: 10, randomWinRate: 1, randomGames: 400);
        var neverWon = alwaysWon with { randomWinRate = 0 };
        var halfWon = alwaysWon with { randomWinRate = 0.5 };

        Assert.Equal(2, alwaysWon.detours);
        Assert.Equal(12 + 4 * 2, alwaysWon.score, 1);
        Assert.Equal(12 + 4 * 2 + 2 * Math.Log2(402), neverWon.score, 6);
        Assert.Equal(12 + 4 * 2 + 2, halfWon.score, 1);
    }

    [Theory]
    [InlineData("..AA ..AA", 0, 1.0)]  // the only pour wins
    [InlineData("AABB BBAA", 0, 0.0)]  // no pour at all
    public void Random_pouring_wins_what_luck_alone_can_win(string board, int empty, double expected)
    {
        Assert.Equal(expected, RandomPourer.WinRate(Boards.Level(board, empty), seed: 1, games: 50));
    }

    [Fact]
    public void Random_pouring_is_reproducible_and_wins_less_on_a_tighter_board()
    {
        var rng = new Random(5);
        var level = CatalogueRules.Deal(rng, new BoardShape(5, 2));
        var tight = CatalogueRules.Deal(rng, new BoardShape(5, 1));
        while (!LevelSolver.Solve(tight).solvable) tight = CatalogueRules.Deal(rng, new BoardShape(5, 1));

        Assert.Equal(RandomPourer.WinRate(level, seed: 3), RandomPourer.WinRate(level, seed: 3));
        Assert.True(RandomPourer.WinRate(level, seed: 3) > RandomPourer.WinRate(tight, seed: 3));
    }
}
