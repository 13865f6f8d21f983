using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;

namespace Quorbit.Ads;

/// <summary>
/// The in-process ad network: serves house ads in four formats. Loads answer after
/// <see cref="AdNetworkSettings.loadDelay"/> and fill at <see cref="AdNetworkSettings.fillRate"/>;
/// every event is raised on the network's own worker thread, so handlers must hand their work to
/// the main thread. Without a network connection nothing fills. Full-screen ads are drawn over the
/// whole window and the banner along its bottom. Each game (<see cref="GameContext"/>) has a network
/// of its own: its thread, settings, ads and events.
/// </summary>
public static class AdNetwork
{
    /// <summary>One game's network.</summary>
    sealed class State
    {
        public readonly AdWorker worker = new();
        public volatile AdNetworkSettings settings = new();
        public RequestConfiguration requestConfiguration = new();
        public volatile bool initialized;
        public volatile bool pauseAppWhileShowing;
        public AdNetworkPump pump;
        public volatile BannerView shownBanner;
        public Action<AdFormat, string> loadStarted;
    }

    static State Game => GameContext.Current.Get<State>();
    static AdWorker Worker => Game.worker;

    /// <summary>The behaviour of loads and shows; set once at start-up (tests set their own).</summary>
    public static AdNetworkSettings settings
    {
        get => Game.settings;
        set => Game.settings = value ?? new AdNetworkSettings();
    }

    public static bool isInitialized => Game.initialized;

    /// <summary>Raised on the caller's thread whenever a load starts: a diagnostic for tools and tests.</summary>
    public static event Action<AdFormat, string> LoadStarted
    {
        add { var g = Game; lock (g) g.loadStarted += value; }
        remove { var g = Game; lock (g) g.loadStarted -= value; }
    }

    /// <summary>True on the thread that raises the network's events.</summary>
    public static bool IsWorkerThread => Environment.CurrentManagedThreadId == Worker.threadId;

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the worker thread with each adapter's status.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        AttachToCurrentHost();
        var game = Game;
        var s = game.settings;
        game.worker.Post(() =>
        {
            game.initialized = true;
            onComplete?.Invoke(new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                ["HouseAds"] = new(AdapterState.Ready, "House ads served by the game itself.", 0),
                ["Mediation"] = new(AdapterState.NotReady, "No mediation partner is linked on the desktop.", 0),
            }));
        }, s.initDelay, game.worker.generation);
    }

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        var copy = new RequestConfiguration
        {
            TestDeviceIds = new List<string>(configuration?.TestDeviceIds ?? new List<string>()),
            TagForChildDirectedTreatment = configuration?.TagForChildDirectedTreatment ?? TagForChildDirectedTreatment.Unspecified,
        };
        Volatile.Write(ref Game.requestConfiguration, copy);
    }

    public static RequestConfiguration GetRequestConfiguration() => Volatile.Read(ref Game.requestConfiguration);

    /// <summary>
    /// On phones this pauses the app while a full-screen ad covers it. The desktop window keeps
    /// running behind the ad (its clock is what spaces the interstitials), so the choice is only kept.
    /// </summary>
    public static void SetAppPauseWhileShowing(bool pause) => Game.pauseAppWhileShowing = pause;
    public static bool appPauseWhileShowing => Game.pauseAppWhileShowing;

    // ---------- for the ad objects ----------

    internal static int generation => Worker.generation;

    internal static void Post(Action action, int jobGeneration, double delaySeconds = 0) => Worker.Post(action, delaySeconds, jobGeneration);

    /// <summary>Answers a load after the configured delay, on the worker: filled or not.</summary>
    internal static void AnswerLoad(AdFormat format, string adUnitId, int jobGeneration, Action filled, Action<AdError> failed) =>
        new LoadAnswer(format, adUnitId, filled, failed).Post(jobGeneration);

    internal static void NoteLoadStarted(AdFormat format, string adUnitId)
    {
        var game = Game;
        try { game.loadStarted?.Invoke(format, adUnitId); }
        catch (Exception e) { Log.Error($"Ad network load listener failed: {e.Message}"); }
    }

    public static readonly AdError OfflineError = new(AdError.NetworkError, "No network connection.");

    internal static bool Fills(float rate) => rate >= 1f || (rate > 0f && Random.Shared.NextDouble() < rate);

    /// <summary>The screen that shows full-screen ads on the current host, or null off the main thread.</summary>
    internal static AdScreen screen => AttachToCurrentHost()?.screen;

    /// <summary>The banner drawn along the bottom of the window, or null.</summary>
    internal static BannerView shownBanner
    {
        get => Game.shownBanner;
        set => Game.shownBanner = value;
    }

    /// <summary>
    /// Gives the host running on this thread the network's per-frame pump (the main-thread executor,
    /// the full-screen ad screen and the banner strip). Main thread only; null elsewhere.
    /// </summary>
    internal static AdNetworkPump AttachToCurrentHost()
    {
        var host = Host.Current;
        if (host == null) return null;
        var game = Game;
        var pump = game.pump;
        if (pump != null && !pump.isDestroyed && pump.host == host) return pump;
        if (pump != null)
        {
            // a new host for this game (tests, tools): the last one's ads and events go with it
            game.worker.Clear();
            MainThreadExecutor.Clear();
            game.shownBanner = null;
        }
        game.pump = pump = AdNetworkPump.Create(host);
        MainThreadExecutor.AttachTo(host.scheduler);
        return pump;
    }

    /// <summary>Waits until every posted event has been raised (tests, with short delays); false on time-out.</summary>
    public static bool WaitIdle(double timeoutSeconds = 5) => Worker.WaitIdle(TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Forgets every ad, event and setting: a fresh network (tests).</summary>
    public static void Reset(AdNetworkSettings newSettings = null)
    {
        var game = Game;
        game.worker.Clear();
        MainThreadExecutor.Clear();
        game.settings = newSettings ?? new AdNetworkSettings();
        game.initialized = false;
        game.pauseAppWhileShowing = false;
        game.shownBanner = null;
        game.requestConfiguration = new RequestConfiguration();
        if (game.pump != null && !game.pump.isDestroyed) game.pump.screen.Dismiss();
        game.pump = null;
    }
}
