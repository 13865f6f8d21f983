using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Timing;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// Loads the level catalogue when the game scene starts (a batch of documents per frame while the
/// slider shows progress; each is parsed when first played), keeps the player's progress and the drop balance in the store, and hands
/// the current level to the board.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    public Slider loadingSlider;
    public FadeGroup canvasGroup;
    IReadOnlyList<LevelData> _levelDatas = Array.Empty<LevelData>();
    public MFunc onWaterDropChanged;
    public UiEvent finishLoadEvt = new();
    /// <summary>Raised when the level after the catalogue's last one is asked for: every level is solved.</summary>
    public UiEvent everyLevelSolvedEvt = new();

    /// <summary>Where documents are read from: the packaged set, or an author's folder.</summary>
    public PackagedDocuments documents;
    /// <summary>The fixed maximum of the loading slider.</summary>
    public const int SliderMaximum = 2021;
    /// <summary>The least time from the game scene's start to the board when the wait runs from the launch: the splash and the cover fade out in it.</summary>
    public const float ShortestWait = 0.1f;

    public IReadOnlyList<LevelData> levelDatas { get => _levelDatas; private set => _levelDatas = value; }

    /// <summary>
    /// A level played from the editor: the game plays from it, and the level in play is kept here
    /// instead of the store, so trying a level never changes the player's progress. Null in a normal game.
    /// </summary>
    public int? trialLevel;

    public int currentLevel
    {
        get => trialLevel ?? Prefs.GetInt(StoredKeys.currentLevel, 0);
        private set
        {
            if (trialLevel.HasValue) trialLevel = value;
            else Prefs.SetInt(StoredKeys.currentLevel, value);
        }
    }

    public int waterDrop
    {
        get => Prefs.GetCount(StoredKeys.waterDrop); // a negative balance would refuse every reward
        set => Prefs.SetInt(StoredKeys.waterDrop, value);
    }

    /// <summary>Set by tests and tools that hand levels to the board themselves.</summary>
    public bool skipLoading;

    /// <summary>
    /// When the board will be handed its level (real time, as <c>time.unscaledTime</c>), known from
    /// the start of the last wait; -1 before. The splash and the loading cover fade out by then,
    /// so neither ever covers a board that is ready.
    /// </summary>
    public double boardDueTime { get; private set; } = -1;

    /// <summary>True once the catalogue has been loaded.</summary>
    public bool loaded { get; private set; }

    protected override void OnCreated()
    {
        if (skipLoading) return;
        if (BridgeController.instance == null)
        {
            host.LoadScene(0);
            return;
        }
        StartRoutine(LoadCatalogue());
    }

    // a scene left in the middle of the batches leaves the frames paced again
    protected override void OnDestroyed()
    {
        if (host != null) host.hurry = false;
        base.OnDestroyed();
    }

    IEnumerator<Wait> LoadCatalogue()
    {
        CreditPendingDrops();
        var docs = documents ?? PackagedDocuments.Current;
        if (loadingSlider != null) loadingSlider.maxValue = SliderMaximum;
        var gp = GamePlay.instance;
        if (gp?.levelText != null) gp.levelText.text = "Loading The Levels";
        // Documents are counted in batches here and parsed when first played (the current level
        // only, at start): the slider and the frames keep their pace, the parsing is not paid up front.
        var catalogue = new LevelCatalogue(docs);
        levelDatas = catalogue;
        // On the real clock the last wait runs from the launch, so it is drawn now: the splash and
        // the cover start fading while the batches run.
        bool fromLaunch = host.launchSeconds >= 0;
        if (fromLaunch) boardDueTime = DueFromLaunch();
        bool more = catalogue.NextExists();
        // A batch a frame, as fast as the frames come: nothing moves that needs their pace.
        host.hurry = more;
        // A catalogue larger than the slider's scale is counted in as many frames as one of its size:
        // counting costs next to nothing a document, each frame costs a frame.
        int sizeScale = Math.Max(1, (catalogue.run + SliderMaximum - 1) / SliderMaximum);
        while (more)
        {
            int r = RandomSource.Current.Range(1, 4);
            int batch = 100 * r * r * sizeScale;
            for (int k = 0; k < batch && more; k++)
            {
                catalogue.AddNext();
                more = catalogue.NextExists();
            }
            if (loadingSlider != null) loadingSlider.value = catalogue.Count + 1;
            yield return Wait.Frame;
        }
        host.hurry = false;
        StartTrace.Mark("catalogue counted");
        float scale = MathF.Max(time.timeScale, 0.001f);
        double end; // in game time
        if (fromLaunch) end = time.time + Math.Max(0, boardDueTime - time.unscaledTime) * scale;
        else
        {
            float wait = RandomSource.Current.Range(0.2f, 0.5f);
            boardDueTime = time.unscaledTime + wait / scale;
            end = time.time + wait;
        }
        while (time.time < end - 1e-6)
        {
            // the frame that brings the board follows the wait's end at once, not at the frames' pace
            host.hurry = (end - time.time) / scale < 1.0 / Math.Max(1, time.targetFrameRate);
            yield return Wait.Frame;
        }
        host.hurry = false;
        if (docs is AuthoredLevelDocuments authored) Log.Info(authored.DescribeSources(levelDatas.Count));
        StartTrace.Mark("wait over");
        loaded = true;
        finishLoadEvt.Invoke();
        RecoverStoredLevel();
        ClampStoredLevel();
        if (currentLevel == levelDatas.Count && levelDatas.Count > 0 && everyLevelSolvedEvt.listenerCount > 0)
        {
            // every level solved in an earlier run: the last board stands behind the end, as after the winning pour
            int last = levelDatas.Count - 1;
            GamePlay.instance?.LoadLevel(levelDatas[last], last, PlayKind.Replay, creditDrops: false);
        }
        LoadCurrentLevel();
        StartTrace.Mark("level loaded");
    }

    /// <summary>
    /// When the board comes on the real clock (as <c>time.unscaledTime</c>): the game's 0.2–0.5 s wait,
    /// counted from the launch, since the window opening and the loading used part of it already,
    /// and never sooner than <see cref="ShortestWait"/> from now, which the splash and the cover
    /// need to fade out before the board is there.
    /// </summary>
    double DueFromLaunch()
    {
        float wait = RandomSource.Current.Range(0.2f, 0.5f);
        double sinceLaunch = host.launchSeconds + time.unscaledTime;
        return time.unscaledTime + Math.Max(ShortestWait, wait - sinceLaunch) / MathF.Max(time.timeScale, 0.001f);
    }

    /// <summary>Brings a stored level outside the catalogue (negative, or past its end) back inside it, said in the log.</summary>
    void ClampStoredLevel()
    {
        int c = currentLevel, count = levelDatas.Count;
        if (count == 0)
        {
            Log.Warn("the level catalogue is empty: there is no level to play");
            return;
        }
        if (c >= 0 && c <= count) return; // the catalogue's size itself: every level is solved
        int clamped = Math.Clamp(c, 0, count - 1);
        Log.Warn($"the stored level {c} is outside the catalogue of {count} levels (0 … {count - 1}); playing level {clamped}");
        currentLevel = clamped;
    }

    /// <summary>The number of level documents from 0000 up to the first gap: the size of the catalogue the game plays.</summary>
    public static int CatalogueSize(PackagedDocuments docs) => LevelRun.Length(docs);

    public void LoadCurrentLevel()
    {
        int c = currentLevel, count = levelDatas.Count;
        if (count == 0) return;
        if (c == count)
        {
            // a scene without the end (a tool's) shows nothing, as the won board stays
            if (!loaded || everyLevelSolvedEvt.listenerCount == 0) return;
            // The last level was just won: the player gets an end, and a way to keep playing.
            Log.Info($"every level of the catalogue ({count}) is solved");
            everyLevelSolvedEvt.Invoke();
            return;
        }
        if (c < 0 || c >= count)
        {
            ClampStoredLevel();
            c = currentLevel;
        }
        GamePlay.instance?.LoadLevel(levelDatas[c], c, trialLevel.HasValue ? PlayKind.Trial : PlayKind.Progress);
    }

    public void FinishCurrentLevel() => currentLevel = currentLevel + 1;

    /// <summary>
    /// A won board: the level moves on where <paramref name="kind"/> may move it, and the drops it
    /// earned wait beside it, both in one step. The panel credits what reached the counter (see
    /// <see cref="CreditWin"/>); when the game ended before the panel opened, the next start
    /// credits the stored drops.
    /// </summary>
    public void StoreWin(PlayKind kind, int drops)
    {
        if (kind == PlayKind.Trial)
        {
            if (trialLevel.HasValue) trialLevel = trialLevel + 1; // the trial plays on through the author's folder
            return;
        }
        bool advance = kind.May(PlayTouches.storedLevel) && !trialLevel.HasValue;
        if (trialLevel.HasValue && kind.May(PlayTouches.storedLevel)) trialLevel = trialLevel + 1;
        drops = Math.Max(0, drops);
        if (!advance && drops == 0) return;
        int pending = (int)Math.Min(int.MaxValue, (long)Prefs.GetCount(StoredKeys.pendingDrops) + drops);
        if (advance) Prefs.SetInts((StoredKeys.currentLevel, currentLevel + 1), (StoredKeys.pendingDrops, pending));
        else Prefs.SetInts((StoredKeys.pendingDrops, pending));
    }

    /// <summary>
    /// The panel of a win: <paramref name="amount"/> (the drops that reached the counter) goes into
    /// the balance and the drops stored with the win are let go, in one step.
    /// </summary>
    public void CreditWin(int amount)
    {
        amount = Math.Max(0, amount);
        int balance = (int)Math.Min(int.MaxValue, (long)waterDrop + amount);
        if (amount > 0 || Prefs.GetCount(StoredKeys.pendingDrops) > 0) Prefs.SetInts((StoredKeys.waterDrop, balance), (StoredKeys.pendingDrops, 0));
        onWaterDropChanged?.Invoke();
    }

    /// <summary>A win whose panel never opened (the game ended in the 1.8 s before it): its drops are credited now.</summary>
    void CreditPendingDrops()
    {
        int pending = Prefs.GetCount(StoredKeys.pendingDrops);
        if (pending == 0) return;
        CreditWin(pending);
        Log.Info($"the {pending} drops of a win whose panel did not open before the game ended are credited now: the balance is {waterDrop}");
    }

    /// <summary>
    /// A stored level that does not read as a level (a text, a decimal, a value the store cannot read):
    /// the level is found again from what does read, the kept board's level or the count of levels
    /// solved, instead of starting over at the first.
    /// </summary>
    void RecoverStoredLevel()
    {
        if (trialLevel.HasValue || !KeyValueStore.Current.HoldsUnreadableInt(StoredKeys.currentLevel)) return;
        int count = levelDatas.Count;
        int level = Math.Min(PlayRecords.levelsSolved, count);
        string from = $"the {PlayRecords.levelsSolved} levels solved";
        var saved = SavedBoard.Parse(Prefs.GetString(StoredKeys.boardInPlay, ""), out _);
        if (saved != null && saved.level >= 0 && saved.level < count && saved.levelHash == SavedBoard.HashOf(levelDatas[saved.level]))
        {
            level = saved.level;
            from = "the board kept in play";
        }
        Log.Warn($"the stored level cannot be read; level {level + 1} is played, as {from} says");
        currentLevel = level;
    }

    public bool AddWaterDrop(int amount)
    {
        long next = (long)waterDrop + amount;
        if (next < 0) return false;
        waterDrop = (int)Math.Min(int.MaxValue, next);
        onWaterDropChanged?.Invoke();
        return true;
    }
}
