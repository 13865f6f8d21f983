using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Decant.Testing;

namespace Decant.Engine.Tests.Timing;

public class SchedulerTests
{
    sealed class Bell : Component
    {
        public readonly List<double> rungAt = new();
        public void Ring() => rungAt.Add(time.time);
    }

    static (HeadlessHarness, Bell) Make()
    {
        Bell b = null;
        var h = new HeadlessHarness(_ => b = new GameObject("bell").AddComponent<Bell>());
        return (h, b);
    }

    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(0.5f, false, 60)]
    [InlineData(0.5f, true, 30)]   // real time ignores the scale
    public void A_delayed_call_fires_once_after_its_delay_in_the_clock_asked_for(float scale, bool realTime, int frames)
    {
        var (h, b) = Make();
        using var _ = h;
        h.time.timeScale = scale;
        var ran = new List<int>();
        var call = h.host.scheduler.After(0.5, () => ran.Add(h.time.frameCount), realTime);
        int start = h.time.frameCount;
        Assert.True(call.pending);
        h.Step(frames - 1);
        Assert.Empty(ran);
        h.Step(1);
        Assert.Equal([start + frames], ran);
        h.Step(60);
        Assert.Single(ran);
        Assert.False(call.pending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Neither_clock_counts_while_the_window_is_away(bool realTime)
    {
        var (h, _) = Make();
        using var __ = h;
        int runs = 0;
        h.host.scheduler.After(0.5, () => runs++, realTime);
        h.Step(10);
        h.input.WindowFocused = false;
        h.Step(300);
        Assert.Equal(0, runs);
        h.input.WindowFocused = true;
        h.Step(19);
        Assert.Equal(0, runs);
        h.Step(2);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_components_call_is_a_delegate_that_fires_after_its_game_time_delay()
    {
        var (h, b) = Make();
        using var _ = h;
        double start = h.time.time;
        var call = b.Invoke(b.Ring, 0.5f);
        h.Step(29);
        Assert.Empty(b.rungAt);
        h.Step(1);
        Assert.Single(b.rungAt);
        Assert.Equal(0.5, b.rungAt[0] - start, 2);
        Assert.False(call.pending);
    }

    [Fact]
    public void A_cancelled_handle_never_runs_and_an_old_handle_cancels_nothing_new()
    {
        var (h, b) = Make();
        using var _ = h;
        var first = b.Invoke(b.Ring, 0.2f);
        h.Step(5);
        first.Cancel();
        Assert.False(first.pending);
        h.Step(60);
        Assert.Empty(b.rungAt);
        // the pooled entry goes to the next call: the stale handle must not reach it
        var second = b.Invoke(b.Ring, 0.2f);
        first.Cancel();
        Assert.True(second.pending);
        h.Step(60);
        Assert.Single(b.rungAt);
    }

    [Fact]
    public void A_call_cancelled_by_one_due_beside_it_does_not_run()
    {
        var (h, _) = Make();
        using var __ = h;
        var s = h.host.scheduler;
        int runs = 0;
        ScheduledCall second = default;
        s.After(0.1, () => second.Cancel());
        second = s.After(0.1, () => runs++);
        h.Step(30);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_calls()
    {
        var (h, b) = Make();
        using var _ = h;
        b.Invoke(b.Ring, 0.2f);
        Component.Destroy(b.gameObject);
        h.Step(60);
        Assert.Empty(b.rungAt);
    }

    [Fact]
    public void A_workers_result_arrives_on_the_main_thread_at_the_next_frame()
    {
        var (h, _) = Make();
        using var __ = h;
        int main = Environment.CurrentManagedThreadId;
        var s = h.host.scheduler;
        int ranOn = -1, ranAtFrame = -1;
        Task.Run(() => s.Post(() => { ranOn = Environment.CurrentManagedThreadId; ranAtFrame = h.time.frameCount; })).Wait();
        int posted = h.time.frameCount;
        Assert.Equal(-1, ranOn);
        h.Step(1);
        Assert.Equal(main, ranOn);
        Assert.Equal(posted + 1, ranAtFrame);
    }

    [Fact]
    public void A_worker_can_cancel_what_it_posted_before_the_frame_picks_it_up()
    {
        var (h, _) = Make();
        using var __ = h;
        var s = h.host.scheduler;
        int runs = 0;
        Task.Run(() => s.Post(() => runs++).Cancel()).Wait();
        Task.Run(() => s.Post(() => runs += 10, delay: 0.5)).Wait();
        h.Step(29);
        Assert.Equal(0, runs);
        h.Step(2);
        Assert.Equal(10, runs);
    }

    [Fact]
    public void Work_posted_on_the_main_thread_waits_for_the_next_frame_and_a_failure_is_logged()
    {
        var (h, _) = Make();
        using var __ = h;
        var s = h.host.scheduler;
        var order = new List<string>();
        s.Post(() => { order.Add("first"); s.Post(() => order.Add("posted while running")); throw new InvalidOperationException("boom"); });
        Assert.Empty(order);
        h.Step(1);
        Assert.Equal(["first"], order);
        Assert.True(h.log.Contains("boom"));
        h.Step(1);
        Assert.Equal(["first", "posted while running"], order);
    }

    [Fact]
    public void A_frame_with_calls_waiting_allocates_nothing()
    {
        var (h, _) = Make();
        using var __ = h;
        var s = h.host.scheduler;
        Action noop = () => { };
        for (int i = 0; i < 8; i++) s.After(100, noop);
        h.Step(10);
        // warm the pool: calls that come and go reuse their entries
        for (int round = 0; round < 3; round++) { s.After(0, noop); s.Post(noop); h.Step(2); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 50; round++) { s.After(0, noop); s.Post(noop); h.Step(1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

#if DEBUG
    public static TheoryData<string> SceneChanges => new() { "show or hide", "add a component", "switch a component", "move to another parent", "destroy", "start a routine" };

    static void Change(string change, Bell b, GameObject other)
    {
        switch (change)
        {
            case "show or hide": b.gameObject.SetActive(false); break;
            case "add a component": b.gameObject.AddComponent<Bell>(); break;
            case "switch a component": b.enabled = false; break;
            case "move to another parent": b.transform.SetParent(other.transform); break;
            case "destroy": b.gameObject.Destroy(); break;
            case "start a routine": b.host.routines.Start(b, Idle()); break;
        }
    }

    static IEnumerator<Wait> Idle() { yield return Wait.Frame; }

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void A_worker_that_reaches_into_the_scene_is_stopped_in_a_debug_build(string change)
    {
        var (h, b) = Make();
        using var _ = h;
        var other = new GameObject("other");
        var fault = Task.Run(() => Change(change, b, other)).ContinueWith(t => t.Exception?.GetBaseException()).Result;
        Assert.IsType<InvalidOperationException>(fault);
        Assert.True(b.gameObject.activeSelf && b.enabled && !b.gameObject.isDestroyed && b.transform.parent == null);
        var bells = new List<Bell>();
        b.gameObject.GetComponents(bells);
        Assert.Single(bells);
        Change(change, b, other); // the main thread may
    }
#endif
}
