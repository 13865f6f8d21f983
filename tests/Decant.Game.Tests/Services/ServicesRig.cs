using System.Numerics;
using Decant.Engine.Platform;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Quorbit.Ads;
using Quorbit.Bridge;
using Quorbit.RemoteConfig;
using Quorbit.Tracking;
using QuorbitMobileAds;

/// <summary>
/// A headless game running the start scene's services (bridge, services object, cross-promotion)
/// on the in-process ad network, with a switchable network connection. Each step waits for the ad
/// network's thread to go quiet before and after the frame, so its events land at a known frame.
/// </summary>
sealed class ServicesRig : IDisposable
{
    public readonly GameHarness h;
    public readonly SwitchReachability network = new(true);
    readonly IReachability _previousReachability;

    /// <summary>Loads answer at once and always fill; a rewarded ad counts down 5 s.</summary>
    public static AdNetworkSettings Instant(float fillRate = 1f) => new()
    {
        loadDelay = 0f, fillRate = fillRate, initDelay = 0f,
        rewardedSeconds = 5f, interstitialCloseDelay = 2f, rewardedCloseDelay = 1f,
    };

    public ServicesRig(AdNetworkSettings ads = null, RemoteConfigClient client = null, Action<Scene> alsoBuild = null, KeyValueStore store = null)
    {
        AdNetwork.Reset(ads ?? Instant());
        AdEventKit.Reset();
        EventLog.ClearRecent();
        _previousReachability = Reachability.Current;
        Reachability.Current = network;
        h = new GameHarness((scene, _) =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            StartScene.BuildServices(new GameOptions(), client ?? new RemoteConfigClient(null));
            alsoBuild?.Invoke(scene);
        }, useStore: store);
    }

    public ServiceController services => ServiceController.instance;
    public AdmobController admob => services.Admob;
    public BridgeController bridge => BridgeController.instance;
    internal AdScreen screen => AdNetwork.screen;
    public double now => h.host.time.time;

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = GameHarness.Frame)
    {
        Assert.True(AdNetwork.WaitIdle(), "the ad network's thread did not go quiet");
        h.clock.Advance(dt);
        h.host.Step(dt);
        Assert.True(AdNetwork.WaitIdle(), "the ad network's thread did not go quiet");
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>Runs <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds.</summary>
    public void Run(float seconds, float frame = GameHarness.Frame)
    {
        int n = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (int i = 0; i < n; i++) Step(frame);
    }

    /// <summary>First frame, initialisation and the first loads.</summary>
    public ServicesRig Started()
    {
        Frames(3);
        return this;
    }

    /// <summary>Taps the close button of the ad on screen through the real input routing.</summary>
    public void TapClose()
    {
        Frames(1); // the button is placed when the ad is drawn
        h.input.Tap(screen.closeButtonCenter);
        Frames(3); // press, release, then the controller's dispatch
    }

    public void Dispose()
    {
        h.Dispose();
        AdNetwork.Reset();
        AdEventKit.Reset();
        EventLog.ClearRecent();
        Reachability.Current = _previousReachability;
    }
}
