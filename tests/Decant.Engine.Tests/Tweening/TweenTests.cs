/*
 * Checks the easing curves and the tweens that use them to move a value over time. EaseTests calls
 * Easing.Evaluate directly. TweenTests builds a harness, starts tweens through Tweens or a
 * Transform, and steps frames of 1/60 s, so durations translate to frame counts. The Tween handle
 * returned at the start is used to kill or complete a tween and to ask how it ended, even after
 * its state has been reused.
 */
using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Tweening;
using Decant.Testing;

namespace Decant.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// The expected numbers follow from the curves: InQuad at 0.5 is 0.5 squared, 0.25, and
    /// InOutCubic at 0.25 is 4 times 0.25 cubed, 0.0625. The two Back curves leave the 0 to 1
    /// range, so code using them has to accept such values.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots past the end
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // backs up before the start
    public void Each_ease_gives_its_curve_value(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Times outside 0 to 1 give the end values, which matters when a frame steps past the end
        // of a tween.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
    }
}

public class TweenTests
{
    static HeadlessHarness Make(out Transform t)
    {
        // A lambda cannot capture an out parameter, so the callback fills a local that is copied
        // out afterwards.
        Transform made = null;
        var h = new HeadlessHarness(_ => made = new GameObject("moved").transform);
        t = made;
        return h;
    }

