using Decant.Engine.Scenes;

/// <summary>
/// The player's records, kept in the store: the best pour count of every level won, and the
/// statistics (levels solved, levels at par, pours, rewinds, hints, time played). Listens to the
/// board; the daily puzzle keeps its own results (<see cref="DailyPuzzle"/>).
/// </summary>
public sealed class PlayRecords : Singleton<PlayRecords>
{
    /// <summary>Time played is written to the store this often, and when a level is won.</summary>
    public const float FlushSeconds = 10f;

    GamePlay _board;
    float _unsaved;

    public static int BestOf(int level) => Prefs.GetInt(StoredKeys.bestPours + level, 0);
    public static int levelsSolved => Prefs.GetInt(StoredKeys.levelsSolved, 0);
    public static int levelsAtPar => Prefs.GetInt(StoredKeys.levelsAtPar, 0);
    public static int poursMade => Prefs.GetInt(StoredKeys.poursMade, 0);
    public static int rewindsUsed => Prefs.GetInt(StoredKeys.rewindsUsed, 0);
    public static int hintsUsed => Prefs.GetInt(StoredKeys.hintsUsed, 0);
    /// <summary>Seconds played, the part not yet written included.</summary>
    public int secondsPlayed => Prefs.GetInt(StoredKeys.secondsPlayed, 0) + (int)_unsaved;

    protected override void OnFirstFrame()
    {
        // a save from before the statistics: every level below the current one was solved
        if (!Prefs.HasKey(StoredKeys.levelsSolved)) Prefs.SetInt(StoredKeys.levelsSolved, Prefs.GetInt(StoredKeys.currentLevel, 0));
        Attach(GamePlay.instance);
    }

    protected override void OnShown() { if (_board != null) Attach(_board); }

    protected override void OnHidden()
    {
        Flush();
        Detach();
    }

    void Attach(GamePlay board)
    {
        Detach();
        _board = board;
        if (_board == null) return;
        _board.poured += CountPour;
        _board.rewound += CountRewind;
        _board.levelWon += Won;
    }

    void Detach()
    {
        if (_board == null) return;
        _board.poured -= CountPour;
        _board.rewound -= CountRewind;
        _board.levelWon -= Won;
    }

    protected override void OnUpdate()
    {
        if (_board == null || _board.levelData == null) return;
        _unsaved += time.unscaledDeltaTime;
        if (_unsaved >= FlushSeconds) Flush();
    }

    void Flush()
    {
        int whole = (int)_unsaved;
        if (whole <= 0) return;
        _unsaved -= whole;
        Add(StoredKeys.secondsPlayed, whole);
    }

    static void Add(string key, int amount) => Prefs.SetInt(key, (int)Math.Min(int.MaxValue, (long)Prefs.GetInt(key, 0) + amount));

    void CountPour() => Add(StoredKeys.poursMade, 1);
    void CountRewind() => Add(StoredKeys.rewindsUsed, 1);
    public void CountHint() => Add(StoredKeys.hintsUsed, 1);

    void Won()
    {
        Flush();
        if (_board.playKind == PlayKind.Daily) DailyPuzzle.instance?.RecordWin(_board.pours);
        else RecordLevel(_board.level, _board.pours, ParKeeper.ParOf(_board.levelData), firstSolve: _board.playKind == PlayKind.Progress);
    }

    /// <summary>
    /// Keeps the best pour count of a level, and counts it at par the first time it is. Play is in
    /// order, so a level is solved for the first time exactly when it is won as the player's next level.
    /// </summary>
    public static void RecordLevel(int level, int pours, int par, bool firstSolve)
    {
        int best = BestOf(level);
        if (firstSolve) Add(StoredKeys.levelsSolved, 1);
        bool wasAtPar = best > 0 && par > 0 && best <= par;
        if (best == 0 || pours < best) Prefs.SetInt(StoredKeys.bestPours + level, best = pours);
        if (!wasAtPar && par > 0 && best <= par) Add(StoredKeys.levelsAtPar, 1);
    }
}
