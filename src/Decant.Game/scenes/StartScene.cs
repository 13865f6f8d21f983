using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Quorbit.Bridge;

/// <summary>Scene 0: starts the services (they outlive every scene) and moves on to the game.</summary>
public static class StartScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(16, 22, 38);
        var bridge = new GameObject("Bridge");
        bridge.AddComponent<BridgeController>();
        new GameObject("Loader").AddComponent<LoadingDemo>();
    }
}
