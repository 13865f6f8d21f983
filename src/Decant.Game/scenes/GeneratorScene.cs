using Decant.Engine.Scenes;

/// <summary>The level generator's scene.</summary>
public static class GeneratorScene
{
    public static void Build(Scene scene, GameOptions options) { }
}
