namespace Decant.Game.Tests.Levels;

public class CatalogueTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    static LevelData Packaged(int n)
    {
        var name = LevelNames.Name(n);
        Assert.True(LevelDocument.TryParse(name, File.ReadAllText(Path.Combine(Folder, name + ".json")), out var level, out var reason), reason);
        return level;
    }

    static int PackagedCount()
    {
        int n = 0;
        while (File.Exists(Path.Combine(Folder, LevelNames.Name(n) + ".json"))) n++;
        return n;
    }

    [Fact]
    public void Every_packaged_level_is_well_formed_and_proven_solvable_without_the_extra_tube()
    {
        var output = new StringWriter();

        int code = LevelCommands.Validate(null, output);

        Assert.True(code == 0, output.ToString());
        Assert.Contains($"{PackagedCount()} playable, 0 failed", output.ToString());
        Assert.True(PackagedCount() >= 2000);
    }

    [Fact]
    public void Every_packaged_board_fits_the_layout_and_the_palette_and_no_tube_starts_full()
    {
        int count = PackagedCount();
        for (int n = 0; n < count; n++)
        {
            var level = Packaged(n);

            Assert.InRange(level.tubeCount, 2, CatalogueCurve.maxColours);
            Assert.InRange(level.tubeCount + level.empty + 1, 3, 18); // with the extra tube
            Assert.All(level.ballDatas, b => Assert.InRange(b.colorID, 0, Palette.Colors.Length - 1));
            Assert.DoesNotContain(level.ballDatas.GroupBy(b => b.startPosition.x),
                t => t.Count() == 4 && t.Select(b => b.colorID).Distinct().Count() == 1);
        }
    }

    [Fact]
    public void The_first_level_is_won_by_the_one_pour_the_tutorial_shows()
    {
        var level = Packaged(0);
        var game = new ReferenceGame(level);

        // Only the first tube may be lifted on this level, and it must pour into the second.
        Assert.Equal(2, level.tubeCount + level.empty);
        Assert.True(game.PourableAmount(0, 1) > 0);
        Assert.True(game.Pour(0, 1).IsWon());
        Assert.Equal(1, LevelSolver.Solve(level).moves);
    }

    [Fact]
    public void The_second_level_teaches_that_only_the_same_colour_goes_on_top()
    {
        var level = Packaged(1);
        var game = new ReferenceGame(level);

        // The two filled tubes refuse each other; the empty tube is the way in.
        Assert.Equal(0, game.PourableAmount(0, 1));
        Assert.Equal(0, game.PourableAmount(1, 0));
        Assert.True(level.empty >= 1);
        Assert.InRange(LevelSolver.Solve(level).moves, 2, 4);
    }

    /// <summary>Every third level: enough to see the curve, quick enough to measure.</summary>
    static readonly Lazy<(int number, LevelData level, LevelDifficulty difficulty)[]> Sample = new(() =>
        Enumerable.Range(CatalogueCurve.firstBuilt, PackagedCount() - CatalogueCurve.firstBuilt).Where(n => n % 3 == 0)
            .AsParallel().Select(n => (n, Packaged(n), LevelDifficulty.Of(Packaged(n), Packaged(n).par, 7 + n, 200)))
            .OrderBy(s => s.Item1).ToArray());

    [Fact]
    public void Par_is_the_shortest_pour_count_the_solver_finds()
    {
        foreach (var (n, level, _) in Sample.Value.Where(s => s.number % 5 == 0))
        {
            var result = LevelSolver.Solve(level);
            Assert.True(result.optimal, $"level {n}: {result}");
            Assert.Equal(result.moves, level.par);
        }
        Assert.Equal(1, Packaged(0).par);
    }

    [Fact]
    public void Difficulty_rises_over_every_stretch_of_two_hundred_levels()
    {
        var means = Sample.Value.Where(s => s.number >= 100).GroupBy(s => (s.number - 100) / 200)
            .Where(g => g.Count() >= 60).Select(g => (from: 100 + g.Key * 200, mean: g.Average(s => s.difficulty.score))).ToArray();
        var early = Sample.Value.Where(s => s.number < 100).Average(s => s.difficulty.score);

        Assert.True(means[0].mean > early, $"levels 2 … 99 average {early:0.0}, levels 100 … 299 {means[0].mean:0.0}");
        for (int i = 1; i < means.Length; i++)
            Assert.True(means[i].mean > means[i - 1].mean,
                $"levels from {means[i].from} average {means[i].mean:0.0}, the stretch before {means[i - 1].mean:0.0}");
    }

    [Fact]
    public void A_breather_is_easier_than_the_levels_around_it()
    {
        int count = PackagedCount();
        var easier = Enumerable.Range(1, (count - 25) / 10).Select(k => 5 + 10 * k).Where(n => n + 2 < count).AsParallel()
            .Select(n => Score(n) < Math.Min(Score(n - 2), Score(n + 2))).ToArray();

        // Luck can make a neighbour easy now and then; the breathers stand out nearly always.
        Assert.True(easier.Count(e => e) >= 0.9 * easier.Length, $"{easier.Count(e => e)} of {easier.Length} breathers");
    }

    [Fact]
    public void Every_run_of_fifty_levels_past_100_meets_several_board_shapes()
    {
        int count = PackagedCount();
        for (int from = 100; from + 50 <= count; from += 50)
        {
            // Not only the breathers: the levels between them come in several shapes too.
            var colours = Enumerable.Range(from, 50).Where(n => !CatalogueCurve.IsBreather(n)).Select(n => Packaged(n).tubeCount).Distinct().Count();
            Assert.True(colours >= 3, $"levels {from} … {from + 49} have only {colours} colour counts besides the breathers");
        }
    }

    [Fact]
    public void Random_pouring_rarely_wins_level_10_and_the_levels_after_it()
    {
        // A fresh seed and many games: the catalogue was chosen with other random games.
        Assert.True(RandomPourer.WinRate(Packaged(10), seed: 99, games: 3000) < 1 / 3.0);
        var rates = Enumerable.Range(CatalogueCurve.luckRuleFrom, 60).AsParallel().AsOrdered()
            .Select(n => (n, won: RandomPourer.WinRate(Packaged(n), seed: n, games: 1000))).ToArray();
        // Each within its cap, give or take the spread of a thousand games.
        Assert.All(rates, r => Assert.True(r.won <= CatalogueCurve.RandomWinCap(r.n) + 0.06, $"level {r.n}: random pouring wins {r.won:P0}"));
        Assert.True(rates.Where(r => r.n >= 10).Average(r => r.won) < 0.15);
    }

    static double Score(int n) => LevelDifficulty.Of(Packaged(n), Packaged(n).par, n, 400).score;
}
