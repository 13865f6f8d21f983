/*
 * Puts each loader alone in the first of three scenes and steps frames until the active scene
 * changes. Progress, permission and scene are recorded after each frame, and the assertions then
 * read the order of events from that record.
 */
using Decant.Engine.Scenes;

namespace Decant.Game.Tests.Startup;

/// <summary>The four loaders of the start scene: their targets and the held-back activation.</summary>
public class LoaderTests
{
    /// <summary>
    /// Build indices follow the order of adding: start is 0, one is 1 and two is 2.
    /// </summary>
    static SceneList ThreeScenes(Action<Scene> start) =>
        new SceneList().Add("start", start).Add("one", _ => new GameObject("One")).Add("two", _ => new GameObject("Two"));

    public static TheoryData<Type, int> Loaders => new()
    {
        { typeof(Loading), 2 },
        { typeof(Loadscene), 2 },
        { typeof(LoadingDemo), 1 },
        { typeof(LodingDemo), 1 },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void Each_loader_moves_on_to_its_scene_once_the_held_back_load_reaches_0_9(Type type, int target)
    {
        SceneLoader loader = null;
        // The start scene is built while the harness is constructed, so loader is already set on
        // the next line.
        using var h = new GameHarness(scenes: ThreeScenes(_ => loader = (SceneLoader)new GameObject("Loader").AddComponent((Component)Activator.CreateInstance(type))));
        Assert.Null(loader.operation);

        var seen = new List<(float progress, bool allowed, int scene)>();
        for (int i = 0; i < 10 && h.host.activeScene.buildIndex == 0; i++)
        {
            h.Frames(1);
            if (loader.operation != null) seen.Add((loader.operation.progress, loader.operation.allowSceneActivation, h.host.activeScene.buildIndex));
        }

        Assert.Equal(target, h.host.activeScene.buildIndex);
        Assert.Equal(target, loader.targetScene);
        Assert.True(loader.operation.isDone);
        // Activation is held back while the load climbs, allowed only once it waits at 0.9, and the
        // switch comes after that.
        Assert.All(seen.Where(s => s.progress < 0.9f), s => Assert.False(s.allowed));
        int firstAllowed = seen.FindIndex(s => s.allowed);
        // FindIndex gives -1 if activation was never allowed and 0 if it was allowed in the first
        // sample. Both fail, because neither shows a load being held back.
        Assert.True(firstAllowed > 0, "the loader never allowed the activation");
        Assert.Contains(seen.Take(firstAllowed), s => s.progress == 0.9f && !s.allowed && s.scene == 0);
    }
}
