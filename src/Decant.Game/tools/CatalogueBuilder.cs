/// <summary>One level of a built catalogue, with what the solver found.</summary>
public sealed class CatalogueLevel
{
    public int number;
    public LevelData data;
    public SolveResult result;
    /// <summary>An easier level set between harder ones.</summary>
    public bool breather;
}

/// <summary>
/// Builds the packaged catalogue reproducibly from a seed. Levels 0 and 1 teach the two rules;
/// levels 2 … 50 are the generator's run; past 50 the generator's schedule carries on with the
/// colours capped at eleven, each level the hardest of a growing number of shuffles (by the
/// solver's difficulty), and every tenth level a breather with three colours fewer. Every level is
/// proven solvable without the extra tube, and no tube starts full of one colour (the game would
/// not count it complete until it had been poured out and refilled).
/// </summary>
public static class CatalogueBuilder
{
    public const int defaultSeed = 2021;
    /// <summary>The loading slider runs to 2021: the documents parsed plus one.</summary>
    public const int defaultCount = 2020;
    /// <summary>Eleven filled tubes and two empty ones: thirteen, fourteen with the extra tube.</summary>
    public const int maxColours = 11;
    /// <summary>Shuffles tried per level at the end of the catalogue (one at level 51).</summary>
    public const int maxCandidates = 24;
    public const int levelsPerCandidate = 80;
    /// <summary>A level needing more positions than this is re-rolled rather than waited for.</summary>
    public const int solverBudget = 200_000;

    /// <summary>Level 0: lift the first tube, pour it onto the second, and both halves make one full tube.</summary>
    public static LevelData FirstTutorial() => Tutorial(0, new[] { -1, -1, 0, 0 }, new[] { -1, -1, 0, 0 });

    /// <summary>Level 1: neither tube can pour onto the other's colour; the empty tube opens the way.</summary>
    public static LevelData SecondTutorial() => Tutorial(1, new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 });

    public static CatalogueLevel[] Build(int seed, int count)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), "the catalogue starts with two tutorials");

        var plan = Plan(seed, count);
        var levels = new CatalogueLevel[count];
        levels[0] = Accept(0, FirstTutorial(), false) ?? throw new InvalidOperationException("the first tutorial cannot be won");
        levels[1] = Accept(1, SecondTutorial(), false) ?? throw new InvalidOperationException("the second tutorial cannot be won");
        Parallel.For(2, count, n => levels[n] = BuildLevel(seed, n, plan[n]));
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

    readonly record struct Slot(int colours, float ratio, LevelData scheduled, bool breather);

    /// <summary>The schedule runs in order from the seed, exactly as the generator runs it.</summary>
    static Slot[] Plan(int seed, int count)
    {
        var plan = new Slot[count];
        var rules = new GeneratorRules(new Random(seed));
        for (int n = GeneratorRules.firstLevel; n < count; n++)
        {
            if (!rules.finished)
            {
                var data = rules.GenerateLevel();
                plan[n] = new Slot(rules.colours, rules.ratio, data, false);
                continue;
            }
            rules.ScheduleStep();
            int colours = Math.Min(rules.colours, maxColours);
            bool breather = n % 10 == 5;
            if (breather) colours = Math.Max(3, colours - 3);
            plan[n] = new Slot(colours, rules.ratio, null, breather);
        }
        return plan;
    }

    static CatalogueLevel BuildLevel(int seed, int n, Slot slot)
    {
        if (slot.scheduled != null)
        {
            var scheduled = Accept(n, slot.scheduled, false);
            if (scheduled != null) return scheduled;
        }

        var rules = new GeneratorRules(new Random(LevelSeed(seed, n)));
        int wanted = slot.scheduled != null ? 1 : Candidates(n);
        CatalogueLevel best = null;
        int found = 0;
        for (int attempt = 0; found < wanted; attempt++)
        {
            if (attempt > 10_000) throw new InvalidOperationException($"no solvable level {n} in 10000 shuffles");
            var candidate = Accept(n, rules.Shuffled(slot.colours, slot.ratio), slot.breather);
            if (candidate == null) continue;
            found++;
            if (best == null || (slot.breather
                    ? candidate.result.difficulty < best.result.difficulty
                    : candidate.result.difficulty > best.result.difficulty))
                best = candidate;
        }
        return best;
    }

    /// <summary>
    /// One shuffle at level 51, one more every <see cref="levelsPerCandidate"/> levels, up to
    /// <see cref="maxCandidates"/>. It depends on the level alone, so a longer catalogue starts
    /// with exactly the levels of a shorter one.
    /// </summary>
    static int Candidates(int n)
    {
        int first = GeneratorRules.firstLevel + GeneratorRules.runLength;
        return Math.Min(maxCandidates, 1 + Math.Max(0, n - first) / levelsPerCandidate);
    }

    static CatalogueLevel Accept(int n, LevelData data, bool breather)
    {
        if (LevelDocument.Check(data) != null || LevelSolver.StartsWithFullTube(data)) return null;
        var result = LevelSolver.Solve(data, extraTube: false, maxStates: solverBudget);
        if (!result.solvable) return null;
        return new CatalogueLevel { number = n, data = data, result = result, breather = breather };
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
