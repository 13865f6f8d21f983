using System.Globalization;
using Decant.Engine;
using Decant.Engine.Scenes;

/// <summary>
/// One extra level a day. It is made from the date by the catalogue's rules for the player's stage:
/// a board shape drawn (by the date) from a window of catalogue levels where the stage opens, and
/// the difficulty the catalogue aims at there. So every player at the same stage meets the same
/// puzzle on a date, on any machine. It is proven solvable with its par, a random pourer wins it no
/// more often than the catalogue allows there, and it is never a catalogue level of its window nor
/// one swap of two layers from one. The result is stored per date; a streak counts the days in a row
/// it was won. Drops are given the first time a date's puzzle is won, never again.
/// </summary>
public sealed class DailyPuzzle : Singleton<DailyPuzzle>
{
    /// <summary>
    /// The levels that open the stages: none before the eighth (the first boards a random pourer
    /// rarely wins), then on to the end of the catalogue.
    /// </summary>
    public static readonly int[] StageStarts = { 8, 20, 50, 100, 200, 350, 500, 750, 1000, 1250, 1500, 1750, 2000 };
    /// <summary>Catalogue levels from a stage's opening level whose shapes the date draws from.</summary>
    public const int Window = 20;
    /// <summary>Deals kept as candidates; the one nearest the stage's difficulty is the puzzle.</summary>
    public const int Candidates = 6;
    /// <summary>Deals tried under the catalogue's rule against chance wins before the rule is let go.</summary>
    public const int MaxDeals = 300;

    readonly BackgroundWork<LevelData> _work = new();
    DateOnly _date;

    /// <summary>Raised on the main thread when the puzzle has been made and put on the board.</summary>
    public event Action started;
    public bool preparing => _work.running;
    public Task pending => _work.pending;

    public static DateOnly today => DateOnly.FromDateTime(DayNumbers.Now());
    public static string KeyOf(DateOnly date) => StoredKeys.dailyBest + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
    /// <summary>Pours of the best win on that date, or 0.</summary>
    public static int BestOn(DateOnly date) => Prefs.GetCount(KeyOf(date));

    /// <summary>Days in a row won, up to today; a day missed (yesterday not won, today not yet) breaks it.</summary>
    public static int streak
    {
        get
        {
            int last = Prefs.GetInt(StoredKeys.dailyLastWon, 0);
            return last >= today.DayNumber - 1 ? Prefs.GetCount(StoredKeys.dailyStreak) : 0;
        }
    }

    /// <summary>The stage of a player's current level: the last stage whose opening level is reached.</summary>
    public static int StageOf(int currentLevel)
    {
        int stage = 0;
        while (stage + 1 < StageStarts.Length && StageStarts[stage + 1] <= currentLevel) stage++;
        return stage;
    }

    /// <summary>
    /// The puzzle of a date for a stage, from the catalogue's window there: the shapes of the
    /// window in the date's order, the first that deals a board within the cap on chance wins.
    /// </summary>
    public static LevelData ForStage(DateOnly date, int stage, IReadOnlyList<LevelData> catalogue)
    {
        int n = StageStarts[Math.Clamp(stage, 0, StageStarts.Length - 1)];
        var known = (catalogue ?? Array.Empty<LevelData>()).Select(BoardFingerprint.Of).ToHashSet();
        var aims = StageAims(date, stage, catalogue);
        var rng = new Random(Seed(date, stage));
        foreach (var (shape, target) in aims)
            if (Nearest(rng, n, shape, target, CatalogueCurve.RandomWinCap(n), MaxDeals, known) is { } level) return level;
        return Make(date, stage, aims[0].shape, aims[0].target, catalogue);
    }

    /// <summary>The catalogue levels of the stage's window (those past the catalogue's end left out; its last level when it is shorter).</summary>
    public static IReadOnlyList<LevelData> WindowOf(int stage, IReadOnlyList<LevelData> catalogue)
    {
        if (catalogue == null || catalogue.Count == 0) return Array.Empty<LevelData>();
        int n = Math.Min(StageStarts[Math.Clamp(stage, 0, StageStarts.Length - 1)], catalogue.Count - 1);
        return Enumerable.Range(n, Math.Min(Window, catalogue.Count - n)).Select(i => catalogue[i]).ToArray();
    }

    /// <summary>
    /// The shape of a level of the stage's window, drawn by the date (breathers and signature
    /// levels left out where the window has others), and the difficulty the catalogue aims at there.
    /// </summary>
    public static (BoardShape shape, double target) StageAim(DateOnly date, int stage, IReadOnlyList<LevelData> catalogue) =>
        StageAims(date, stage, catalogue)[0];

