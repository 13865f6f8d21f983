using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Decant.Engine.Ui;

/// <summary>
/// The level editor's screen: the level number (1-based: n + 1 names document n), the numbers of
/// filled and empty tubes, the editable tubes, saving and moving on to the next number, and
/// reopening a document that exists. Documents live in the data folder's "Levels" folder, the
/// same one the generator writes.
/// </summary>
public class LevelEditor : Singleton<LevelEditor>
{
    public TubeEditor originTube;
    public GameObject originEmpty;
    public InputField levelIDIF, tubeCountIF, emptyCountIF;
    public Button saveBtn;
    public Text saveText;
    public FadeGroup canvasGroup;
    int _tubeCount;
    int _empty;
    public List<TubeEditor> tubes = new();
    public List<GameObject> empties = new();
    public string path;
    public bool created;

    /// <summary>One line under the board saying what happened last (opened, saved, refused).</summary>
    public Text statusText;
    /// <summary>Shows the folder documents are read from and written to.</summary>
    public Text pathText;
    /// <summary>Lays the tubes out again after they were rebuilt; set by the scene.</summary>
    public Action layoutChanged;
    /// <summary>The options the game scene is built with; Play points them at this editor's folder.</summary>
    public GameOptions options;
    Routine _loading;
    /// <summary>While on, a tap on a filled slot hides its layer (or shows it again) instead of painting.</summary>
    public bool hideMode;
    /// <summary>The hide button's label: it says whether the mode is on.</summary>
    public Text hideText;
    public const string hideOff = "hide layers: off", hideOn = "hide layers: on";

    /// <summary>Switches the hide mode (a control of the scene).</summary>
    public void _ToggleHide()
    {
        hideMode = !hideMode;
        if (hideText != null) hideText.text = hideMode ? hideOn : hideOff;
    }

    public const string saveLabel = "save + next", savingLabel = "saving...";
    /// <summary>Seconds between writing a document and opening the next number.</summary>
    public const float nextDelay = 0.3f;
    /// <summary>A board lays out at most this many tubes; a bigger number is refused, not built.</summary>
    public const int maxTubes = LevelDocument.maxTubes;

    public int tubeCount { get => _tubeCount; private set => _tubeCount = value; }
    public int empty { get => _empty; private set => _empty = value; }

    protected override void OnFirstFrame()
    {
        path = DataFolder.persistentDataPath + "/" + LevelNames.folder;
        Log.Info(path);
        if (pathText != null) pathText.text = "Folder  " + path;
        if (saveText != null) saveText.text = saveLabel;
        Status("Paint a new level, or type its number and press Open");
        tubeCountIF.text = "3";
        emptyCountIF.text = "2";
        _setTubeCount();
        _setEmptyCount();
    }

    public void _setTubeCount()
    {
        // While a document opens, the empty field already holds its count (checked with this one).
        int emptyBeside = Math.Min(empty, ReadQuietly(emptyCountIF, empty));
        switch (ReadCount(tubeCountIF, "filled tubes", Math.Min(paletteSize, maxTubes - emptyBeside), out int count))
        {
            case FieldReading.Refused: return;
            case FieldReading.Number: tubeCount = count; break;
        }
        ColorSelection.instance?.TubeCountChange();
        createTubes();
    }

    public void _setEmptyCount()
    {
        switch (ReadCount(emptyCountIF, "empty tubes", maxTubes - tubeCount, out int count))
        {
            case FieldReading.Refused: return;
            case FieldReading.Number: empty = count; break;
        }
        ColorSelection.instance?.CheckFinishPaint();
        createEmpties();
    }

    public void createTubes()
    {
        // a document still filling the old tubes must not spill into the new ones
        if (created) StopRoutine(_loading);
        foreach (var tube in tubes) if (!Component.IsGone(tube)) Destroy(tube.gameObject);
        tubes.Clear();
        for (int i = 0; i < tubeCount; i++)
        {
            var tube = Templates.Instantiate(originTube, originTube.transform.parent);
            tube.gameObject.name = "Tube " + i;
            tube.SetData(i);
            tube.gameObject.SetActive(true);
            tubes.Add(tube);
        }
        foreach (var placeholder in empties) placeholder.transform.SetAsLastSibling();
        SetSaveInteractable(false);
        created = true;
        layoutChanged?.Invoke();
    }

