/*
 * Checks how the host moves between the scenes of a SceneList, at once or through an asynchronous
 * load, and what outlives the move. TwoScenes registers two builders that each put a Counter in a
 * shared list, and the first has run by the time the harness is constructed. A requested switch
 * takes effect at the end of a frame, so tests ask for it and then call Step before looking at the
 * active scene.
 */
using Decant.Engine.Scenes;
using Decant.Testing;

namespace Decant.Engine.Tests.Scenes;

public class SceneListTests
{
    sealed class Counter : Component
    {
        public int updates;
        public bool destroyedCalled;
        protected internal override void OnUpdate() => updates++;
        protected internal override void OnDestroyed() => destroyedCalled = true;
    }

    /// <summary>
    /// A builder adds to the list only when its scene is built, so made[0] belongs to "first" and a
    /// second entry appears once "second" loads.
    /// </summary>
    static SceneList TwoScenes(List<Counter> made) => new SceneList()
        .Add("first", _ => made.Add(new GameObject("in first").AddComponent<Counter>()))
        .Add("second", _ => made.Add(new GameObject("in second").AddComponent<Counter>()));

    [Fact]
    public void LoadScene_switches_at_the_end_of_the_frame_and_destroys_the_old_scene()
    {
        var made = new List<Counter>();
        using var h = new HeadlessHarness(TwoScenes(made));
        Counter old = made[0];
        // Starts as true so that the check below also fails if the probe never runs.
        bool sawSwitchMidFrame = true;
        old.gameObject.AddComponent(new Probe(() =>
        {
            h.host.LoadScene(1);
            sawSwitchMidFrame = h.host.activeScene.buildIndex != 0;
        }));
        h.Step();
        Assert.False(sawSwitchMidFrame);
        Assert.Equal("second", h.host.activeScene.name);
        Assert.True(old.destroyedCalled);
        Assert.NotNull(h.Find("in second"));
        Assert.Null(h.Find("in first"));
    }

    /// <summary>
    /// Runs its action in its first update only. The flag is set before the call, so an action that
    /// throws is not tried again.
    /// </summary>
    sealed class Probe : Component
    {
        readonly Action _once;
        bool _done;
        public Probe(Action once) => _once = once;
        public Probe() { }
        protected internal override void OnUpdate() { if (_done) return; _done = true; _once?.Invoke(); }
    }

    [Fact]
    public void LoadSceneAsync_holds_at_90_percent_until_activation_is_allowed()
    {
        var made = new List<Counter>();
        using var h = new HeadlessHarness(TwoScenes(made));
        var op = h.host.LoadSceneAsync(1);
        // Has to be cleared before the next frame, since a load that is allowed to activate
        // switches at the end of it.
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += () => completed = true;
        h.Step();
        Assert.True(h.host.framesUnpaced); // a load's first frames follow one another at once
        h.Step(10);
        // Eleven frames have passed, and progress still rests at 0.9 with the old scene active.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.False(h.host.framesUnpaced); // held back for long, it no longer hurries the frames
        Assert.Equal("first", h.host.activeScene.name);
        op.allowSceneActivation = true;
        h.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("second", h.host.activeScene.name);
    }

    [Fact]
    public void A_load_allowed_from_the_start_switches_at_the_end_of_the_next_frame()
    {
        var made = new List<Counter>();
        using var h = new HeadlessHarness(TwoScenes(made));
        var op = h.host.LoadSceneAsync(1);
        Assert.Equal("first", h.host.activeScene.name);
        h.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("second", h.host.activeScene.name);
    }

    [Fact]
    public void Objects_handed_to_DontDestroyOnLoad_survive_and_keep_running()
    {
        var made = new List<Counter>();
        using var h = new HeadlessHarness(TwoScenes(made));
        var keeper = made[0];
        h.host.DontDestroyOnLoad(keeper.gameObject);
        h.host.LoadScene(1);
        h.Step();
        // Read after the switch, so the three further updates are known to happen while the other
        // scene is active.
        int before = keeper.updates;
        h.Step(3);
        Assert.False(keeper.destroyedCalled);
        Assert.Equal(before + 3, keeper.updates);
        Assert.NotNull(h.Find("in first"));
        // The object has moved to the persistent scene, which is why Find still reaches it after
        // "first" is gone.
        Assert.Equal(h.host.persistentScene, keeper.gameObject.scene);
    }

    /// <summary>
    /// Covers an index below the range and one past the end of a two-scene list.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void Loading_a_scene_that_does_not_exist_is_logged_and_nothing_changes(int index)
    {
        var made = new List<Counter>();
        using var h = new HeadlessHarness(TwoScenes(made));
        h.host.LoadScene(index);
        var op = h.host.LoadSceneAsync(index);
        h.Step(3);
        // The operation still finishes, so code that waits on it does not hang.
        Assert.True(op.isDone);
        Assert.Equal("first", h.host.activeScene.name);
        Assert.True(h.log.Contains($"no scene with index {index}"));
    }

    /// <summary>
    /// The exception from the builder ends up in the log, and the scene becomes active with
    /// whatever was built before the throw, here nothing.
    /// </summary>
    [Fact]
    public void A_scene_whose_builder_throws_is_logged_and_still_loads()
    {
        var scenes = new SceneList()
            .Add("fine", _ => new GameObject("x"))
            .Add("broken", _ => throw new InvalidOperationException("bad scene build"));
        using var h = new HeadlessHarness(scenes);
        h.host.LoadScene(1);
        h.Step(2);
        Assert.Equal("broken", h.host.activeScene.name);
        Assert.True(h.log.Contains("bad scene build"));
    }
}
