using Decant.Engine;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Quorbit.Ads;
using Quorbit.Bridge;
using Quorbit.CrossPromotion;
using Quorbit.RemoteConfig;
using QuorbitMobileAds;

/// <summary>Scene 0: a short splash, the services (they outlive every scene), and a loader that moves on to the game (or back to the capture scene).</summary>
public static class StartScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(16, 22, 38);
        if (ServiceController.instance == null || ServiceController.instance.isDestroyed)
        {
            AdNetwork.settings = AdNetworkSettings.Resolve(options.adLoadDelay, options.adFillRate);
            Log.Info("Ad network: " + AdNetwork.settings);
            StartSplash.Build();
        }
        BuildServices(options);
        // Asked for the capture scene (it comes here first for the services): go back to it.
        var loader = new GameObject("Loader");
        if (options?.startScene == GameScenes.Capture) loader.AddComponent<Loading>();
        else loader.AddComponent<LoadingDemo>();
    }

    /// <summary>
    /// The bridge, the services object (<see cref="ServiceController"/> on its root; the ad controller,
    /// the community controller, the social and push start-ups on its children) and the cross-promotion
    /// controller. A second build (the start scene loaded again) finds them running and its copies
    /// destroy themselves. <paramref name="client"/> replaces the configuration client the options name.
    /// </summary>
    public static ServiceController BuildServices(GameOptions options, RemoteConfigClient client = null)
    {
        new GameObject("Bridge").AddComponent<BridgeController>();
        new GameObject("CrossPromotion").AddComponent<CrossPromotionController>();

        var root = new GameObject("Services");
        root.SetActive(false); // everything is wired before the first component wakes
        var services = root.AddComponent<ServiceController>();
        services.configClient = client ?? new RemoteConfigClient(RemoteConfigClient.ResolveUrl(options.configUrl));
        var admob = new GameObject("Ads", root.transform).AddComponent<AdmobController>();
        admob.isLoadToFaild = true; // a failed load is retried with its backoff, never left for the run
        new GameObject("Community", root.transform).AddComponent<CommunityController>();
        new GameObject("Social", root.transform).AddComponent<SocialSdkStartup>();
        new GameObject("Push", root.transform).AddComponent<PushNotificationStartup>();

        var shortcuts = root.AddComponent<AdDeveloperShortcuts>();
        shortcuts.admob = admob;
        if (!string.IsNullOrWhiteSpace(options.showAd))
        {
            if (AdDeveloperShortcuts.TryParseFormat(options.showAd, out var format))
            {
                shortcuts.showOnStart = format;
                if (format == AdFormat.RewardedInterstitial) admob.rewardedInterstitialId = "decant-rewarded-interstitial";
            }
            else Log.Warn($"--show-ad \"{options.showAd}\" is not banner, interstitial, rewarded or rewarded-interstitial; nothing is shown.");
        }
        root.SetActive(true);
        return ServiceController.instance;
    }
}
