using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Quorbit.Bridge;
using Quorbit.CrossPromotion;
using QuorbitMobileAds;

/// <summary>Scene 0: starts the services (they outlive every scene) and moves on to the game, or to the capture scene when that was asked for.</summary>
public static class StartScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(16, 22, 38);
        var bridge = new GameObject("Bridge");
        bridge.AddComponent<BridgeController>();
        new GameObject("CrossPromotion").AddComponent<CrossPromotionController>();
        if (scene.host.FindFirst<CommunityController>() == null)
        {
            var community = new GameObject("Community");
            community.AddComponent<CommunityController>();
            scene.host.DontDestroyOnLoad(community);
        }
        StartSplash.Build();
        var loader = new GameObject("Loader");
        if (options?.startScene == GameScenes.Capture) loader.AddComponent<Loading>();
        else loader.AddComponent<LoadingDemo>();
    }
}
