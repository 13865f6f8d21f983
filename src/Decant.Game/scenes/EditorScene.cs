using Decant.Engine.Scenes;

/// <summary>The level editor's scene.</summary>
public static class EditorScene
{
    public static void Build(Scene scene, GameOptions options) { }
}
