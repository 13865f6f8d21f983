using Decant.Engine.Scenes;

/// <summary>
/// The game's scene list. 0 start (services, then on to the game), 1 game, 2 capture,
/// 3 level generator, 4 level editor.
/// </summary>
public static class GameScenes
{
    public const int Start = 0, Game = 1, Capture = 2, Generator = 3, Editor = 4;

    public static SceneList Build(GameOptions options)
    {
        DeveloperSwitches.Apply();
        // the catalogue's folders are listed while the start scene runs
        LevelRun.Preload(AuthoredLevelDocuments.For(options?.levelsFolder, quiet: true));
        var list = new SceneList();
        list.Add("start", s => StartScene.Build(s, options));
        list.Add("game", s => GameScene.Build(s, options));
        list.Add("capture", s => CaptureScene.Build(s, options));
        list.Add("generator", s => GeneratorScene.Build(s, options));
        list.Add("editor", s => EditorScene.Build(s, options));
        return list;
    }
}
