using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Timing;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// Loads the level catalogue when the game scene starts (a batch of documents per frame while the
/// slider shows progress), keeps the player's progress and the drop balance in the store, and hands
/// the current level to the board.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    public Slider loadingSlider;
    public FadeGroup canvasGroup;
    List<LevelData> _levelDatas = new();
    public MFunc onWaterDropChanged;
    public UiEvent finishLoadEvt = new();
    /// <summary>Raised when the level after the catalogue's last one is asked for: every level is solved.</summary>
    public UiEvent everyLevelSolvedEvt = new();

    /// <summary>Where documents are read from: the packaged set, or an author's folder.</summary>
    public PackagedDocuments documents;
    /// <summary>The fixed maximum of the loading slider.</summary>
    public const int SliderMaximum = 2021;

    public List<LevelData> levelDatas { get => _levelDatas; private set => _levelDatas = value; }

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
        get => Prefs.GetInt(StoredKeys.waterDrop, 0);
        set => Prefs.SetInt(StoredKeys.waterDrop, value);
    }

    /// <summary>Set by tests and tools that hand levels to the board themselves.</summary>
    public bool skipLoading;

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

    IEnumerator<Wait> LoadCatalogue()
    {
        var docs = documents ?? PackagedDocuments.Current;
        if (loadingSlider != null) loadingSlider.maxValue = SliderMaximum;
        var gp = GamePlay.instance;
        if (gp?.levelText != null) gp.levelText.text = "Loading The Levels";
        levelDatas = new List<LevelData>();
        int levelID = 0;
        string text = docs.Load(LevelNames.ResourceName(0));
        LevelData lastGood = null;
        while (text != null)
        {
            int r = RandomSource.Current.Range(1, 4);
            int batch = 100 * r * r;
            for (int k = 0; k < batch && text != null; k++)
            {
                var name = LevelNames.ResourceName(levelID);
                if (LevelDocument.TryParse(name, text, out var data, out var reason, quiet: true)) lastGood = data;
                else
                {
                    // A broken document keeps its number, but the player gets the last good board in its place.
                    Log.Warn($"level {name} is replaced by {(lastGood != null ? "the previous level" : "a starter board")}: {reason}");
                    data = lastGood ?? FallbackLevel();
                }
                levelDatas.Add(data);
                levelID++;
                text = docs.Load(LevelNames.ResourceName(levelID));
            }
            if (loadingSlider != null) loadingSlider.value = levelID + 1;
            yield return Wait.Frame;
        }
        yield return Wait.Seconds(RandomSource.Current.Range(0.2f, 0.5f));
        if (docs is AuthoredLevelDocuments authored) Log.Info(authored.DescribeSources(levelDatas.Count));
        loaded = true;
        finishLoadEvt.Invoke();
        ClampStoredLevel();
        LoadCurrentLevel();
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
        if (c >= 0 && c < count) return;
        int clamped = Math.Clamp(c, 0, count - 1);
        Log.Warn($"the stored level {c} is outside the catalogue of {count} levels (0 … {count - 1}); playing level {clamped}");
        currentLevel = clamped;
    }

    /// <summary>The number of level documents from 0000 up to the first gap: the size of the catalogue the game plays.</summary>
    public static int CatalogueSize(PackagedDocuments docs)
    {
        int n = 0;
        while (docs.Exists(LevelNames.ResourceName(n))) n++;
        return n;
    }


    /// <summary>A small board that is always playable: two colours, two tubes, one empty.</summary>
    static LevelData FallbackLevel()
    {
        var d = new LevelData { tubeCount = 2, empty = 1 };
        int[] a = { 0, 1, 0, 1 }, b = { 1, 0, 1, 0 };
        for (int s = 0; s < 4; s++) { d.ballDatas.Add(new BallData(a[s], 0, s)); d.ballDatas.Add(new BallData(b[s], 1, s)); }
        return d;
    }

    public void LoadCurrentLevel()
    {
        int c = currentLevel, count = levelDatas.Count;
        if (count == 0) return;
        if (c == count && loaded && everyLevelSolvedEvt.listenerCount > 0)
        {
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
        GamePlay.instance?.LoadLevel(levelDatas[c], c);
    }

    public void FinishCurrentLevel() => currentLevel = currentLevel + 1;

    public bool AddWaterDrop(int amount)
    {
        long next = (long)waterDrop + amount;
        if (next < 0) return false;
        waterDrop = (int)Math.Min(int.MaxValue, next);
        onWaterDropChanged?.Invoke();
        return true;
    }
}
