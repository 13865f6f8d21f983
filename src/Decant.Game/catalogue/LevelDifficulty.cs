/// <summary>
/// How hard a level is to play, from what a player goes through, all of it exact (worked out over
/// every position the level can reach, <see cref="PositionGraph"/>), in points:
/// <list type="bullet">
/// <item><b>par</b>, the shortest number of pours: the length of the plan to carry through.</item>
/// <item><b>detours</b>, the pours of a shortest solution beyond <see cref="DirectPours"/>, the
/// pours that would do if every pour put water where it stays. A detour only makes room; the
/// player has to see it coming. Each counts <see cref="detourWeight"/>.</item>
/// <item><b>trying</b>, the chance that pouring at random wins within 200 pours: every halving of
/// it counts <see cref="luckWeight"/>, so a level that forgives careless pours scores low and one
/// that takes many attempts scores high.</item>
/// <item><b>rewinding</b>: the share of the reachable positions that are dead ends (the level can
/// no longer be won from them; <see cref="deadEndWeight"/>), and the share of the pours from a
/// live position that lead into one, each of which costs a rewind (<see cref="trapWeight"/>).</item>
/// <item><b>hidden layers</b>: each layer drawn as unknown until it comes to the top counts
/// <see cref="hiddenWeight"/>; the player plans with less to go on.</item>
/// </list>
/// None of these depends on how the solver searches, so the catalogue built from them stays the
/// same when the solver gets faster.
/// </summary>
public readonly record struct LevelDifficulty(int par, int directPours, double randomWinChance, double deadEndShare,
    double trapShare, int hiddenLayers = 0, int positions = 0)
{
    public const double detourWeight = 4;
    public const double luckWeight = 2;
    public const double deadEndWeight = 20;
    public const double trapWeight = 40;
    public const double hiddenWeight = 1.5;
    /// <summary>A chance below 2^−60 counts as 2^−60: past that, no player tells the difference.</summary>
    public const double leastChance = 1.0 / (1L << 60);

    public int detours => par - directPours;

    /// <summary>Halvings of the random pourer's chance (0 when it always wins).</summary>
    public double tries => -Math.Log2(Math.Max(leastChance, Math.Min(1, randomWinChance)));

    /// <summary>In points: par, plus the weighted detours, halvings of a chance win, dead ends, traps and hidden layers.</summary>
    public double score => par + detourWeight * detours + luckWeight * tries + deadEndWeight * deadEndShare
        + trapWeight * trapShare + hiddenWeight * hiddenLayers;

    /// <summary>
    /// The measure of a level proven solvable with its shortest pour count, or null when it reaches
    /// more positions than <paramref name="maxPositions"/> (too big to measure exactly).
    /// </summary>
    public static LevelDifficulty? Of(LevelData level, int par, int maxPositions = PositionGraph.defaultMaxPositions)
    {
        var graph = PositionGraph.Explore(level, maxPositions);
        if (graph == null) return null;
        return Of(level, par, graph);
    }

    public static LevelDifficulty Of(LevelData level, int par, PositionGraph graph) =>
        new(par, DirectPours(level), graph.RandomWinChance(), graph.deadEndShare, graph.TrapShare(),
            level.ballDatas.Count(b => b.hidden), graph.positions);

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
