using Decant.Engine.Scenes;

/// <summary>The game's scene list: each entry builds one scene from components.</summary>
public static class GameScenes
{
    public static SceneList Build(GameOptions options)
    {
        var list = new SceneList();
        list.Add("start", s => { });
        list.Add("game", s => { });
        return list;
    }
}
