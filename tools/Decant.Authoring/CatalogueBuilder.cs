/// <summary>
/// Builds the packaged catalogue reproducibly from a seed. Levels 0 and 1 teach the two rules.
/// Every later level aims at the difficulty <see cref="CatalogueCurve.Target"/> gives its number: a
/// board shape whose usual difficulty covers the aim is drawn at random, the generator's shuffle
/// deals boards of that shape, and of those proven solvable (without the extra tube, in a shortest
/// number of pours that becomes the level's par) the one closest to the aim is kept. From level 4
/// a random pourer may win only a part of its games (<see cref="CatalogueCurve.RandomWinCap"/>). No tube starts full of one colour (the game
/// would not count it complete until it had been poured out and refilled).
/// </summary>
public static class CatalogueBuilder
{
    public const int defaultSeed = 2021;
    /// <summary>The loading slider runs to 2021: the documents parsed plus one.</summary>
    public const int defaultCount = 2020;
    /// <summary>Boards dealt per level before the next shape is tried.</summary>
    public const int maxShuffles = 4000;
    /// <summary>Solvable boards weighed per level; the closest to the aim is kept.</summary>
    public const int candidates = 8;
    /// <summary>While none of them is this close to the aim (in pours), more are dealt, up to <see cref="maxCandidates"/>.</summary>
    public const double closeEnough = 1;
    public const int maxCandidates = 32;
    /// <summary>Level 0: lift the first tube, pour it onto the second, and both halves make one full tube.</summary>
    public static LevelData FirstTutorial() => Tutorial(0, new[] { -1, -1, 0, 0 }, new[] { -1, -1, 0, 0 });

    /// <summary>Level 1: neither tube can pour onto the other's colour; the empty tube opens the way.</summary>
    public static LevelData SecondTutorial() => Tutorial(1, new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 });

    /// <param name="threads">Levels built at once; 0 for one per core. The result is the same either way.</param>
    /// <param name="built">Called (on any thread) as each level is done, for a count on the terminal.</param>
    public static CatalogueLevel[] Build(int seed, int count, int threads = 0, Action built = null)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), "the catalogue starts with two tutorials");

        var levels = new CatalogueLevel[count];
        levels[0] = CatalogueRules.Accept(0, FirstTutorial(), 1, seed) ?? throw new InvalidOperationException("the first tutorial cannot be won");
        levels[1] = CatalogueRules.Accept(1, SecondTutorial(), 1, seed) ?? throw new InvalidOperationException("the second tutorial cannot be won");
        if (count > CatalogueCurve.firstBuilt)
        {
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : -1 };
            var ranges = ShapeRange.Measure(seed, parallel);
            Parallel.For(CatalogueCurve.firstBuilt, count, parallel, n =>
            {
                levels[n] = BuildLevel(seed, n, ranges);
                built?.Invoke();
            });
        }
        return levels;
    }

    /// <summary>Writes level n as "n.json" (four digits at least) and removes numbered documents past the end.</summary>
    public static List<string> Write(string folder, IReadOnlyList<CatalogueLevel> levels)
    {
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        foreach (var level in levels)
        {
            var path = Path.Combine(folder, LevelNames.Name(level.number) + LevelNames.packagedExtension);
            if (!AtomicFile.TryWrite(path, LevelDocument.Write(level.data), out var reason))
                failures.Add($"{path}: {reason}");
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*" + LevelNames.packagedExtension))
        {
            int n = LevelNames.NumberOf(Path.GetFileName(path));
            if (n < levels.Count) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failures.Add($"{path}: {e.Message}"); }
        }
        return failures;
    }

    static CatalogueLevel BuildLevel(int seed, int n, IReadOnlyList<ShapeRange> ranges)
    {
        var rng = new Random(LevelSeed(seed, n));
        double target = CatalogueCurve.Target(n);
        double cap = CatalogueCurve.RandomWinCap(n);
        foreach (var shape in ShapeRange.InOrderOfTrial(ranges, target, cap, rng))
        {
            CatalogueLevel best = null;
            int found = 0;
            for (int deal = 0; deal < maxShuffles && found < maxCandidates; deal++)
            {
                var candidate = CatalogueRules.Accept(n, CatalogueRules.Deal(rng, shape), cap, rng.Next());
                if (candidate == null) continue;
                found++;
                if (best == null || Math.Abs(candidate.difficulty.score - target) < Math.Abs(best.difficulty.score - target))
                    best = candidate;
                if (found >= candidates && Math.Abs(best.difficulty.score - target) <= closeEnough) break;
            }
            if (best == null) continue;
            best.target = target;
            best.breather = CatalogueCurve.IsBreather(n);
            return best;
        }
        throw new InvalidOperationException($"no level {n} of any shape met the rules in {maxShuffles} deals each");
    }

    /// <summary>A seed per level that does not depend on the process (HashCode is randomised per run).</summary>
    static int LevelSeed(int seed, int n)
    {
        ulong h = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)n * 0xC2B2AE3D27D4EB4FUL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        return (int)(h & int.MaxValue);
    }

    /// <summary>Colours of each filled tube from the mouth (slot 0) down; −1 leaves a slot empty.</summary>
    static LevelData Tutorial(int empty, params int[][] tubes)
    {
        var data = new LevelData { tubeCount = tubes.Length, empty = empty };
        for (int t = 0; t < tubes.Length; t++)
            for (int slot = 0; slot < 4; slot++)
                if (tubes[t][slot] >= 0) data.ballDatas.Add(new BallData(tubes[t][slot], t, slot));
        return data;
    }
}
