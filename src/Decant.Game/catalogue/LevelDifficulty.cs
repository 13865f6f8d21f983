/// <summary>
/// How hard a level feels, from three things a player meets:
/// <list type="bullet">
/// <item><b>par</b>, the shortest number of pours: the length of the plan to carry through.</item>
/// <item><b>detours</b>, the pours of a shortest solution beyond <see cref="DirectPours"/>, the
/// pours that would do if every pour put water where it stays. A detour only makes room; the
/// player has to see it coming, and usually finds it after a dead end, so each counts
/// <see cref="detourWeight"/> pours.</item>
/// <item><b>luck</b>, how often a player who pours at random wins (<see cref="RandomPourer"/>):
/// a level that forgives careless pours is easy whatever its length. Every halving of that chance
/// counts <see cref="luckWeight"/> pours.</item>
/// </list>
/// None of these depends on how the solver searches, so the catalogue built from them stays the
/// same when the solver gets faster.
/// </summary>
public readonly record struct LevelDifficulty(int par, int directPours, double randomWinRate, int randomGames)
{
    public const double detourWeight = 4;
    public const double luckWeight = 2;

    public int detours => par - directPours;

    /// <summary>The random player's chance, kept off zero so that "never won in N games" stays finite.</summary>
    public double smoothedWinRate => (randomWinRate * randomGames + 1) / (randomGames + 2);

    /// <summary>In pours: par, plus the weighted detours, plus the weighted halvings of a chance win.</summary>
    public double score => par + detourWeight * detours + luckWeight * -Math.Log2(smoothedWinRate);

    /// <summary>The measure of a level proven solvable with its shortest pour count.</summary>
    public static LevelDifficulty Of(LevelData level, int par, int seed, int randomGames = RandomPourer.defaultGames) =>
        new(par, DirectPours(level), RandomPourer.WinRate(level, seed, randomGames), randomGames);

    /// <summary>
    /// Pours no solution can do without: every run of water standing on another colour must be
    /// poured off at least once, and of the runs of one colour resting on tube bottoms all but as
    /// many as that colour fills tubes must be poured off too.
    /// </summary>
    public static int DirectPours(LevelData level)
    {
        var slots = new int[level.totalTubes, 4];
        for (int t = 0; t < level.totalTubes; t++)
            for (int s = 0; s < 4; s++) slots[t, s] = -1;
        var units = new Dictionary<int, int>();
        foreach (var b in level.ballDatas)
        {
            slots[b.startPosition.x, b.startPosition.y] = b.colorID;
            units[b.colorID] = units.GetValueOrDefault(b.colorID) + 1;
        }

        int pours = 0;
        var bottoms = new Dictionary<int, int>();
        for (int t = 0; t < level.totalTubes; t++)
        {
            int below = slots[t, 3];
            if (below < 0) continue;
            bottoms[below] = bottoms.GetValueOrDefault(below) + 1;
            for (int s = 2; s >= 0 && slots[t, s] >= 0; s--)
                if (slots[t, s] != below) { pours++; below = slots[t, s]; }
        }
        foreach (var (colour, runs) in bottoms) pours += Math.Max(0, runs - units[colour] / 4);
        return pours;
    }
}
