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

            Assert.InRange(level.tubeCount, 2, 11);
            Assert.InRange(level.tubeCount + level.empty + 1, 3, 18); // with the extra tube
            Assert.All(level.ballDatas, b => Assert.InRange(b.colorID, 0, 11));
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

    [Fact]
    public void The_packaged_levels_come_from_the_default_seed()
    {
        var built = CatalogueBuilder.Build(CatalogueBuilder.defaultSeed, 120);

        // A longer catalogue starts with the levels of a shorter one, so 120 levels are enough to compare.
        foreach (var level in built)
            Assert.Equal(File.ReadAllText(Path.Combine(Folder, LevelNames.Name(level.number) + ".json")), LevelDocument.Write(level.data));
    }

    [Fact]
    public void Difficulty_rises_past_the_generator_run_with_breathers_between()
    {
        int count = PackagedCount();
        var early = Enumerable.Range(51, 100).AsParallel().Select(n => LevelSolver.Solve(Packaged(n)).difficulty).Average();
        var late = Enumerable.Range(count - 100, 100).AsParallel().Select(n => LevelSolver.Solve(Packaged(n)).difficulty).Average();
        Assert.True(late > early, $"levels 51 … 150 average {early:0.0}, the last hundred {late:0.0}");

        // The first levels of the generator's run are easier than its last ones.
        Assert.True(Packaged(2).tubeCount < Packaged(50).tubeCount);

        // A breather (every tenth level from 55) has fewer colours than the level before it.
        for (int n = 105; n < count; n += 10)
            Assert.True(Packaged(n).tubeCount < Packaged(n - 1).tubeCount, $"level {n}");
    }
}
