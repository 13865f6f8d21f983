/// <summary>
/// The difficulty the catalogue aims at, level by level (in the points of <see cref="LevelDifficulty.score"/>),
/// its rests and peaks, and the board shapes it draws from. Levels 0 and 1 are the tutorials and
/// levels 2 … 29 the made opening; from level 30 the aim climbs, fast at first and then steadily to
/// the end. A breather comes every 7 to 12 levels, a good deal easier than its neighbours; a
/// signature level about every fifty, clearly harder.
/// </summary>
public static class CatalogueCurve
{
    /// <summary>The first level dealt to the curve; the ones before it are made by hand.</summary>
    public const int firstBuilt = 30;
    public const double atFirstBuilt = 42;
    /// <summary>The aim of level 2, the first level after the tutorials; the opening climbs from it to level 30.</summary>
    public const double atLevel2 = 9;
    /// <summary>What the aim gains each time the level number grows tenfold past <see cref="firstBuilt"/>.</summary>
    public const double perDecade = 22;
    /// <summary>And what it gains every hundred levels besides, so that it keeps climbing to the end.</summary>
    public const double perHundred = 0.8;
    /// <summary>A breather aims at this share of its neighbours' difficulty, a signature level at this many times.</summary>
    public const double breatherShare = 0.72, signatureTimes = 1.25;

    /// <summary>Random legal pouring wins at most half the time from level 4, a fifth from level 8, a twentieth from level 20.</summary>
    public const int luckRuleFrom = 4;
    public const double maxRandomWinRate = 0.05;

    /// <summary>All sixteen colours of the palette: eighteen tubes, nineteen with the extra tube, still lay out in two readable rows.</summary>
    public const int maxColours = 16;
    public const int maxTubes = 18;

    /// <summary>The shapes the curve deals (those the measure can take exactly in good time).</summary>
    public static readonly BoardShape[] shapes = Shapes().ToArray();

    static IEnumerable<BoardShape> Shapes()
    {
        for (int c = 5; c <= maxColours; c++) yield return new BoardShape(c, 2);
        for (int c = 4; c <= 9; c++) yield return new BoardShape(c, 1);
        foreach (int c in new[] { 8, 10, 11, 12, 13, 14 }) yield return new BoardShape(c, 1, spread: 1);
        foreach (int c in new[] { 6, 7, 8 }) yield return new BoardShape(c, 0, spread: 1);
        foreach (int c in new[] { 5, 6, 7, 8 }) yield return new BoardShape(c, 1, doubled: 1);
        foreach (int c in new[] { 8, 12 }) yield return new BoardShape(c, 2, doubled: 1);
    }

    /// <summary>Breathers from level 30 on, each 7 to 12 levels after the last, the gaps drawn from a fixed sequence.</summary>
    public static bool IsBreather(int n) => n >= firstBuilt && Rests.Value.Contains(n);

    /// <summary>One level in each fifty from level 50 (its place in the fifty varies), never a breather.</summary>
    public static bool IsSignature(int n)
    {
        if (n < 50) return false;
        int block = n / 50;
        int at = block * 50 + 15 + (int)(Mix(block, 77) % 25);
        while (IsBreather(at)) at++;
        return n == at;
    }

    const int Horizon = 100_000;
    static readonly Lazy<HashSet<int>> Rests = new(() =>
    {
        var set = new HashSet<int>();
        for (int k = 0, n = firstBuilt + 5; n < Horizon; k++)
        {
            set.Add(n);
            n += 7 + (int)(Mix(k, 31) % 6);
        }
        return set;
    });

    /// <summary>The aim of a plain level n (not a breather or signature level).</summary>
    public static double Rising(int n) => n <= firstBuilt
        ? atLevel2 + (atFirstBuilt - atLevel2) * Math.Max(0, n - 2) / (firstBuilt - 2.0)
        : atFirstBuilt + perDecade * Math.Log10(n / (double)firstBuilt) + perHundred * (n - firstBuilt) / 100.0;

    /// <summary>The difficulty level n aims at, a breather's or signature level's included.</summary>
    public static double Target(int n) => Rising(n) * (IsBreather(n) ? breatherShare : IsSignature(n) ? signatureTimes : 1);

    /// <summary>The level that introduces hidden layers, with a word of explanation on the board.</summary>
    public const int hiddenFrom = 30;

    /// <summary>
    /// How many layers of level n start hidden: none before <see cref="hiddenFrom"/> and none on a
    /// breather; the introducing level has two; after it, hidden layers recur on a share of the
    /// levels that grows from a fifth to two thirds, and more of them a level as the catalogue climbs.
    /// </summary>
    public static int HiddenLayers(int n)
    {
        if (n < hiddenFrom || IsBreather(n)) return 0;
        if (n == hiddenFrom) return 2;
        double share = Math.Min(0.67, 0.2 + 0.47 * (n - hiddenFrom) / 1500.0);
        if (Mix(n, 13) % 1000 >= share * 1000 && !IsSignature(n)) return 0;
        return Math.Min(8, 1 + n / 300 + (int)(Mix(n, 17) % 2));
    }

    /// <summary>Most a random pourer may win on level n.</summary>
    public static double RandomWinCap(int n) => n switch
    {
        < luckRuleFrom => 1,
        < 8 => 0.5,
        < 20 => 0.2,
        _ => maxRandomWinRate,
    };

    static ulong Mix(int a, int b)
    {
        ulong h = (ulong)(uint)a * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)b * 0xC2B2AE3D27D4EB4FUL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        return h;
    }
}
