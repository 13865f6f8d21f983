using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Decant.Engine.Ui;

/// <summary>
/// The level generator's scene component: when the scene starts it writes the run of documents
/// 0002 … 0050 into the data folder's "Levels" folder, one per frame, and shows how far it got,
/// the last board it wrote and where the files went. The rules themselves are
/// <see cref="GeneratorRules"/>; the command line runs the same rules without a window.
/// </summary>
public class LevelGenerator : Component
{
    public string path;
    /// <summary>Seed of the run, or null for a different run every time.</summary>
    public int? seed;

    public Image progressFill;
    public Text progressText, fileText, pathText, statusText, previewTitle;
    public BoardPreview preview;
    /// <summary>Made interactable once a run is over.</summary>
    public Button againBtn;

    GeneratorRules _rules;
    Routine _run;
    LevelData _last;
    int _written, _failed;
    string _lastFailure;
    bool _stopped;

    public GeneratorRules rules => _rules;
    public bool running => _run != null && !_run.isDone;
    /// <summary>Documents written and refused by the disk in the current run.</summary>
    public int written => _written;
    public int failed => _failed;

    protected override void OnFirstFrame()
    {
        path = DataFolder.persistentDataPath + "/" + LevelNames.folder;
        if (pathText != null) pathText.text = path;
        _Generate();
    }

    /// <summary>Starts a fresh run from the fixed start values (stopping one under way).</summary>
    public void _Generate()
    {
        StopRoutine(_run);
        _run = StartRoutine(generating());
    }

    public void _OpenEditor() => host.LoadScene(GameScenes.Editor);

    IEnumerator<Wait> generating()
    {
        _rules = new GeneratorRules(seed.HasValue ? new Random(seed.Value) : new Random());
        _written = _failed = 0;
        _lastFailure = null;
        _stopped = false;
        if (againBtn != null) againBtn.interactable = false;
        Show(running: true);
        while (!_rules.finished)
        {
            _last = _rules.GenerateLevel();
            save(_rules.lastLevel);
            _stopped = !_rules.checkColorCount();
            Show(running: !_stopped);
            if (_stopped) break;
            yield return Wait.Frame;
        }
        if (againBtn != null) againBtn.interactable = true;
        Show(running: false);
    }

    /// <summary>Writes the level just built as document <paramref name="level"/>, through a temporary file.</summary>
    public void save(int level)
    {
        string name = Extension.ConvertToStt(level, 4) + LevelNames.toolExtension;
        string file = path + "/" + name;
        string reason;
        bool ok;
        try
        {
            Directory.CreateDirectory(path);
            ok = AtomicFile.TryWrite(file, getLevelJData(), out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ok = false;
            reason = e.Message;
        }
        if (ok) { _written++; return; }
        _failed++;
        _lastFailure = $"{name}: {reason}";
        Log.Error($"Could not write level {file}: {reason}");
    }

    /// <summary>The level being built, in the compact document form.</summary>
    public string getLevelJData() => _rules.getLevelJData();

    void Show(bool running)
    {
        int done = _rules.index;
        if (progressFill != null) progressFill.fillAmount = done / (float)GeneratorRules.runLength;
        if (progressText != null)
            progressText.text = string.Create(CultureInfo.InvariantCulture, $"{done} / {GeneratorRules.runLength}");
        if (_last != null)
        {
            string name = Extension.ConvertToStt(_rules.lastLevel, 4) + LevelNames.toolExtension;
            if (fileText != null)
                fileText.text = string.Create(CultureInfo.InvariantCulture,
                    $"{name}  ·  {_last.tubeCount} colours  ·  {_last.empty} empty tubes");
            if (previewTitle != null) previewTitle.text = "Last written: " + name;
            preview?.Show(_last);
        }
        if (statusText == null) return;
        if (_failed > 0)
            statusText.text = string.Create(CultureInfo.InvariantCulture, $"{_failed} could not be written ({_lastFailure})");
        else if (running) statusText.text = "Writing one level per frame…";
        else if (_stopped) statusText.text = "Stopped: loi level";
        else statusText.text = string.Create(CultureInfo.InvariantCulture, $"Done: {_written} levels written");
    }
}
