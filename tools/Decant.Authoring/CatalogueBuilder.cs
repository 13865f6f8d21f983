/// <summary>
/// Builds the packaged catalogue reproducibly from a seed. Levels 0 and 1 teach the two rules;
/// levels 2 … 29 are the made opening (<see cref="OpeningLevels"/>). Every later level aims at the
/// difficulty <see cref="CatalogueCurve.Target"/> gives its number: its board shape is planned in
/// order along the catalogue among the shapes whose usual difficulty covers the aim (so that every
/// stretch meets several shapes), the shuffle deals boards of it, and of those proven solvable
/// (without the extra tube, in a shortest number of pours that becomes the level's par) and
/// measured exactly, the one closest to the aim is kept, unless it repeats an earlier level (the
/// same board up to colour names and tube order, or one swap of two layers away), when the next
/// closest is. From level 4 a random pourer may win only a part of its games
/// (<see cref="CatalogueCurve.RandomWinCap"/>).
/// </summary>
public static class CatalogueBuilder
{
    public const int defaultSeed = 2021;
    /// <summary>The loading slider runs to 2021: the documents parsed plus one.</summary>
    public const int defaultCount = 2020;
    /// <summary>Boards dealt per level and shape before the next shape is tried.</summary>
    public const int maxShuffles = 600;
    /// <summary>Solvable boards weighed per level; the closest to the aim is kept.</summary>
    public const int candidates = 4;
    /// <summary>While none of them is this close to the aim (a share of it), more are dealt, up to <see cref="maxCandidates"/>.</summary>
    public const double closeEnough = 0.03;
    public const int maxCandidates = 10;
    /// <summary>Candidates kept per level in case the closest repeats an earlier level.</summary>
    const int kept = 4;
    /// <summary>Levels a shape should rest before it is planned again, when others cover the aim.</summary>
    const int shapeRest = 10;

    /// <summary>Level 0: lift the first tube, pour it onto the second, and both halves make one full tube.</summary>
    public static LevelData FirstTutorial() => Tutorial(0, new[] { -1, -1, 0, 0 }, new[] { -1, -1, 0, 0 });

