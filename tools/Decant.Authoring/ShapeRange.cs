/// <summary>
/// What difficulty a board shape usually has, measured on boards dealt from the seed before the
/// catalogue is built: the catalogue draws, for each level, among the shapes whose usual range
/// covers the level's aim, so that one difficulty comes in several shapes.
/// </summary>
public sealed class ShapeRange
{
    /// <summary>Boards measured per shape (fewer when the shape is rarely solvable).</summary>
    public const int samples = 24;
    const int maxDeals = 400;

    public BoardShape shape;
    /// <summary>The 10th and 90th percentile of the difficulty of solvable boards of this shape.</summary>
    public double low, high;
    /// <summary>The chance a random pourer wins each measured board, in order.</summary>
    public double[] randomWinRates = Array.Empty<double>();
    public int measured => randomWinRates.Length;

    /// <summary>Share of the measured boards that a random pourer wins at most <paramref name="cap"/> of the time.</summary>
    public double ShareWithin(double cap) => measured == 0 ? 0 : randomWinRates.Count(w => w <= cap) / (double)measured;

    /// <summary>The best of several boards dealt reaches a little past the 90th percentile.</summary>
    public const double reach = 2;

    public bool Covers(double target) => low <= target && target <= high + reach;
    public double DistanceTo(double target) => target < low ? low - target : target > high ? target - high : 0;

    public static ShapeRange[] Measure(int seed, ParallelOptions parallel)
    {
        var shapes = CatalogueCurve.shapes;
        var ranges = new ShapeRange[shapes.Length];
        Parallel.For(0, shapes.Length, parallel, i => ranges[i] = Measure(shapes[i], new Random(seed * 31 + i)));
        return ranges.Where(r => r.measured >= samples / 4).ToArray();
    }

    static ShapeRange Measure(BoardShape shape, Random rng)
    {
        var scores = new List<double>();
        var wins = new List<double>();
        for (int deal = 0; deal < maxDeals && scores.Count < samples; deal++)
        {
            var level = CatalogueRules.Accept(0, CatalogueRules.Deal(rng, shape), 1);
            if (level == null) continue;
            scores.Add(level.difficulty.score);
            wins.Add(level.difficulty.randomWinChance);
        }
        scores.Sort();
        return new ShapeRange
        {
            shape = shape,
            low = scores.Count > 0 ? scores[scores.Count / 10] : 0,
            high = scores.Count > 0 ? scores[scores.Count - 1 - scores.Count / 10] : 0,
            randomWinRates = wins.ToArray(),
        };
    }

    /// <summary>
    /// Shapes to try for a level, first those that cover the aim (in random order), then the rest,
    /// nearest first. A shape whose boards a random pourer mostly wins too often comes last.
    /// </summary>
    public static IEnumerable<BoardShape> InOrderOfTrial(IReadOnlyList<ShapeRange> ranges, double target, double randomWinCap, Random rng)
    {
        bool Fits(ShapeRange r) => r.ShareWithin(randomWinCap) >= 0.25;
        var covering = ranges.Where(r => r.Covers(target) && Fits(r)).Select(r => r.shape).ToArray();
        rng.Shuffle(covering);
        var rest = ranges.Where(r => !covering.Contains(r.shape))
            .OrderBy(r => Fits(r) ? 0 : 1).ThenBy(r => r.DistanceTo(target)).ThenBy(r => r.shape.colours).Select(r => r.shape);
        return covering.Concat(rest);
    }
}
