using System.Numerics;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Ads;
using Quorbit.Bridge;
using Quorbit.RemoteConfig;
using Quorbit.Tracking;

/// <summary>
/// The real game scene, headless, over a small folder of level documents, with the start scene's
/// services on the in-process ad network: the board, the top bar and controls, the level-complete
/// panel, the shop and its popups, the loading overlay. Taps on the interface go through the real
/// input routing at the controls' places on screen; rewarded ads are watched to the end.
/// </summary>
public sealed class RewardsGame : IDisposable
{
    /// <summary>Two colours, won in two pours: tube 0 onto tube 1, then tube 2 onto tube 0.</summary>
    public static readonly LevelData TwoColours = GameHarness.Level(0, "AAAB", "BBB", "A");

    public readonly GameHarness h;
    readonly string _folder;
    readonly bool _ownFolder;
    readonly IReachability _previousReachability;
    /// <summary>The network connection the game sees; starts reachable.</summary>
    public readonly SwitchReachability network = new(true);

    public RewardsGame(KeyValueStore store = null, int startLevel = 0, string levelsFolder = null, int seed = 1, int width = 540, int height = 960)
    {
        _ownFolder = levelsFolder == null;
        _folder = levelsFolder ?? WriteLevels(Path.Combine(Path.GetTempPath(), "decant-rewards-" + Guid.NewGuid().ToString("N")), 8);
        BridgeController.instance = null; // a bridge of an earlier test's host would answer instead
        AdNetwork.Reset(ServicesRig.Instant());
        AdEventKit.Reset();
        EventLog.ClearRecent();
        _previousReachability = Reachability.Current;
        Reachability.Current = network;
        h = new GameHarness((scene, hh) =>
        {
            if (startLevel > 0) Prefs.SetInt(StoredKeys.currentLevel, startLevel);
            StartScene.BuildServices(new GameOptions(), new RemoteConfigClient(null));
            GameScene.Build(scene, new GameOptions { levelsFolder = _folder });
            hh.gamePlay = scene.FindFirst<GamePlay>();
        }, width, height, seed, store);
        Run(1.2f); // services start, the catalogue loads, the level comes to the board and the cover fades
    }

    /// <summary>
    /// Waits for the par of the level on the board, worked out on a worker for a level without one: a
    /// win counts at par only once it is known, and a busy machine may take longer than the pours.
    /// The answer reaches the game at the next frame.
    /// </summary>
    public void UntilParKnown()
    {
        if (ParKeeper.instance?.pending is { } par)
            Assert.True(par.Wait(TimeSpan.FromSeconds(30)), "the par of the level on the board was not worked out");
    }

    /// <summary>An author's folder whose first <paramref name="count"/> levels are <see cref="TwoColours"/> (the packaged ones follow).</summary>
    public static string WriteLevels(string folder, int count)
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < count; i++)
            File.WriteAllText(Path.Combine(folder, LevelNames.Name(i) + ".json"), LevelDocument.Write(TwoColours));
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

    /// <summary>Frames that let the ad network's thread go quiet before and after, so its answers land at a known frame.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Assert.True(AdNetwork.WaitIdle(), "the ad network's thread did not go quiet");
            h.Frames(1);
            Assert.True(AdNetwork.WaitIdle(), "the ad network's thread did not go quiet");
        }
    }

    public void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / GameHarness.Frame - 1e-4f));

    /// <summary>Watches the rewarded ad on screen to the end of its countdown and closes it; the reward follows.</summary>
    public void WatchAd()
    {
        var screen = AdNetwork.screen;
        Assert.True(screen != null && screen.Visible, "no advertisement is showing");
        Assert.True(screen.rewarded, "the advertisement on screen is not a rewarded one");
        Run(5.1f);
        h.input.Tap(screen.closeButtonCenter);
        Frames(4); // press, release, then the controller hands the reward to the game
        Assert.False(screen.Visible);
    }

    /// <summary>Taps a control that asks for a rewarded ad, and watches the ad.</summary>
    public void TapAndWatch(Component control)
    {
        Tap(control);
        WatchAd();
    }

    /// <summary>Taps the middle of an interface element where it is drawn.</summary>
    public void Tap(Component c) => Tap((RectTransform)c.transform);

    public void TapAndWatch(RectTransform control)
    {
        Tap(control);
        WatchAd();
    }

    public void Tap(RectTransform rt)
    {
        Assert.True(rt.gameObject.activeInHierarchy, $"'{rt.gameObject.name}' is not on screen");
        var corners = new Vector2[4];
        rt.GetCanvasCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        h.input.Tap(h.host.CanvasToScreen(centre));
        Frames(2); // a press, then the release that makes the click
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
        UntilParKnown();
        h.TapTube(from);
        h.TapTube(to);
        h.Settle();
    }

    /// <summary>Runs until the level-complete panel opens (1.8 s after the winning pour).</summary>
    public void UntilFinishPanel()
    {
        for (int i = 0; i < 600 && !finish.gameObject.activeSelf; i++) Frames(1);
        Assert.True(finish.gameObject.activeSelf, "the level-complete panel did not open");
    }

    /// <summary>Whether the text was drawn in the last frame (a text of several lines is drawn a line at a time).</summary>
    public bool Drawn(string text)
    {
        var drawn = h.renderer.TextsDrawn();
        return text.Split('\n').All(drawn.Contains);
    }

    /// <summary>Opens the shop through its control and lets it settle.</summary>
    public Shop OpenShop()
    {
        Tap(Control("Shop"));
        Run(0.4f);
        return shop;
    }

    public void Dispose()
    {
        h.Dispose();
        AdNetwork.Reset();
        AdEventKit.Reset();
        EventLog.ClearRecent();
        Reachability.Current = _previousReachability;
        BridgeController.instance = null;
        if (_ownFolder) try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
