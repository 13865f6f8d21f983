using System.Globalization;
using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>
/// One extra level a day. It is made from the date alone by the generator's rules at the number of
/// colours of the player's current level, and proven solvable with its par, so every player at the
/// same stage meets the same puzzle on a date. The result is stored per date; a streak counts the
/// days in a row it was won. Drops are given the first time a date's puzzle is won, never again.
/// </summary>
public sealed class DailyPuzzle : Singleton<DailyPuzzle>
{
    public const int MinColours = 3, MaxColours = 11;
    /// <summary>Share of neighbours of one colour the shuffle may leave (as the late catalogue: none).</summary>
    public const float SameColourRatio = 0f;
    /// <summary>A shuffle that needs more positions than this is re-rolled.</summary>
    public const int SolverBudget = 200_000;

    readonly BackgroundWork<LevelData> _work = new();
    DateOnly _date;

    /// <summary>Raised on the main thread when the puzzle has been made and put on the board.</summary>
    public event Action started;
    public bool preparing => _work.running;
    public Task pending => _work.pending;

    public static DateOnly today => DateOnly.FromDateTime(DayNumbers.Now());
    public static string KeyOf(DateOnly date) => StoredKeys.dailyBest + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
    /// <summary>Pours of the best win on that date, or 0.</summary>
    public static int BestOn(DateOnly date) => Prefs.GetInt(KeyOf(date), 0);

    /// <summary>Days in a row won, up to today; a day missed (yesterday not won, today not yet) breaks it.</summary>
    public static int streak
    {
        get
        {
            int last = Prefs.GetInt(StoredKeys.dailyLastWon, 0);
            return last >= today.DayNumber - 1 ? Prefs.GetInt(StoredKeys.dailyStreak, 0) : 0;
        }
    }

    /// <summary>The colour count of the player's stage: the colours of their current level.</summary>
    public static int ColoursFor(int currentLevel, IReadOnlyList<LevelData> catalogue)
    {
        if (catalogue == null || catalogue.Count == 0) return MinColours;
        var level = catalogue[Math.Clamp(currentLevel, 0, catalogue.Count - 1)];
        return Math.Clamp(level.ballDatas.Select(b => b.colorID).Distinct().Count(), MinColours, MaxColours);
    }

    /// <summary>
    /// The puzzle of a date at a colour count: the same on every machine (the seed is made from the
    /// date and the count, and the solver is deterministic), solvable without the extra tube, no tube
    /// starting full of one colour, par set to the shortest pour count.
    /// </summary>
    public static LevelData Make(DateOnly date, int colours)
    {
        colours = Math.Clamp(colours, MinColours, MaxColours);
        var rules = new GeneratorRules(new Random(Seed(date, colours)));
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            var level = rules.Shuffled(colours, SameColourRatio);
            if (LevelDocument.Check(level) != null || LevelSolver.StartsWithFullTube(level)) continue;
            var result = LevelSolver.Solve(level, maxStates: SolverBudget);
            if (result.status != SolveStatus.Solved || !result.optimal) continue;
            level.par = result.moves;
            return level;
        }
        throw new InvalidOperationException($"no daily puzzle of {colours} colours for {date:yyyy-MM-dd}");
    }

    /// <summary>yyyyMMdd and the colour count, mixed; not string.GetHashCode, which differs per process.</summary>
    static int Seed(DateOnly date, int colours)
    {
        ulong h = (ulong)(date.Year * 10000 + date.Month * 100 + date.Day) * 0x9E3779B97F4A7C15UL ^ (ulong)colours * 0xC2B2AE3D27D4EB4FUL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 32;
        return (int)(h & int.MaxValue);
    }

    /// <summary>Makes today's puzzle off the main thread and puts it on the board when it is ready.</summary>
    public void Play()
    {
        if (_work.running) return;
        var dm = DataManager.instance;
        _date = today;
        var date = _date;
        int colours = ColoursFor(dm?.currentLevel ?? 0, dm?.levelDatas);
        _work.Start(() => Make(date, colours));
    }

    protected override void OnUpdate()
    {
        if (!_work.TryTake(out var level)) return;
        if (level == null) { Log.Warn("The daily puzzle could not be made."); return; }
        bool firstWin = BestOn(_date) == 0;
        GamePlay.instance?.LoadLevel(level, -1, PlayKind.Daily, creditDrops: firstWin, caption: Caption(_date));
        started?.Invoke();
    }

    public static string Caption(DateOnly date) => "DAILY " + date.ToString("d MMM", CultureInfo.InvariantCulture).ToUpperInvariant();

    /// <summary>A win of the puzzle on the board: best pours of the date, and the streak on its first win.</summary>
    public void RecordWin(int pours)
    {
        var key = KeyOf(_date);
        int best = Prefs.GetInt(key, 0);
        if (best == 0 || pours < best) Prefs.SetInt(key, pours);
        if (best != 0) return;
        int day = _date.DayNumber;
        int last = Prefs.GetInt(StoredKeys.dailyLastWon, 0);
        if (last == day) return;
        Prefs.SetInt(StoredKeys.dailyStreak, last == day - 1 ? Prefs.GetInt(StoredKeys.dailyStreak, 0) + 1 : 1);
        Prefs.SetInt(StoredKeys.dailyLastWon, day);
    }
}
