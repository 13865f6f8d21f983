using Decant.Engine.Input;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The real scene list on the headless harness, with the data folder in a fresh temporary folder,
/// and the author's gestures: tap a control, type into a field.
/// </summary>
public sealed class ToolScreens : IDisposable
{
    public readonly string dataFolder = Path.Combine(Path.GetTempPath(), "decant-tools-" + Guid.NewGuid().ToString("N"));
    public readonly GameOptions options;
    public readonly GameHarness h;
    readonly string _previousDataFolder;

    public ToolScreens(int startScene, int? seed = 7, Action<string> beforeStart = null)
    {
        _previousDataFolder = DataFolder.Override;
        Directory.CreateDirectory(dataFolder);
        DataFolder.Override = dataFolder;
        beforeStart?.Invoke(levels);
        options = new GameOptions { seed = seed };
        h = new GameHarness(scenes: GameScenes.Build(options), startScene: startScene);
    }

    /// <summary>The tools' folder: the data folder's "Levels".</summary>
    public string levels => Path.Combine(dataFolder, "Levels");

    public string File(string name) => Path.Combine(levels, name);

    public LevelEditor editor => LevelEditor.instance;
    public ColorSelection colours => ColorSelection.instance;

    /// <summary>Presses and releases on the middle of a control, then runs a frame for the release.</summary>
    public void Tap(Component control)
    {
        var rt = (RectTransform)control.transform;
        h.TapScreen(h.host.CanvasToScreen(rt.canvasPosition));
        h.Frames(1);
    }

    /// <summary>Taps the field, clears it, types the text and presses Enter (which ends the edit).</summary>
    public void Type(InputField field, string text)
    {
        Tap(field);
        for (int i = field.text.Length; i > 0; i--) { h.input.PressKey(Key.Backspace); h.Frames(1); }
        h.input.Type(text);
        h.Frames(1);
        h.input.PressKey(Key.Enter);
        h.Frames(1);
    }

    public Button ButtonNamed(string name) => h.host.FindAll<Button>().Single(b => b.name == name);

    /// <summary>The shown slot of tube <paramref name="tube"/>, slot 0 at the mouth.</summary>
    public BallPosEditor Slot(int tube, int slot) => editor.tubes[tube].ballPosEditors[slot];

    public void PickColour(int colour) => Tap(colours.selectColorBtns[colour]);

    /// <summary>Counts of the shown colour buttons, as they read.</summary>
    public string[] Counts() => colours.selectColorBtns.Where(b => b.gameObject.activeSelf).Select(b => b.text.text).ToArray();

    /// <summary>Runs frames until an opened document has filled the board (one unit per frame).</summary>
    public void LetItLoad() => h.Frames(90);

    public void Dispose()
    {
        h.Dispose();
        DataFolder.Override = _previousDataFolder;
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
