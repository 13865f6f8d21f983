/*
 * Checks the order in which components get their lifecycle calls when objects are created, hidden,
 * destroyed, enabled late or throw. A Recorder writes each call it receives to a journal list that
 * the test owns, so the order across several components can be compared as one sequence. Building
 * the harness runs the scene callback, and each Step then runs frames. Tests often clear the
 * journal between the two, so that the final comparison covers only the calls of interest.
 */
using Decant.Engine.Scenes;
using Decant.Testing;

namespace Decant.Engine.Tests.Scenes;

/// <summary>Writes each lifecycle call, with the frame it came in, to a shared journal.</summary>
sealed class Recorder : Component
{
    /// <summary>
    /// May stay null, in which case Note drops the entry.
    /// </summary>
    public List<string> journal;
    public string label = "r";
    public Action onUpdate;

    void Note(string what) => journal?.Add($"{label}:{what}");
    protected internal override void OnCreated() => Note("created");
    protected internal override void OnShown() => Note("shown");
    protected internal override void OnFirstFrame() => Note("first");
    /// <summary>
    /// The journal entry is written before the hook runs, so whatever the hook causes appears after
    /// this component's own update entry.
    /// </summary>
    protected internal override void OnUpdate() { Note("update"); onUpdate?.Invoke(); }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnHidden() => Note("hidden");
    protected internal override void OnDestroyed() => Note("destroyed");
}

public class LifecycleTests
{
    /// <summary>
    /// Fills the fields before attaching, because OnCreated and OnShown can run inside AddComponent
    /// and would otherwise find no journal.
    /// </summary>
    static Recorder Add(GameObject go, List<string> journal, string label = "r")
    {
        var r = new Recorder { journal = journal, label = label };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void Calls_come_in_order_created_shown_first_frame_update_late_update()
    {
        var j = new List<string>();
        using var h = new HeadlessHarness(_ => Add(new GameObject("a"), j));
        // Both calls have arrived before any frame is stepped; the first-frame call waits for the
        // first Step.
        Assert.Equal(new[] { "r:created", "r:shown" }, j);
        h.Step(2);
        Assert.Equal(new[] { "r:created", "r:shown", "r:first", "r:update", "r:late", "r:update", "r:late" }, j);
    }

    [Fact]
    public void Deactivating_hides_and_reactivating_shows_again_without_a_second_creation()
    {
        var j = new List<string>();
        Recorder r = null;
        using var h = new HeadlessHarness(_ => r = Add(new GameObject("a"), j));
        h.Step();
        j.Clear();
        r.gameObject.SetActive(false);
        h.Step();
        r.gameObject.SetActive(true);
        h.Step();
        // The first-frame call is missing here because it came in the step before the journal was
        // cleared, and showing again does not repeat it.
        Assert.Equal(new[] { "r:hidden", "r:shown", "r:update", "r:late" }, j);
    }

    [Fact]
    public void Destroying_hides_then_destroys_and_the_component_is_gone()
    {
        var j = new List<string>();
        Recorder r = null;
        using var h = new HeadlessHarness(_ => r = Add(new GameObject("a"), j));
        h.Step();
        j.Clear();
        Component.Destroy(r.gameObject);
        h.Step();
        Assert.Equal(new[] { "r:hidden", "r:destroyed" }, j);
        Assert.True(Component.IsGone(r));
        Assert.Null(h.Find("a"));
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_updating_in_the_next_frame()
    {
        var j = new List<string>();
        Recorder late = null;
        using var h = new HeadlessHarness(_ =>
        {
            var go = new GameObject("a");
            var first = Add(go, j, "a");
            // The hook runs in each update, so the null check keeps a second "b" from being added
            // in the next frame.
            first.onUpdate = () => { if (late == null) late = Add(go, j, "b"); };
        });
        h.Step();
        // "b" is created and shown in the middle of a's update, yet gets neither an update nor a
        // late update in this frame.
        Assert.Equal(new[] { "a:created", "a:shown", "a:first", "a:update", "b:created", "b:shown", "a:late" }, j);
        j.Clear();
        h.Step();
        // Both updates come before either late update: the frame runs in passes over the
        // components, not component by component.
        Assert.Equal(new[] { "a:update", "b:first", "b:update", "a:late", "b:late" }, j);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_waits_for_the_parent()
    {
        var j = new List<string>();
        GameObject parent = null, child = null;
        using var h = new HeadlessHarness(_ =>
        {
            parent = new GameObject("parent");
            // Switched off before the child exists, so even the child's OnCreated is held back,
            // not just its OnShown.
            parent.SetActive(false);
            child = new GameObject("child", parent.transform);
            Add(child, j);
        });
        h.Step();
        Assert.Empty(j);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays true; only the combined state follows the parent.
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        h.Step();
        Assert.Equal(new[] { "r:created", "r:shown", "r:first", "r:update", "r:late" }, j);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_shown_until_enabled()
    {
        var j = new List<string>();
        Recorder r = null;
        using var h = new HeadlessHarness(_ =>
        {
            // Set before attaching, so the component is already disabled when it is created.
            r = new Recorder { journal = j, enabled = false };
            new GameObject("a").AddComponent(r);
        });
        h.Step();
        Assert.Equal(new[] { "r:created" }, j);
        r.enabled = true;
        h.Step();
        Assert.Equal(new[] { "r:created", "r:shown", "r:first", "r:update", "r:late" }, j);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_others_still_update()
    {
        var j = new List<string>();
        using var h = new HeadlessHarness(_ =>
        {
            var go = new GameObject("a");
            // Added ahead of "good", which makes the throw come before the update that has to
            // survive it.
            Add(go, j, "bad").onUpdate = () => throw new InvalidOperationException("update blew up");
            Add(go, j, "good");
        });
        h.Step();
        Assert.Contains("good:update", j);
        Assert.Contains("good:late", j);
        Assert.True(h.log.Contains("update blew up"));
    }
}
