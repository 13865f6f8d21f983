using Decant.Engine.Scenes;

/// <summary>
/// Works out the par of levels that came without one: the solver runs off the main thread, one
/// level at a time (the level on the board first, then the ones a screen asked for), and the
/// shortest pour count is kept on the level's record.
/// </summary>
public sealed class ParKeeper : Singleton<ParKeeper>
{
    /// <summary>A search of a catalogue level takes milliseconds; this only bounds a pathological one.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    readonly BackgroundWork<SolveResult> _work = new();
    readonly List<LevelData> _wanted = new();
    readonly HashSet<LevelData> _givenUp = new();
    LevelData _solving;

    /// <summary>Raised on the main thread when a level's par became known.</summary>
    public event Action<LevelData> parFound;

    public Task pending => _work.pending;
    public bool busy => _work.running || _wanted.Count > 0;

    /// <summary>Asks for the par of a level shown on a screen; a level whose par is known is ignored.</summary>
    public void Request(LevelData level)
    {
        if (level != null && level.par <= 0 && !_givenUp.Contains(level) && !_wanted.Contains(level)) _wanted.Add(level);
    }

    protected override void OnUpdate()
    {
        if (_work.TryTake(out var result))
        {
            if (result is { status: SolveStatus.Solved, optimal: true })
            {
                _solving.par = result.moves;
                parFound?.Invoke(_solving);
            }
            else _givenUp.Add(_solving);
            _solving = null;
        }
        if (_work.running) return;
        var next = GamePlay.instance?.levelData;
        if (next == null || next.par > 0 || _givenUp.Contains(next)) next = null;
        while (next == null && _wanted.Count > 0)
        {
            var level = _wanted[0];
            _wanted.RemoveAt(0);
            if (level.par <= 0 && !_givenUp.Contains(level)) next = level;
        }
        if (next == null) return;
        _solving = next;
        _work.Start(() => LevelSolver.Solve(next, timeLimit: TimeLimit));
    }
}
