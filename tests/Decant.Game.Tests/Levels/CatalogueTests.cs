/*
 * Holds the packaged levels to the promises of the catalogue: valid and solvable, within layout
 * and palette, rising in difficulty, varied in shape, free of near repeats, and with breathers and
 * signature levels where the curve puts them. Packaged and PackagedCount read the documents beside
 * the test assembly, and the tests on difficulty share one measurement of the whole catalogue,
 * made on first use. ReferenceGame gives a second opinion on the solver for the opening level.
 */
namespace Decant.Game.Tests.Levels;

public class CatalogueTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    /// <summary>
    /// Reads and parses the document anew on each call, and fails the running test with the
    /// parser's reason if it is refused.
    /// </summary>
    static LevelData Packaged(int n)
    {
        var name = LevelNames.Name(n);
        Assert.True(LevelDocument.TryParse(name, File.ReadAllText(Path.Combine(Folder, name + ".json")), out var level, out var reason), reason);
        return level;
    }

    /// <summary>
    /// Counts up to the first missing number, so a gap hides the levels after it; the check for at
    /// least 2000 levels guards against a catalogue cut short that way.
    /// </summary>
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
        // Ties the validator's count to the one made here, so it cannot succeed by looking at
        // fewer levels.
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

            Assert.InRange(level.tubeCount, 2, CatalogueCurve.maxTubes);
            // The player may add one tube, so the board has to fit with that tube as well: the
            // upper bound is one above that for the filled tubes.
            Assert.InRange(level.tubeCount + level.empty + 1, 3, CatalogueCurve.maxTubes + 1); // with the extra tube
            Assert.All(level.ballDatas, b => Assert.InRange(b.colorID, 0, Palette.Colors.Length - 1));
            // Units are grouped by tube; a group of four with a single distinct colour would be a
            // tube finished before the first pour.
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
        // Checked before pouring because Pour throws when the amount is zero.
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
        // With both direct pours refused, at least two pours are needed: one into the empty tube
        // and one that follows from it.
        Assert.InRange(LevelSolver.Solve(level).moves, 2, 4);
    }

    /// <summary>Every packaged level measured exactly (as the authors' tool chose them), in order.</summary>
    static readonly Lazy<LevelDifficulty[]> Measured = new(() =>
        Enumerable.Range(0, PackagedCount()).AsParallel().AsOrdered()
            .Select(n => LevelDifficulty.Of(Packaged(n), Packaged(n).par, CatalogueRules.measureBudget) ?? throw new InvalidOperationException($"level {n} is too big to measure"))
            .ToArray());

    /// <summary>
    /// The first call measures every packaged level in parallel, and later calls read the stored
    /// array. If one level is over the budget, the stored exception fails each test that asks for a
    /// score.
    /// </summary>
    static double Score(int n) => Measured.Value[n].score;

    /// <summary>
    /// Needs at least one value. For an even number it takes the mean of the middle two: 1, 3, 5, 9
    /// gives 4.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    [Fact]
    public void The_median_difficulty_of_every_hundred_levels_is_above_the_hundred_before_to_the_end()
    {
        int count = PackagedCount();
        // The number of windows is rounded up, so 2050 levels make 21, the last holding 50. The
        // first window leaves out the two teaching levels: it starts at 2 and takes 98, ending at
        // 99.
        var medians = Enumerable.Range(0, (count + 99) / 100)
            .Select(w => (from: w * 100, median: Median(Enumerable.Range(Math.Max(2, w * 100), Math.Min(100, count - w * 100) - (w == 0 ? 2 : 0)).Select(Score))))
            .ToArray();

        for (int i = 1; i < medians.Length; i++)
            Assert.True(medians[i].median > medians[i - 1].median,
                $"levels {medians[i].from} … have a median of {medians[i].median:0.0} points, the hundred before {medians[i - 1].median:0.0}");
    }

    [Fact]
    public void Random_pouring_wins_the_opening_no_more_than_half_the_time_from_level_4_a_fifth_from_8_and_a_twentieth_from_20()
    {
        var chances = Measured.Value.Select(d => d.randomWinChance).ToArray();

        for (int n = 4; n < chances.Length; n++)
        {
            // Levels 4 to 7 may be won by chance up to half the time, 8 to 19 up to a fifth, and
            // from 20 on up to a twentieth. The tiny margin below lets a chance that equals its
            // cap pass despite rounding.
            double cap = n < 8 ? 0.5 : n < 20 ? 0.2 : 0.05;
            Assert.True(chances[n] <= cap + 1e-12, $"level {n}: random pouring wins {chances[n]:P2}, more than {cap:P0}");
        }
        // exact, and the sampled random pourer agrees on a few
        foreach (int n in new[] { 4, 8, 20 })
            Assert.InRange(RandomPourer.WinRate(Packaged(n), seed: 3, games: 4000), chances[n] - 0.04, chances[n] + 0.04);
    }

    [Fact]
    public void No_two_levels_are_the_same_board_or_one_swap_of_two_layers_apart()
    {
        int count = PackagedCount();
        var exact = Enumerable.Range(0, count).AsParallel().AsOrdered().Select(n => BoardFingerprint.Of(Packaged(n))).ToArray();
        var owner = new Dictionary<BoardFingerprint, int>();
        // When TryAdd refuses, the dictionary still holds the earlier level, which is the one the
        // message names.
        for (int n = 0; n < count; n++)
            Assert.True(owner.TryAdd(exact[n], n), $"levels {owner.GetValueOrDefault(exact[n])} and {n} are the same board");

        // The dictionary is complete by now and only read, so the parallel queries can share it. A
        // swap that leads back to the level's own fingerprint is dropped by comparing the two
        // numbers; what remains is a different level one swap away.
        var near = Enumerable.Range(0, count).AsParallel()
            .SelectMany(n => BoardFingerprint.OneSwapAway(Packaged(n)).Where(owner.ContainsKey).Select(f => (n, other: owner[f])).Where(p => p.other != p.n))
            .ToArray();
        Assert.True(near.Length == 0, "one swap apart: " + string.Join(", ", near.Take(5).Select(p => $"{p.n} and {p.other}")));
    }

    [Fact]
    public void Every_hundred_levels_past_100_meet_at_least_eight_board_shapes()
    {
        // The last hundred is counted back from the end and may overlap the one before: with 2050
        // levels the starts are 100, 200 … 1900 and then 1950.
        int count = PackagedCount();
        // every hundred from level 100, and the last hundred of the catalogue
        foreach (int from in Enumerable.Range(1, count / 100 - 1).Select(k => k * 100).Append(count - 100))
        {
            var shapes = Enumerable.Range(from, 100).Select(n => BoardShape.Of(Packaged(n))).Distinct().ToArray();
            Assert.True(shapes.Length >= 8, $"levels {from} … have only {shapes.Length} shapes: {string.Join(", ", shapes)}");
        }
        // what the format allows is used: partly filled tubes, a colour of eight layers, sixteen colours, no empty tube
        var all = Enumerable.Range(0, count).Select(n => BoardShape.Of(Packaged(n))).ToArray();
        // Looked for over the whole catalogue, since no single hundred has to contain each of
        // these features.
        Assert.Contains(all, s => s.spread > 0);
        Assert.Contains(all, s => s.doubled > 0);
        Assert.Contains(all, s => s.colours == 16);
        Assert.Contains(all, s => s.empty == 0);
    }

    [Fact]
    public void Breathers_come_every_7_to_12_levels_and_are_easier_than_the_levels_around_them()
    {
        int count = PackagedCount();
        var breathers = Enumerable.Range(CatalogueCurve.firstBuilt, count - CatalogueCurve.firstBuilt).Where(CatalogueCurve.IsBreather).ToArray();
        var gaps = breathers.Zip(breathers.Skip(1), (a, b) => b - a).ToArray();

        Assert.All(gaps, g => Assert.InRange(g, 7, 12));
        Assert.True(gaps.Distinct().Count() >= 4, "the rhythm varies");
        // A breather must score below all four levels within two places of it. Those too near the
        // end to have two levels after them are left out.
        var easier = breathers.Where(n => n + 2 < count).Select(n => Score(n) < Math.Min(Math.Min(Score(n - 1), Score(n + 1)), Math.Min(Score(n - 2), Score(n + 2)))).ToArray();
        // Luck can make a neighbour easy now and then; the breathers stand out nearly always.
        Assert.True(easier.Count(e => e) >= 0.9 * easier.Length, $"{easier.Count(e => e)} of {easier.Length} breathers");
    }

    [Fact]
    public void A_signature_level_about_every_fifty_is_marked_and_clearly_harder_than_its_neighbours()
    {
        int count = PackagedCount();
        var marked = Enumerable.Range(0, count).Where(n => Packaged(n).signature).ToArray();

        // The flag stored in the documents has to name exactly the levels the curve picks, in the
        // same order.
        Assert.Equal(Enumerable.Range(0, count).Where(CatalogueCurve.IsSignature), marked);
        Assert.All(marked.Zip(marked.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 25, 75));
        // For 2000 levels this allows 38 to 40 marks.
        Assert.InRange(marked.Length, count / 50 - 2, count / 50);
        // The window runs from n − 5 to n + 5 without n itself, ten levels in all, and the
        // signature level must exceed their median by more than a tenth.
        var harder = marked.Where(n => n + 5 < count).Select(n =>
            Score(n) > Median(Enumerable.Range(n - 5, 11).Where(m => m != n).Select(Score)) * 1.1).ToArray();
        Assert.True(harder.Count(h => h) >= 0.9 * harder.Length, $"{harder.Count(h => h)} of {harder.Length} signature levels stand out");
    }

    [Fact]
    public void Par_is_the_shortest_pour_count_the_solver_finds()
    {
        // Solves every level from 2 to 29 and then only multiples of 37, which samples the rest
        // without solving the whole catalogue.
        foreach (int n in Enumerable.Range(2, PackagedCount() - 2).Where(n => n < 30 || n % 37 == 0))
        {
            var result = LevelSolver.Solve(Packaged(n));
            // A pour count not proven shortest could differ from a correct par, so the proof is
            // required before the two are compared.
            Assert.True(result.optimal, $"level {n}: {result}");
            Assert.Equal(result.moves, Packaged(n).par);
        }
        Assert.Equal(1, Packaged(0).par);
    }
}
