using Decant.Engine.Scenes;

/// <summary>
/// Shows interface objects once the game's own components have started: the builders make them
/// hidden, so views that look up the game's single components on being shown find them.
/// </summary>
public sealed class ShowWithGame : Component
{
    public readonly List<GameObject> targets = new();

    protected override void OnCreated()
    {
        foreach (var t in targets) t?.SetActive(true);
    }
}
