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
}

/// <summary>
/// What a dealt board must meet to be a level of the catalogue or a daily puzzle: well formed, no
/// tube full of one colour at the start (the game would not count it complete until it had been
/// poured out and refilled), proven solvable without the extra tube in a shortest number of pours
/// (its par), and a random pourer winning at most a given share of its games. The authors' tool
/// builds the catalogue from these; the daily puzzle is dealt by them in the game.
/// </summary>
public static class CatalogueRules
{
    /// <summary>A level needing more positions than this is dealt again rather than waited for.</summary>
    public const int solverBudget = 200_000;

    /// <summary>A board of the shape from the generator's shuffle, at a same-colour ratio drawn for it.</summary>
    public static LevelData Deal(Random rng, BoardShape shape)
    {
        var data = new GeneratorRules(rng).Shuffled(shape.colours, rng.Next(-10, 31));
        data.empty = shape.empty;
        return data;
    }

    /// <summary>The level with its par and difficulty, or null when it breaks a rule of the catalogue.</summary>
    public static CatalogueLevel Accept(int n, LevelData data, double randomWinCap, int luckSeed)
    {
        if (LevelDocument.Check(data) != null || LevelSolver.StartsWithFullTube(data)) return null;
        var result = LevelSolver.Solve(data, extraTube: false, maxStates: solverBudget);
        if (!result.solvable || !result.optimal) return null;
        var difficulty = LevelDifficulty.Of(data, result.moves, luckSeed);
        if (difficulty.randomWinRate > randomWinCap) return null;
        data.par = result.moves;
        return new CatalogueLevel { number = n, data = data, result = result, difficulty = difficulty };
    }
}
