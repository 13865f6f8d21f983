using Decant.Engine.Scenes;

/// <summary>The capture scene: the board filmed close up.</summary>
public static class CaptureScene
{
    public static void Build(Scene scene, GameOptions options) => GameScene.Build(scene, options);
}
