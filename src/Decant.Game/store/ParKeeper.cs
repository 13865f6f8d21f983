using Decant.Engine.Scenes;

/// <summary>
/// Works out the par of levels that came without one: the solver runs off the main thread, one
/// level at a time (the level on the board first, then the ones a screen asked for), and the
/// shortest pour count is kept here, beside the record (which stays as its document wrote it).
/// </summary>
public sealed class ParKeeper : Singleton<ParKeeper>
{
    /// <summary>A search of a catalogue level takes milliseconds; this only bounds a pathological one.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    readonly BackgroundWork<SolveResult> _work = new();
    readonly List<LevelData> _wanted = new();
    readonly HashSet<LevelData> _givenUp = new();
    readonly Dictionary<LevelData, int> _found = new();
    LevelData _solving;

    /// <summary>Raised on the main thread when a level's par became known.</summary>
    public event Action<LevelData> parFound;

    public Task pending => _work.pending;
    public bool busy => _work.running || _wanted.Count > 0;

    /// <summary>Asks for the par of a level shown on a screen; a level whose par is known is ignored.</summary>
    public void Request(LevelData level)
    {
        if (level != null && !Known(level) && !_givenUp.Contains(level) && !_wanted.Contains(level)) _wanted.Add(level);
    }

    bool Known(LevelData level) => level.par > 0 || _found.ContainsKey(level);

    /// <summary>The level's par: its document's, else the one worked out here, else 0 (unknown).</summary>
    public static int ParOf(LevelData level)
    {
        if (level == null) return 0;
        if (level.par > 0) return level.par;
        var keeper = instance;
        return keeper != null && keeper._found.TryGetValue(level, out int par) ? par : 0;
    }

    protected override void OnUpdate()
    {
        if (_work.running) return;
        var next = GamePlay.instance?.levelData;
        if (next == null || Known(next) || _givenUp.Contains(next)) next = null;
        while (next == null && _wanted.Count > 0)
        {
            var level = _wanted[0];
            _wanted.RemoveAt(0);
            if (!Known(level) && !_givenUp.Contains(level)) next = level;
        }
        if (next != null) Start(next);
    }

    // apart from the per-frame step: a lambda there would allocate its captures on every frame
    void Start(LevelData level)
    {
        _solving = level;
        _work.Start(cancel => LevelSolver.Solve(level, timeLimit: TimeLimit, cancel: cancel), Solved);
    }

    void Solved(SolveResult result)
    {
        if (result is { status: SolveStatus.Solved, optimal: true })
        {
            _found[_solving] = result.moves;
            parFound?.Invoke(_solving);
        }
        else _givenUp.Add(_solving);
        _solving = null;
    }

    protected override void OnDestroyed() => _work.Drop();
}