    public void createEmpties()
    {
        foreach (var placeholder in empties) Destroy(placeholder);
        empties.Clear();
        for (int i = 0; i < empty; i++)
        {
            var placeholder = Templates.Instantiate(originEmpty, originEmpty.transform.parent);
            placeholder.name = "Empty " + i;
            placeholder.SetActive(true);
            empties.Add(placeholder);
        }
        layoutChanged?.Invoke();
    }

    /// <summary>Opens the document of the typed number, or an empty board when there is none.</summary>
    public void _checkExistLevel()
    {
        if (ReadLevelNumber(out int n) == FieldReading.Refused) return;
        Log.Info(n.ToString(CultureInfo.InvariantCulture));
        string name = LevelNames.Name(n) + LevelNames.toolExtension;
        string file = path + "/" + name;
        if (File.Exists(file))
        {
            Log.Info("exist");
            if (TryOpen(file, name, out var level))
            {
                created = false;
                tubeCountIF.text = level.tubeCount.ToString(CultureInfo.InvariantCulture);
                emptyCountIF.text = level.empty.ToString(CultureInfo.InvariantCulture);
                StopRoutine(_loading);
                _loading = StartRoutine(loadExist(level.ballDatas));
                Status($"Opened {name}: {level.tubeCount} filled and {level.empty} empty tubes, {level.ballDatas.Count} units");
            }
        }
        else Status($"{name} is a new level: place four units of every colour");
        _setTubeCount();
        _setEmptyCount();
    }

    bool TryOpen(string file, string name, out LevelData level)
    {
        level = null;
        string text = RegularFile.TryReadText(file, LevelDocument.maxDocumentBytes, out var unread, out bool tooLarge);
        if (tooLarge) return Refuse(name, LevelDocument.TooLarge());
        if (text == null) return Refuse(name, "it cannot be read: " + unread);
        if (!EditorDocument.TryRead(text, out level, out var reason)) return Refuse(name, reason);
        if (level.tubeCount < 0 || level.empty < 0 || level.tubeCount > maxTubes || level.empty > maxTubes)
            return Refuse(name, $"it has {level.tubeCount} filled and {level.empty} empty tubes; each must be 0 … {maxTubes}");
        if (level.tubeCount + level.empty > maxTubes)
            return Refuse(name, $"it has {level.tubeCount} filled and {level.empty} empty tubes; a board has at most {maxTubes}");
        if (level.tubeCount > paletteSize)
            return Refuse(name, $"it has {level.tubeCount} filled tubes; the palette has {paletteSize} colours");
        return true;
    }

    bool Refuse(string name, string reason)
    {
        Log.Warn($"Level {path}/{name} not opened: {reason}");
        Status($"{name} not opened: {reason}");
        return false;
    }

