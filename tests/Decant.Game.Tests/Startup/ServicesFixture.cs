using System.Diagnostics;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Quorbit.Bridge;
using Quorbit.CrossPromotion;
using Quorbit.Ads;
using Quorbit.RemoteConfig;

namespace Decant.Game.Tests.Startup;

/// <summary>
/// A headless board with the services' part of the game scene (guard, promotion panels, rating),
/// the start scene's services (bridge, services object with the community controller, promotion controller), on a switchable network, a
/// settable calendar and a link opener that only records. Puts every process-wide service back
/// when disposed.
/// </summary>
sealed class ServicesFixture : IDisposable
{
    public readonly GameHarness h;
    public readonly SwitchReachability network = new(true);
    public readonly List<string> opened = new();
    public DateTime now = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Local);

    readonly IReachability _previousReachability = Reachability.Current;
    readonly LinkOpener _previousOpener = LinkOpener.Current;
    readonly Func<DateTime> _previousNow = DayNumbers.Now;

    public Settings settings;

    /// <param name="beforeScene">Runs before the scene is built: seed the store here.</param>
    public ServicesFixture(Action<KeyValueStore> beforeScene = null)
    {
        Reachability.Current = network;
        LinkOpener.Current = new LinkOpener(start => opened.Add(start.ArgumentList.Single()));
        DayNumbers.Now = () => now;
        var store = KeyValueStore.InMemory();
        beforeScene?.Invoke(store);
        h = new GameHarness(Build, useStore: store);
    }

    void Build(Scene s, GameHarness harness)
    {
        BridgeController.instance = null;
        CrossPromotionController.instance = null;
        // The start scene's services, with an ad network that never fills and no configuration.
        AdNetwork.Reset(ServicesRig.Instant(fillRate: 0f));
        StartScene.BuildServices(new GameOptions(), new RemoteConfigClient(null));
        GameHarness.BuildBoard(s, harness);

        var ctx = new GameSceneContext
        {
            scene = s,
            game = new GameObject("Game services"),
            gamePlay = harness.gamePlay,
            popups = GameScene.Layer("Popups", 20),
            guard = GameScene.Layer("Guard", 30),
        };
        ctx.game.SetActive(false);
        var panel = Decant.Engine.Ui.LayoutHelpers.CreateStretched(ctx.popups, "SettingsPanel");
        settings = panel.gameObject.AddComponent<Settings>();
        panel.gameObject.SetActive(false);
        ServicesSceneBuilder.Build(ctx);
        ctx.game.SetActive(true);
    }

    public BridgeController bridge => BridgeController.instance;
    public CrossPromotionController promotion => CrossPromotionController.instance;
    public CrossPromotionManager manager => CrossPromotionManager.instance;
    public InternetRequirement guard => h.gamePlay.internetRequirement;
    public RateGame rate => h.gamePlay.rateGame;
    public GameObject startPanel => manager.videoPlayer.transform.parent.gameObject;
    public GameObject endPanel => manager.videoPlayerEndGame.transform.parent.gameObject;

    /// <summary>Sets the day count of the promotion and rating calendar.</summary>
    public void SetDay(long dayCount) => now = DayNumbers.CrossPromotionEpoch.AddDays(dayCount).AddHours(12);

    public void Dispose()
    {
        h.Dispose();
        AdNetwork.Reset();
        Reachability.Current = _previousReachability;
        LinkOpener.Current = _previousOpener;
        DayNumbers.Now = _previousNow;
        BridgeController.instance = null;
        CrossPromotionController.instance = null;
    }
}
