namespace Decant.Engine.Scenes;

/// <summary>The scenes the game can load, by index; each is built by code into an empty scene.</summary>
public sealed class SceneList
{
    readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public int Count => _scenes.Count;

    public SceneList Add(string name, Action<Scene> build) { _scenes.Add((name, build)); return this; }

    public string NameOf(int index) => _scenes[index].Name;
    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
    internal Action<Scene> BuilderOf(int index) => _scenes[index].Build;
}

/// <summary>
/// An asynchronous scene load. Progress climbs over a few frames to 0.9 and stays there while
/// <see cref="allowSceneActivation"/> is false; once allowed, the switch happens at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation
{
    internal int targetIndex;
    /// <summary>Frames the load has waited at 0.9 for its activation.</summary>
    internal int framesHeld;
    public bool allowSceneActivation = true;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public event Action completed;
    internal void RaiseCompleted() { try { completed?.Invoke(); } catch (Exception e) { Log.Error($"scene load callback failed: {e}"); } }
}