    /// <summary>Fills the rebuilt tubes with the units of an opened document, one unit per frame.</summary>
    public IEnumerator<Wait> loadExist(List<BallData> balls)
    {
        while (!created) yield return Wait.Frame;
        foreach (var ball in balls)
        {
            int c = ball.colorID, x = ball.startPosition.x, y = ball.startPosition.y;
            if (x < 0 || x >= tubes.Count || y < 0 || y > 3)
                Log.Warn($"A unit of colour {c} at tube {x} slot {y} is outside the board of {tubes.Count} tubes; it is left out");
            else
            {
                ColorSelection.instance?.UsedColor(c);
                tubes[x].SetExistColor(c, new IntPoint(x, y), ball.hidden);
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>The level on screen as a compact document: every filled slot, tube by tube.</summary>
    public string getLevelJData()
    {
        var data = new LevelData { tubeCount = tubes.Count, empty = empties.Count };
        foreach (var tube in tubes)
            foreach (var slot in tube.ballPosEditors)
                if (slot.active) data.ballDatas.Add(slot.GetJData());
        return LevelDocument.Write(data);
    }

    /// <summary>Writes the document of the typed number (the one Open reads: −3 writes 0002.txt), then opens the next.</summary>
    public void _SaveAndNext()
    {
        switch (ReadLevelNumber(out int n))
        {
            case FieldReading.Refused: return;
            case FieldReading.Empty: Reject(levelIDIF, "level", ""); return;
        }
        SetControlsInteractable(false);
        if (saveText != null) saveText.text = savingLabel;

        string name = LevelNames.Name(n) + LevelNames.toolExtension;
        string file = path + "/" + name;
        if (!TryWrite(file, getLevelJData(), out string reason))
        {
            // nothing was written and nothing moves on: the board stays as it is for another try
            Log.Error($"Could not save level {file}: {reason}");
            Status($"Could not save {name}: {reason}");
            if (saveText != null) saveText.text = saveLabel;
            SetControlsInteractable(true);
            return;
        }
        Status($"Saved {name}");
        Invoke(next, nextDelay);
    }

    static bool TryWrite(string file, string text, out string reason)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
        return AtomicFile.TryWrite(file, text, out reason);
    }

    public void next()
    {
        if (saveText != null) saveText.text = saveLabel;
        SetControlsInteractable(true);
        // the number after the one just saved (saved under its absolute value)
        if (ReadInteger(levelIDIF, "level", out int typed) == FieldReading.Number && Math.Abs((long)typed) < int.MaxValue)
            levelIDIF.text = (Math.Abs((long)typed) + 1).ToString(CultureInfo.InvariantCulture);
        _checkExistLevel();
    }

    /// <summary>Plays the level of the typed number in the game, read from this editor's folder.</summary>
    public void _Play()
    {
        if (ReadLevelNumber(out int n) == FieldReading.Refused) return;
        string name = LevelNames.Name(n) + LevelNames.toolExtension;
        if (!File.Exists(path + "/" + name))
        {
            Status($"There is no {name} yet: save it first");
            return;
        }
        if (options != null)
        {
            options.levelsFolder = path;
            // played as a trial: the player's stored level stays where it is
            options.trialLevel = n;
        }
        Log.Info($"Playing level {n + 1} from {path}");
        host.LoadScene(GameScenes.Game);
    }

    public void SetSaveInteractable(bool value)
    {
        if (saveBtn != null) saveBtn.interactable = value;
    }

    void SetControlsInteractable(bool value)
    {
        if (canvasGroup != null) canvasGroup.interactable = value;
    }

    void Status(string line)
    {
        if (statusText != null) statusText.text = line;
    }

    enum FieldReading { Empty, Number, Refused }

    FieldReading ReadInteger(InputField field, string what, out int value)
    {
        value = 0;
        string text = field?.text ?? "";
        if (text.Length == 0) return FieldReading.Empty;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return FieldReading.Number;
        Reject(field, what, text);
        return FieldReading.Refused;
    }

    /// <summary>
    /// The document number of the level field, the same for opening, saving and playing: the
    /// field is 1-based and its sign is dropped (−3 names 0002). An empty field names 0000; 0 is refused.
    /// </summary>
    FieldReading ReadLevelNumber(out int n)
    {
        n = 0;
        var reading = ReadInteger(levelIDIF, "level", out int typed);
        if (reading != FieldReading.Number) return reading;
        if (typed == 0 || typed == int.MinValue)
        {
            Log.Warn($"The level field holds {levelIDIF.text}; level numbers run from 1 to {int.MaxValue}, so nothing was done");
            levelIDIF.ShowRejected();
            Status("Level numbers start at 1");
            return FieldReading.Refused;
        }
        n = Math.Abs(typed) - 1;
        return FieldReading.Number;
    }

    /// <summary>
    /// A count of tubes: the absolute value of the field, at most <paramref name="limit"/> (the
    /// board's 20 tubes with the other kind beside them; one palette colour per filled tube).
    /// </summary>
    FieldReading ReadCount(InputField field, string what, int limit, out int value)
    {
        var reading = ReadInteger(field, what, out int typed);
        value = reading == FieldReading.Number ? (int)Math.Min(Math.Abs((long)typed), int.MaxValue) : 0;
        if (reading == FieldReading.Number && value > limit)
        {
            string why = limit == paletteSize && value > paletteSize
                ? $"the palette has {paletteSize} colours, one for each filled tube"
                : $"a board has at most {maxTubes} tubes, filled and empty together";
            Log.Warn($"The {what} field holds {field.text}; {why}, so it is left as it was");
            field.ShowRejected();
            Status($"At most {Math.Max(0, limit)} {what}: {why}");
            return FieldReading.Refused;
        }
        return reading;
    }

    /// <summary>The absolute value of a field, or <paramref name="otherwise"/> when it holds no whole number; never flashes.</summary>
    static int ReadQuietly(InputField field, int otherwise) =>
        int.TryParse(field?.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? (int)Math.Min(Math.Abs((long)v), int.MaxValue) : otherwise;

    /// <summary>One palette colour per filled tube: the colours a level may use.</summary>
    static int paletteSize => LevelDocument.paletteSize;

    void Reject(InputField field, string what, string text)
    {
        Log.Warn($"The {what} field holds \"{text}\", which is not a whole number; nothing was done");
        field?.ShowRejected();
        Status($"The {what} must be a whole number");
    }
}
