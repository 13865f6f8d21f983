using Decant.Engine.Platform;
using Decant.Engine.Scenes;

/// <summary>
/// The player's records, kept in the store: the best pour count of every level won, and the
/// statistics (levels solved, levels at par, pours, rewinds, hints, time played). Listens to the
/// board; the daily puzzle keeps its own results (<see cref="DailyPuzzle"/>). The counts that change
/// during play (pours, rewinds, time) are kept here and written when a board comes or is won, when
/// the game screen goes, and at most once a minute, never on the pour itself: a pour writes nothing.
/// </summary>
public sealed class PlayRecords : Singleton<PlayRecords>
{
    public const float FlushSeconds = 60f;

    GamePlay _board;
    float _unsaved, _sinceFlush;
    int _pours, _rewinds;

    public static int BestOf(int level) => Prefs.GetCount(StoredKeys.bestPours + level);
    public static int levelsSolved => Prefs.GetCount(StoredKeys.levelsSolved);
    public static int levelsAtPar => Prefs.GetCount(StoredKeys.levelsAtPar);
    public static int hintsUsed => Prefs.GetCount(StoredKeys.hintsUsed);
    // the counts kept here between writes, included
    public int poursMade => Plus(StoredKeys.poursMade, _pours);
    public int rewindsUsed => Plus(StoredKeys.rewindsUsed, _rewinds);
    public int secondsPlayed => Plus(StoredKeys.secondsPlayed, (int)_unsaved);

    protected override void OnFirstFrame()
    {
        // a save from before the statistics: every level below the current one was solved
        if (!Prefs.HasKey(StoredKeys.levelsSolved) && !KeyValueStore.Current.HoldsUnreadableInt(StoredKeys.currentLevel)) Prefs.SetInt(StoredKeys.levelsSolved, Prefs.GetInt(StoredKeys.currentLevel, 0));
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
        _board.boardChanged += BoardChanged;
    }

    void Detach()
    {
        if (_board == null) return;
        _board.poured -= CountPour;
        _board.rewound -= CountRewind;
        _board.levelWon -= Won;
        _board.boardChanged -= BoardChanged;
    }

    // no pour stands on the board: a level was loaded or restarted
    void BoardChanged()
    {
        if (_board.pours == 0) Flush();
    }

    protected override void OnUpdate()
    {
        if (_board == null || _board.levelData == null || !counting) return;
        _unsaved += time.unscaledDeltaTime;
        _sinceFlush += time.unscaledDeltaTime;
        if (_sinceFlush >= FlushSeconds) Flush();
    }

    /// <summary>Writes what was counted since the last write.</summary>
    public void Flush()
    {
        _sinceFlush = 0;
        int whole = (int)_unsaved;
        _unsaved -= whole;
        if (whole > 0) Add(StoredKeys.secondsPlayed, whole);
        if (_pours > 0) Add(StoredKeys.poursMade, _pours);
        if (_rewinds > 0) Add(StoredKeys.rewindsUsed, _rewinds);
        _pours = _rewinds = 0;
    }

    static void Add(string key, int amount) => Prefs.SetInt(key, Plus(key, amount));

    // a stored count and more, stopping at the largest count the store keeps
    static int Plus(string key, int amount) => (int)Math.Min(int.MaxValue, (long)Prefs.GetCount(key) + amount);

    // the board on screen counts in the statistics (not a replay, the daily or a trial)
    bool counting => _board != null && _board.playKind.May(PlayTouches.statistics);

    void CountPour() { if (counting) _pours++; }
    void CountRewind() { if (counting) _rewinds++; }
    public void CountHint() { if (counting) Add(StoredKeys.hintsUsed, 1); }

    void Won()
    {
        Flush();
        var kind = _board.playKind;
        if (kind.May(PlayTouches.dailyStreak)) DailyPuzzle.instance?.RecordWin(_board.pours);
        if (kind.May(PlayTouches.bests)) RecordLevel(_board.level, _board.pours, ParKeeper.ParOf(_board.levelData), firstSolve: kind.May(PlayTouches.statistics));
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
