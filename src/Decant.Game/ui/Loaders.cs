using Decant.Engine.Scenes;
using Decant.Engine.Timing;

/// <summary>Loads a scene asynchronously, letting it activate once the load is held at 0.9.</summary>
public abstract class SceneLoader : Component
{
    protected abstract int firstFrameTarget { get; }

    protected override void OnFirstFrame() => LoadLevel(firstFrameTarget);

    public void LoadLevel(int scene) => StartRoutine(LoadRoutine(scene));

    IEnumerator<Wait> LoadRoutine(int scene)
    {
        var op = host.LoadSceneAsync(scene);
        op.allowSceneActivation = false;
        while (true)
        {
            if (op.isDone) yield break;
            if (op.progress == 0.9f) op.allowSceneActivation = true;
            yield return Wait.Frame;
        }
    }
}

public class Loading : SceneLoader { protected override int firstFrameTarget => 2; }
public class Loadscene : SceneLoader { protected override int firstFrameTarget => 2; }
public class LoadingDemo : SceneLoader { protected override int firstFrameTarget => 1; }
public class LodingDemo : SceneLoader { protected override int firstFrameTarget => 1; }