    /// <summary>Every shape of the stage's window with its aim, in the order the date draws them (each shape once).</summary>
    public static IReadOnlyList<(BoardShape shape, double target)> StageAims(DateOnly date, int stage, IReadOnlyList<LevelData> catalogue)
    {
        int start = StageStarts[Math.Clamp(stage, 0, StageStarts.Length - 1)];
        var window = WindowOf(stage, catalogue);
        if (window.Count == 0) return new[] { (new BoardShape(5, 1), CatalogueCurve.Target(start)) };
        int first = Math.Min(start, catalogue.Count - 1);
        var plain = Enumerable.Range(0, window.Count).Where(i => !CatalogueCurve.IsBreather(first + i) && !window[i].signature).ToArray();
        if (plain.Length == 0) plain = Enumerable.Range(0, window.Count).ToArray();
        new Random(Seed(date, stage) ^ 0x3A5F).Shuffle(plain);
        var aims = new List<(BoardShape, double)>();
        foreach (int pick in plain)
        {
            var shape = BoardShape.Of(window[pick]);
            // a shape this small would be won by chance: the stage starts where the catalogue stopped that
            if (shape.colours < 4) shape = new BoardShape(5, 1);
            if (aims.All(a => a.Item1 != shape)) aims.Add((shape, CatalogueCurve.Rising(first + pick)));
        }
        return aims;
    }

    /// <summary>
    /// Deals of the shape, seeded from the date and the stage alone, each proven solvable without
    /// the extra tube, no tube starting full of one colour, neither the same board as a level of
    /// <paramref name="catalogue"/> nor one swap of two layers from one, and (as in the catalogue at
    /// the stage's opening level) a random pourer rarely winning, a rule let go when a shape is too
    /// small to keep it; of the first few, the one nearest the target difficulty. Its par is its
    /// shortest pour count.
    /// </summary>
    public static LevelData Make(DateOnly date, int stage, BoardShape shape, double target, IReadOnlyList<LevelData> catalogue = null)
    {
        int n = StageStarts[Math.Clamp(stage, 0, StageStarts.Length - 1)];
        var rng = new Random(Seed(date, stage));
        var known = (catalogue ?? Array.Empty<LevelData>()).Select(BoardFingerprint.Of).ToHashSet();
        return Nearest(rng, n, shape, target, CatalogueCurve.RandomWinCap(n), MaxDeals, known)
            ?? Nearest(rng, n, shape, target, 1, 10 * MaxDeals, known)
            ?? throw new InvalidOperationException($"no daily puzzle of shape {shape} for {date:yyyy-MM-dd}");
    }

    static LevelData Nearest(Random rng, int n, BoardShape shape, double target, double randomWinCap, int deals, IReadOnlySet<BoardFingerprint> known)
    {
        CatalogueLevel best = null;
        int found = 0;
        for (int deal = 0; deal < deals && found < Candidates; deal++)
        {
            var candidate = CatalogueRules.Accept(n, CatalogueRules.Deal(rng, shape), randomWinCap);
            if (candidate == null || BoardFingerprint.RepeatsAny(candidate.data, known)) continue;
            candidate.graph = null;
            found++;
            if (best == null || Math.Abs(candidate.difficulty.score - target) < Math.Abs(best.difficulty.score - target)) best = candidate;
        }
        return best?.data;
    }

    /// <summary>yyyyMMdd and the stage, mixed; not string.GetHashCode, which differs per process.</summary>
    static int Seed(DateOnly date, int stage)
    {
        ulong h = (ulong)(date.Year * 10000 + date.Month * 100 + date.Day) * 0x9E3779B97F4A7C15UL ^ (ulong)(stage + 1) * 0xC2B2AE3D27D4EB4FUL;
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
        int stage = StageOf(dm?.currentLevel ?? 0);
        var catalogue = dm?.levelDatas;
        _work.Start(_ => ForStage(date, stage, catalogue), Made);
    }

    // a puzzle made for a scene that has gone is not put on the next one's board
    protected override void OnDestroyed() => _work.Drop();

    void Made(LevelData level)
    {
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
        int best = Prefs.GetCount(key);
        if (best == 0 || pours < best) Prefs.SetInt(key, pours);
        if (best != 0) return;
        int day = _date.DayNumber;
        int last = Prefs.GetInt(StoredKeys.dailyLastWon, 0);
        if (last == day) return;
        Prefs.SetInt(StoredKeys.dailyStreak, last == day - 1 ? (int)Math.Min(int.MaxValue, Prefs.GetCount(StoredKeys.dailyStreak) + 1L) : 1);
        Prefs.SetInt(StoredKeys.dailyLastWon, day);
    }
}
