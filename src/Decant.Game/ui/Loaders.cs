using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>
/// Loads a scene asynchronously with activation held back, and lets it activate once the load
/// has stopped at 0.9 (where a held-back load waits). Shows no progress.
/// </summary>
public abstract class SceneLoader : Component
{
    protected abstract int firstFrameTarget { get; }

    /// <summary>The scene being loaded, or -1 before the first load starts.</summary>
    public int targetScene { get; private set; } = -1;
    /// <summary>The load under way, or null before the first load starts.</summary>
    public SceneLoadOperation operation { get; private set; }

    protected override void OnFirstFrame() => LoadLevel(firstFrameTarget);

    public void LoadLevel(int scene) => StartRoutine(LoadRoutine(scene));

    IEnumerator<Wait> LoadRoutine(int scene)
    {
        targetScene = scene;
        var op = host.LoadSceneAsync(scene);
        op.allowSceneActivation = false;
        operation = op;
        while (true)
        {
            if (op.isDone) yield break;
            if (op.progress == 0.9f) op.allowSceneActivation = true;
            yield return Wait.Frame;
        }
    }
}

/// <summary>Moves on to scene 2 (capture).</summary>
public class Loading : SceneLoader { protected override int firstFrameTarget => 2; }
/// <summary>Moves on to scene 2 (capture).</summary>
public class Loadscene : SceneLoader { protected override int firstFrameTarget => 2; }
/// <summary>Moves on to scene 1 (the game).</summary>
public class LoadingDemo : SceneLoader { protected override int firstFrameTarget => 1; }
/// <summary>Moves on to scene 1 (the game).</summary>
public class LodingDemo : SceneLoader { protected override int firstFrameTarget => 1; }
