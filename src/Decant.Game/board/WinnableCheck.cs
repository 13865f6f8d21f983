using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>
/// Says in the log when the board being played cannot be won. Only an author's levels need it (the
/// packaged catalogue is checked when it is built): without it such a level plays on in silence
/// while the validator calls it unwinnable. A board with no pour at the start is named at once;
/// any other is solved off the main thread, within a budget, and named only when proven dead.
/// </summary>
public sealed class WinnableCheck : Component
{
    /// <summary>Enough to prove an author's level dead; a bigger search says nothing rather than hold memory in play.</summary>
    public const int MaxStates = 300_000;
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    readonly BackgroundWork<SolveResult> _work = new();
    LevelData _checked, _solving;
    int _solvingLevel;

    /// <summary>The search under way, for tests that wait for it; null when none.</summary>
    public System.Threading.Tasks.Task pending => _work.pending;

    /// <summary>"3 filled + 1 empty tubes, 2 colours": the board as the validator describes it.</summary>
    public static string Describe(LevelData level)
    {
        var colours = new HashSet<int>();
        foreach (var b in level.ballDatas) colours.Add(b.colorID);
        return $"{level.tubeCount} filled + {level.empty} empty tubes, {(colours.Count == 1 ? "1 colour" : colours.Count + " colours")}";
    }

    /// <summary>The log line, in the validator's words: "Level 0007: 3 filled + 1 empty tubes, 2 colours: cannot be won: …".</summary>
    public static string Line(int level, LevelData data, string why) =>
        $"Level {(level >= 0 ? LevelNames.Name(level) : "(not in the catalogue)")}: {Describe(data)}: cannot be won: {why}";

    /// <summary>Whether any tube can pour into another on the board as the level starts.</summary>
    public static bool HasPourAtStart(LevelData level)
    {
        return BoardModel.From(level).HasPour();
    }

    protected override void OnUpdate()
    {
        var gp = GamePlay.instance;
        var level = gp?.levelData;
        if (level == null || level == _checked || _work.running) return;
        _checked = level;
        Check(level, gp.level);
    }

    // apart from the per-frame step: the search's lambda allocates its captures
    void Check(LevelData level, int number)
    {
        if (LevelDocument.Check(level) != null) return; // refused as a document: said where it was read
        if (!HasPourAtStart(level))
        {
            Log.Warn(Line(number, level, "no pour is possible at the start"));
            return;
        }
        _solving = level;
        _solvingLevel = number;
        _work.Start(cancel => LevelSolver.Solve(level, maxStates: MaxStates, timeLimit: TimeLimit, cancel: cancel), Checked);
    }

    void Checked(SolveResult result)
    {
        if (result is { status: SolveStatus.Unsolvable }) Log.Warn(Line(_solvingLevel, _solving, result.ToString()));
        _solving = null;
    }

    protected override void OnDestroyed() => _work.Drop();
}
