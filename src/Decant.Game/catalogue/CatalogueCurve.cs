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
    public const double perDecade = 18.4;
    public const double atLevel2 = 9;
    /// <summary>A breather aims at this share of its neighbours' difficulty.</summary>
    public const double breatherShare = 0.72;
    /// <summary>
    /// Levels 2 and 3, the first boards after the tutorials, may be won by luck; from level 4 a
    /// random pourer wins at most half its games, from level 5 a third, from level 6 a fifth.
    /// </summary>
    public const int luckRuleFrom = 4;
    public const double maxRandomWinRate = 0.2;

    /// <summary>
    /// Up to fourteen colours of the palette's sixteen: sixteen tubes, seventeen with the extra tube,
    /// still lay out in two readable rows. With one empty tube, boards of more than ten colours are
    /// too rarely solvable to deal.
    /// </summary>
    public const int maxColours = 14;
    public const int maxColoursWithOneEmpty = 10;

    public static readonly BoardShape[] shapes =
        Enumerable.Range(3, maxColours - 2).SelectMany(c => new[] { new BoardShape(c, 2), new BoardShape(c, 1) })
            .Where(s => s.empty == 2 || s.colours <= maxColoursWithOneEmpty).ToArray();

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
    public static double RandomWinCap(int n) => n switch
    {
        < luckRuleFrom => 1,
        luckRuleFrom => 0.5,
        luckRuleFrom + 1 => 0.33,
        _ => maxRandomWinRate,
    };
}