    /// <summary>
    /// Frames divided by 60, times 10: 15 frames give 2.5. At 90 frames the tween is over and the
    /// value stays at 10.
    /// </summary>
    [Theory]
    [InlineData(15, 2.5f)]
    [InlineData(30, 5f)]
    [InlineData(60, 10f)]
    [InlineData(90, 10f)]
    public void A_tween_value_is_computed_from_the_clock(int frames, float expected)
    {
        using var h = new HeadlessHarness(_ => { });
        // Outside the tween's range, so a setter that is never called shows up as a wrong value.
        float v = -1;
        var tw = Tweens.TweenValue(0, 10, 1f, x => v = x).SetEase(Ease.Linear);
        h.Step(frames);
        Assert.Equal(expected, v, 2);
        Assert.Equal(frames >= 60, tw.completed);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_starts()
    {
        using var h = Make(out var t);
        bool started = false;
        t.TweenLocalPosition(new Vector2(10, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        // A quarter of a second, half of the delay: neither the callback nor the position may have
        // changed.
        h.Step(15);
        Assert.False(started);
        Assert.Equal(Vector2.Zero, t.localPosition);
        t.localPosition = new Vector2(4, 0); // moved by someone else during the delay
        h.Step(15 + 30);                      // 0.5 s delay + half the tween
        Assert.True(started);
        // Half of the way from 4 to 10 is 7. Had the start been read when the tween was made, at
        // 0, this would be 5.
        Assert.Equal(7f, t.localPosition.X, 2);
    }

    [Fact]
    public void A_real_time_tween_runs_while_game_time_is_stopped()
    {
        using var h = new HeadlessHarness(_ => { });
        float real = 0, game = 0;
        Tweens.TweenValue(0, 1, 0.5f, x => real = x).SetEase(Ease.Linear).SetRealTime();
        Tweens.TweenValue(0, 1, 0.5f, x => game = x).SetEase(Ease.Linear);
        // Both tweens exist already; the stop holds back only the one that runs on game time.
        h.time.timeScale = 0;
        h.Step(30);
        Assert.Equal(1f, real, 3);
        Assert.Equal(0f, game, 3);
    }

    [Fact]
    public void Callbacks_run_start_once_update_every_frame_then_complete_once()
    {
        using var h = new HeadlessHarness(_ => { });
        var calls = new List<string>();
        Tweens.TweenValue(0, 1, 0.1f, _ => { })
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"));
        h.Step(10);
        Assert.Equal("start", calls[0]);
        Assert.Equal("complete", calls[^1]);
        Assert.Single(calls, "start");
        Assert.Single(calls, "complete");
        // Six frames, so the frame that completes the tween also runs the update callback.
        Assert.Equal(6, calls.Count(c => c == "update")); // 0.1 s at 60 frames a second
    }

    [Fact]
    public void A_killed_tween_stays_where_it_was_and_runs_no_end_callback()
    {
        using var h = Make(out var t);
        bool completed = false;
        var tw = t.TweenLocalPosition(new Vector2(10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        h.Step(30);
        tw.Kill();
        // The linear tween is halfway, near 5; the exact value is kept to show that nothing moves
        // it after the kill.
        float at = t.localPosition.X;
        h.Step(60);
        Assert.Equal(5f, at, 1);
        Assert.Equal(at, t.localPosition.X);
        Assert.False(completed);
        Assert.False(tw.isActive);
    }

    [Fact]
    public void KillAll_stops_every_tween_without_callbacks()
    {
        using var h = new HeadlessHarness(_ => { });
        int completes = 0;
        float a = 0, b = 0;
        Tweens.TweenValue(0, 1, 1f, x => a = x).OnComplete(() => completes++);
        // On the real clock, so the kill is shown to reach tweens on both clocks.
        Tweens.TweenValue(0, 1, 1f, x => b = x).SetRealTime().OnComplete(() => completes++);
        h.Step(10);
        Tweens.KillAll();
        float a0 = a, b0 = b;
        h.Step(90);
        Assert.Equal(0, completes);
        Assert.Equal(a0, a);
        Assert.Equal(b0, b);
        Assert.Equal(0, h.host.tweens.Count);
    }

    /// <summary>
    /// From 170 to -170 is a turn of 20 degrees through 180, not 340 degrees back through 0.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 180f)]   // across +180 the short way, not back through 0
    [InlineData(-170f, 170f, -180f)]
    [InlineData(10f, 350f, 0f)]       // 350 is -10: through 0
    [InlineData(0f, 90f, 45f)]
    public void Rotation_turns_the_shortest_way(float from, float to, float halfway)
    {
        using var h = Make(out var t);
        t.localRotation = from;
        t.TweenRotation(to, 1f).SetEase(Ease.Linear);
        h.Step(30);
        // Compares by angle difference, since 180 and -180 are the same direction but unequal as
        // numbers.
        Assert.Equal(0f, Tweens.DeltaAngle(halfway, t.rotation), 1);
        h.Step(40);
        Assert.Equal(0f, Tweens.DeltaAngle(to, t.rotation), 3);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_callback_once()
    {
        using var h = Make(out var t);
        int completes = 0;
        var tw = t.TweenScale(2f, 1f).OnComplete(() => completes++);
        h.Step(5);
        tw.Complete();
        // Goes past the second the tween would have taken, so a second completion at its natural
        // end would be counted.
        h.Step(70);
        Assert.Equal(new Vector2(2, 2), t.localScale);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Destroying the target drops the tween from the host's count without running its end
    /// callback.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        using var h = Make(out var t);
        bool completed = false;
        t.TweenLocalPosition(Vector2.One, 0.5f).OnComplete(() => completed = true);
        h.Step(5);
        t.gameObject.Destroy();
        h.Step(60);
        Assert.False(completed);
        Assert.Equal(0, h.host.tweens.Count);
    }
    /// <summary>
    /// Ended tweens give their state back for reuse, so a handle must notice when that state now
    /// belongs to another tween. Old handles then do nothing to the new owner, yet still report
    /// whether their own tween completed or was killed.
    /// </summary>
    [Fact]
    public void A_handle_kept_after_its_tween_ended_still_tells_how_it_ended_and_never_touches_the_next_tween()
    {
        using var h = Make(out var t);
        var done = t.TweenLocalPosition(new Vector2(1, 0), 0.1f);
        var killed = t.TweenScale(3f, 1f);
        killed.Kill();
        h.Step(10); // both ended; their state is free for new tweens
        var fresh = new List<Tween>();
        // Enough new tweens to take up the state freed above, which is what makes the stale calls
        // below a real test.
        for (int i = 0; i < 50; i++) fresh.Add(Tweens.TweenValue(0, 1, 1f, _ => { }));
        done.Kill();
        killed.Kill();
        done.Complete();
        Assert.All(fresh, f => Assert.True(f.isActive));
        Assert.True(done.completed && !done.killed && !done.isActive);
        Assert.True(killed.killed && !killed.completed);
        // A handle that was never given a tween can be queried and answers false.
        Assert.False(default(Tween).isActive || default(Tween).killed || default(Tween).exists);
    }

    [Fact]
    public void A_callback_that_kills_every_tween_ends_its_own_tween_too()
    {
        using var h = new HeadlessHarness(_ => { });
        int completes = 0;
        // Kills itself in its first update, before its 0.05 s are up, so its end callback must not
        // count.
        var first = Tweens.TweenValue(0, 1, 0.05f, _ => { }).OnUpdate(Tweens.KillAll).OnComplete(() => completes++);
        h.Step(1);
        // Started after the kill, and the first tween no longer updates, so nothing kills this one
        // and it gives the single completion.
        var next = Tweens.TweenValue(0, 1, 0.05f, _ => { }).OnComplete(() => completes++);
        h.Step(10);
        Assert.True(first.killed);
        Assert.True(next.completed);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Starting_and_finishing_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        using var h = Make(out var t);
        Action done = () => { };
        // Six frames are 0.1 s, longer than the slowest tween here with 0.02 s delay plus 0.05 s,
        // so each round ends with its tweens finished and their state free for the next.
        void Round()
        {
            t.TweenPosition(new Vector2(1, 1), 0.05f).SetEase(Ease.InOutQuad).OnComplete(done);
            t.TweenRotation(90f, 0.05f).SetDelay(0.02f);
            t.TweenLocalY(2f, 0.05f).SetRealTime();
            h.Step(6);
        }
        // Warm-up: anything created once and then kept is allocated here, outside the measured
        // part.
        for (int i = 0; i < 5; i++) Round();
        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
