using System.Numerics;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// The real game scene, headless, over a small folder of level documents: the board, the top bar
/// and controls, the level-complete panel, the shop and its popups, the loading overlay. Taps on
/// the interface go through the real input routing at the controls' places on screen.
/// </summary>
public sealed class RewardsGame : IDisposable
{
    /// <summary>Two colours, won in two pours: tube 0 onto tube 1, then tube 2 onto tube 0.</summary>
    public static readonly LevelData TwoColours = GameHarness.Level(0, "AAAB", "BBB", "A");

    public readonly GameHarness h;
    readonly string _folder;
    readonly bool _ownFolder;

    public RewardsGame(KeyValueStore store = null, int startLevel = 0, string levelsFolder = null, int seed = 1, int width = 540, int height = 960)
    {
        _ownFolder = levelsFolder == null;
        _folder = levelsFolder ?? WriteLevels(Path.Combine(Path.GetTempPath(), "decant-rewards-" + Guid.NewGuid().ToString("N")), 8);
        BridgeController.instance = null; // a bridge of an earlier test's host would answer instead
        h = new GameHarness((scene, hh) =>
        {
            if (startLevel > 0) Prefs.SetInt(StoredKeys.currentLevel, startLevel);
            new GameObject("Bridge").AddComponent<BridgeController>();
            GameScene.Build(scene, new GameOptions { levelsFolder = _folder });
            hh.gamePlay = scene.FindFirst<GamePlay>();
        }, width, height, seed, store);
        h.Run(1.2f); // the catalogue loads, the current level comes to the board and the cover fades
    }

    /// <summary>A folder of <paramref name="count"/> copies of <see cref="TwoColours"/>.</summary>
    public static string WriteLevels(string folder, int count)
    {
        Directory.CreateDirectory(Path.Combine(folder, "Levels"));
        for (int i = 0; i < count; i++)
            File.WriteAllText(Path.Combine(folder, "Levels", LevelNames.Name(i) + ".json"), LevelDocument.Write(TwoColours));
        return folder;
    }

    public GamePlay gamePlay => h.gamePlay;
    public DataManager data => DataManager.instance;
    public WaterDropCollect drops => WaterDropCollect.instance;
    public BridgeController bridge => BridgeController.instance;
    public ScreenPanels screens => h.host.FindFirst<ScreenPanels>();
    public FinishPanel finish => gamePlay.finishPanel;
    public Shop shop => screens.shop.GetComponent<Shop>();

    public int balance => Prefs.GetInt(StoredKeys.waterDrop);

    /// <summary>Taps the middle of an interface element where it is drawn.</summary>
    public void Tap(Component c) => Tap((RectTransform)c.transform);

    public void Tap(RectTransform rt)
    {
        Assert.True(rt.gameObject.activeInHierarchy, $"'{rt.gameObject.name}' is not on screen");
        var corners = new Vector2[4];
        rt.GetCanvasCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        h.input.Tap(h.host.CanvasToScreen(centre));
        h.Frames(2); // a press, then the release that makes the click
    }

    /// <summary>The control of the bar under the board with this name ("Rewind", "Restart", "MoreTube", "Shop").</summary>
    public RectTransform Control(string name) => (RectTransform)Find(h.host.activeScene, "Hud/Game Screen/Controls/" + name).transform;

    public static GameObject Find(Scene scene, string path)
    {
        var parts = path.Split('/', 2);
        var root = scene.FindRoot(parts[0]);
        return parts.Length == 1 ? root : root?.Find(parts[1]);
    }

    /// <summary>Taps one tube, then another, and lets the pour end.</summary>
    public void Pour(int from, int to)
    {
        h.TapTube(from);
        h.TapTube(to);
        h.Settle();
    }

    /// <summary>Runs until the level-complete panel opens (1.8 s after the winning pour).</summary>
    public void UntilFinishPanel()
    {
        for (int i = 0; i < 600 && !finish.gameObject.activeSelf; i++) h.Frames(1);
        Assert.True(finish.gameObject.activeSelf, "the level-complete panel did not open");
    }

    public bool Drawn(string text) => h.renderer.TextsDrawn().Contains(text);

    /// <summary>Opens the shop through its control and lets it settle.</summary>
    public Shop OpenShop()
    {
        Tap(Control("Shop"));
        h.Run(0.4f);
        return shop;
    }

    public void Dispose()
    {
        h.Dispose();
        BridgeController.instance = null;
        if (_ownFolder) try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
