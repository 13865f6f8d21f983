/// <summary>A board's shape: how many colours (one filled tube each) and how many empty tubes.</summary>
public readonly record struct BoardShape(int colours, int empty)
{
    public override string ToString() => $"{colours}+{empty}";
}

/// <summary>
/// The difficulty the catalogue aims at, level by level (in the pours of <see cref="LevelDifficulty.score"/>),
/// and the board shapes it draws from. The aim climbs fast over the first hundred levels and keeps
/// climbing, more slowly, to the end; every tenth level from 15 is a breather, a good deal easier
/// than its neighbours.
/// </summary>
public static class CatalogueCurve
{
    public const int firstBuilt = 2;
    /// <summary>Level 10 scores about this much: four colours with one empty tube, or eight with two.</summary>
    public const double atLevel10 = 20;
    /// <summary>What the aim gains each time the level number grows tenfold past level 10.</summary>
    public const double perDecade = 16.3;
    public const double atLevel2 = 9;
    /// <summary>A breather aims at this share of its neighbours' difficulty.</summary>
    public const double breatherShare = 0.72;
    /// <summary>From this level on a random pourer must win less than a fifth of its games.</summary>
    public const int luckRuleFrom = 6;
    public const double maxRandomWinRate = 0.2;

    /// <summary>Palette of twelve colours; boards up to 14 tubes (15 with the extra tube) stay readable.</summary>
    public static readonly BoardShape[] shapes =
        Enumerable.Range(3, 10).SelectMany(c => new[] { new BoardShape(c, 2), new BoardShape(c, 1) })
            .Where(s => s.empty == 2 || s.colours <= 10).ToArray();

    public static bool IsBreather(int n) => n >= 15 && n % 10 == 5;

    /// <summary>The difficulty level n aims at, a breather's included.</summary>
    public static double Target(int n)
    {
        double rising = n < 10
            ? atLevel2 + (atLevel10 - atLevel2) * (n - firstBuilt) / (10.0 - firstBuilt)
            : atLevel10 + perDecade * Math.Log10(n / 10.0);
        return IsBreather(n) ? rising * breatherShare : rising;
    }

    /// <summary>Most a random pourer may win on level n.</summary>
    public static double RandomWinCap(int n) => n >= luckRuleFrom ? maxRandomWinRate : 1;
}
