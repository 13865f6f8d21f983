/// <summary>One level of a built catalogue, with what the solver found.</summary>
public sealed class CatalogueLevel
{
    public int number;
    public LevelData data;
    public SolveResult result;
    public LevelDifficulty difficulty;
    /// <summary>The difficulty the level was chosen to meet.</summary>
    public double target;
    /// <summary>An easier level set between harder ones.</summary>
    public bool breather;
    public bool signature => data.signature;
    /// <summary>Every position the level reaches, while the builder still weighs it; dropped once chosen.</summary>
    public PositionGraph graph;
}

/// <summary>
/// What a dealt board must meet to be a level of the catalogue or a daily puzzle: well formed, no
/// tube full of one colour at the start (the game would not count it complete until it had been
/// poured out and refilled), proven solvable without the extra tube in a shortest number of pours
/// (its par), small enough to measure exactly, and a random pourer winning at most a given share
/// of its games. The authors' tool builds the catalogue from these; the daily puzzle is dealt by
/// them in the game.
/// </summary>
public static class CatalogueRules
{
    /// <summary>A level needing more positions than this is dealt again rather than waited for.</summary>
    public const int solverBudget = 200_000;
    /// <summary>A board reaching more positions than this is dealt again: its measure would take too long.</summary>
    public const int measureBudget = 1_500_000;

    /// <summary>
    /// A board of the shape. A plain shape (one full tube of water per colour) comes from the
    /// generator's shuffle at a same-colour ratio drawn for it; a shape with colours of eight
    /// layers or water spread over more tubes is dealt by shuffling every layer and standing them
    /// in tubes of random heights.
    /// </summary>
    public static LevelData Deal(Random rng, BoardShape shape)
    {
        if (shape.doubled == 0 && shape.spread == 0)
        {
            var data = new GeneratorRules(rng).Shuffled(shape.colours, rng.Next(-10, 31));
            data.empty = shape.empty;
            return data;
        }
        var units = new List<int>(shape.units);
        for (int c = 0; c < shape.colours; c++)
            for (int k = 0; k < (c < shape.doubled ? 8 : 4); k++) units.Add(c);
        var layers = units.ToArray();
        rng.Shuffle(layers);
        int tubes = shape.filledTubes;
        var heights = new int[tubes];
        Array.Fill(heights, 4);
        for (int left = 4 * shape.spread; left > 0;)
        {
            int t = rng.Next(tubes);
            if (heights[t] > 1) { heights[t]--; left--; }
        }
        var level = new LevelData { tubeCount = tubes, empty = shape.empty };
        int next = 0;
        for (int t = 0; t < tubes; t++)
            for (int slot = 4 - heights[t]; slot < 4; slot++)
                level.ballDatas.Add(new BallData(layers[next++], t, slot));
        return level;
    }

    /// <summary>The level with its par and difficulty, or null when it breaks a rule of the catalogue.</summary>
    public static CatalogueLevel Accept(int n, LevelData data, double randomWinCap)
    {
        if (LevelDocument.Check(data) != null || LevelSolver.StartsWithFullTube(data)) return null;
        var result = LevelSolver.Solve(data, extraTube: false, maxStates: solverBudget);
        if (!result.solvable || !result.optimal) return null;
        var graph = PositionGraph.Explore(data, measureBudget);
        if (graph == null) return null;
        var difficulty = LevelDifficulty.Of(data, result.moves, graph);
        if (difficulty.randomWinChance > randomWinCap) return null;
        data.par = result.moves;
        return new CatalogueLevel { number = n, data = data, result = result, difficulty = difficulty, graph = graph };
    }
}