    /// <summary>Level 1: neither tube can pour onto the other's colour; the empty tube opens the way.</summary>
    public static LevelData SecondTutorial() => Tutorial(1, new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 });

    /// <param name="threads">Levels built at once; 0 for one per core. The result is the same either way.</param>
    /// <param name="built">Called (on any thread) as each level is done, for a count on the terminal.</param>
    public static CatalogueLevel[] Build(int seed, int count, int threads = 0, Action built = null)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), "the catalogue starts with two tutorials");

        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : -1 };
        var levels = new CatalogueLevel[count];
        levels[0] = Tutorial(0, FirstTutorial());
        levels[1] = Tutorial(1, SecondTutorial());
        var choices = new List<CatalogueLevel>[count];
        var opening = OpeningLevels.Ideas.Where(i => i.number < count).ToArray();
        Parallel.ForEach(opening, parallel, idea => choices[idea.number] = OpeningCandidates(seed, idea));
        if (count > CatalogueCurve.firstBuilt)
        {
            var ranges = ShapeRange.Measure(seed, parallel);
            var plan = PlanShapes(seed, count, ranges);
            Parallel.For(CatalogueCurve.firstBuilt, count, parallel, n =>
            {
                choices[n] = Candidates(seed, n, plan[n], ranges);
                built?.Invoke();
            });
        }
        ChooseWithoutRepeats(levels, choices, parallel);
        return levels;
    }

    static CatalogueLevel Tutorial(int n, LevelData data)
    {
        var level = CatalogueRules.Accept(n, data, 1) ?? throw new InvalidOperationException($"tutorial {n} cannot be won");
        level.graph = null;
        level.target = level.difficulty.score;
        return level;
    }

    /// <summary>
    /// In level order, the closest candidate that is neither the same board as an earlier level
    /// nor one swap of two layers away from one. Each level's boards one swap away are worked out
    /// ahead, in parallel, for its first choice.
    /// </summary>
    static void ChooseWithoutRepeats(CatalogueLevel[] levels, List<CatalogueLevel>[] choices, ParallelOptions parallel)
    {
        var near = new BoardFingerprint[levels.Length][];
        Parallel.For(2, levels.Length, parallel, n => near[n] = BoardFingerprint.OneSwapAway(choices[n][0].data).Append(BoardFingerprint.Of(choices[n][0].data)).ToArray());
        var taken = new HashSet<BoardFingerprint>();
        for (int n = 0; n < levels.Length; n++)
        {
            if (n >= 2)
            {
                var pick = choices[n].FirstOrDefault(c => !taken.Contains(BoardFingerprint.Of(c.data)))
                    ?? throw new InvalidOperationException($"every candidate for level {n} repeats an earlier level");
                levels[n] = pick;
                if (pick != choices[n][0]) near[n] = BoardFingerprint.OneSwapAway(pick.data).Append(BoardFingerprint.Of(pick.data)).ToArray();
            }
            else near[n] = BoardFingerprint.OneSwapAway(levels[n].data).Append(BoardFingerprint.Of(levels[n].data)).ToArray();
            taken.UnionWith(near[n]);
        }
    }

    /// <summary>
    /// A shape per level, in order: among the shapes that cover the level's aim, one that has not
    /// been planned for the last few levels, preferring one the current hundred has not met yet.
    /// The level tries the other covering shapes after it, then the rest, nearest first.
    /// </summary>
    static BoardShape[][] PlanShapes(int seed, int count, IReadOnlyList<ShapeRange> ranges)
    {
        var plan = new BoardShape[count][];
        var recent = new Queue<BoardShape>();
        var inHundred = new HashSet<BoardShape>();
        for (int n = CatalogueCurve.firstBuilt; n < count; n++)
        {
            if (n % 100 == 0) inHundred.Clear();
            var rng = new Random(LevelSeed(seed ^ 0x5EED, n));
            var order = ShapeRange.InOrderOfTrial(ranges, CatalogueCurve.Target(n), CatalogueCurve.RandomWinCap(n), rng).ToList();
            var covering = ranges.Where(r => r.Covers(CatalogueCurve.Target(n))).Select(r => r.shape).ToHashSet();
            var fresh = order.Where(s => covering.Contains(s) && !recent.Contains(s)).ToList();
            var first = fresh.FirstOrDefault(s => !inHundred.Contains(s), fresh.Count > 0 ? fresh[0] : order[0]);
            order.Remove(first);
            order.Insert(0, first);
            plan[n] = order.ToArray();
            inHundred.Add(first);
            recent.Enqueue(first);
            if (recent.Count > shapeRest) recent.Dequeue();
        }
        return plan;
    }

    /// <summary>The closest few boards to the aim, closest first, of the first shape in order that gives any.</summary>
    static List<CatalogueLevel> Candidates(int seed, int n, BoardShape[] order, IReadOnlyList<ShapeRange> ranges)
    {
        var rng = new Random(LevelSeed(seed, n));
        int hidden = CatalogueCurve.HiddenLayers(n);
        // the hidden layers add to the score once they are marked: the board itself aims lower by as much
        double target = CatalogueCurve.Target(n) - LevelDifficulty.hiddenWeight * hidden;
        double cap = CatalogueCurve.RandomWinCap(n);
        foreach (var shape in order)
        {
            var found = new List<CatalogueLevel>();
            for (int deal = 0; deal < maxShuffles && found.Count < maxCandidates; deal++)
            {
                var candidate = CatalogueRules.Accept(n, CatalogueRules.Deal(rng, shape), cap);
                if (candidate == null) continue;
                candidate.graph = null;
                found.Add(candidate);
                if (found.Count >= candidates && found.Min(c => Math.Abs(c.difficulty.score - target)) <= closeEnough * target) break;
            }
            if (found.Count == 0) continue;
            var best = found.OrderBy(c => Math.Abs(c.difficulty.score - target)).Take(kept).ToList();
            foreach (var c in best)
            {
                c.target = CatalogueCurve.Target(n);
                c.breather = CatalogueCurve.IsBreather(n);
                c.data.signature = CatalogueCurve.IsSignature(n);
                Hide(c, hidden, new Random(LevelSeed(seed ^ 0x41DE, n)));
            }
            return best;
        }
        throw new InvalidOperationException($"no level {n} of any shape met the rules in {maxShuffles} deals each");
    }

    /// <summary>
    /// Marks <paramref name="count"/> layers hidden, drawn at random among those under the top of
    /// their tube (a top layer is always seen), and counts them in the level's difficulty.
    /// </summary>
    static void Hide(CatalogueLevel level, int count, Random rng)
    {
        if (count == 0) return;
        var under = level.data.ballDatas.GroupBy(b => b.startPosition.x)
            .SelectMany(t => t.OrderBy(b => b.startPosition.y).Skip(1)).OrderBy(b => b.startPosition.x).ThenBy(b => b.startPosition.y).ToArray();
        rng.Shuffle(under);
        foreach (var b in under.Take(count)) b.hidden = true;
        level.difficulty = level.difficulty with { hiddenLayers = level.data.ballDatas.Count(b => b.hidden) };
    }

    /// <summary>Boards of the idea's shapes that show it, nearest the opening's aim first.</summary>
    static List<CatalogueLevel> OpeningCandidates(int seed, OpeningLevels.Idea idea)
    {
        int n = idea.number;
        var rng = new Random(LevelSeed(seed, n));
        double target = CatalogueCurve.Target(n);
        double cap = CatalogueCurve.RandomWinCap(n);
        foreach (var shape in idea.shapes)
        {
            var found = new List<CatalogueLevel>();
            for (int deal = 0; deal < 8 * maxShuffles && found.Count < maxCandidates; deal++)
            {
                var candidate = CatalogueRules.Accept(n, CatalogueRules.Deal(rng, shape), cap);
                if (candidate == null || !idea.shows(candidate)) continue;
                candidate.graph = null;
                found.Add(candidate);
            }
            if (found.Count == 0) continue;
            var best = found.OrderBy(c => Math.Abs(c.difficulty.score - target)).Take(2 * kept).ToList();
            foreach (var c in best) c.target = target;
            return best;
        }
        throw new InvalidOperationException($"no board of level {n} shows its idea: {idea.teaches}");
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
