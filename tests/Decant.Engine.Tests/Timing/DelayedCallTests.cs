/*
 * Checks calls that a component schedules on itself by method name. Bell notes the game time of
 * each ring, and the tests step frames past the due time to see whether it rang, how often and
 * when.
 */
using Decant.Engine.Scenes;
using Decant.Testing;

namespace Decant.Engine.Tests.Timing;

public class DelayedCallTests
{
    sealed class Bell : Component
    {
        public readonly List<double> rungAt = new();
        /// <summary>
        /// Reached only through its name as a string, so renaming it breaks the tests at run time,
        /// not at compile time.
        /// </summary>
        void Ring() => rungAt.Add(time.time);
    }

    static (HeadlessHarness, Bell) Make()
    {
        Bell b = null;
        var h = new HeadlessHarness(_ => b = new GameObject("bell").AddComponent<Bell>());
        return (h, b);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    public void A_delayed_call_fires_once_after_its_game_time_delay(float scale, int frames)
    {
        var (h, b) = Make();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the harness.
        using var _ = h;
        h.time.timeScale = scale;
        double start = h.time.time;
        b.Invoke("Ring", 0.5f);
        Assert.True(b.IsInvoking("Ring"));
        // At scale 0.5 a 0.5 s delay takes 60 frames; one frame short, nothing may have rung.
        h.Step(frames - 1);
        Assert.Empty(b.rungAt);
        h.Step(1);
        Assert.Single(b.rungAt);
        Assert.Equal(0.5, b.rungAt[0] - start, 2);
        h.Step(60);
        Assert.Single(b.rungAt);
        Assert.False(b.IsInvoking("Ring"));
    }

    [Fact]
    public void A_cancelled_call_never_fires()
    {
        var (h, b) = Make();
        using var _ = h;
        b.Invoke("Ring", 0.2f);
        // About 0.083 s, still before the 0.2 s delay is up.
        h.Step(5);
        b.CancelInvoke("Ring");
        h.Step(60);
        Assert.Empty(b.rungAt);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_calls()
    {
        var (h, b) = Make();
        using var _ = h;
        b.Invoke("Ring", 0.2f);
        Component.Destroy(b.gameObject);
        h.Step(60);
        Assert.Empty(b.rungAt);
    }

    [Fact]
    public void Naming_a_method_that_does_not_exist_is_logged_and_schedules_nothing()
    {
        var (h, b) = Make();
        using var _ = h;
        b.Invoke("Rign", 0.1f);
        Assert.False(b.IsInvoking("Rign"));
        Assert.True(h.log.Contains("Rign"));
        h.Step(30);
    }
}
