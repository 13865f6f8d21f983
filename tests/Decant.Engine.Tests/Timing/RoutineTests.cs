/*
 * Checks routines: iterators that yield a Wait and are resumed by the frame loop once that wait is
 * over. Each test starts one or more on a component through StartRoutine, which runs the body up
 * to its first yield before returning. Step then advances the frames, and captured locals show how
 * far each body got. The component also bounds their life, since deactivating its object ends
 * them.
 */
using Decant.Engine.Scenes;
using Decant.Engine.Timing;
using Decant.Testing;

namespace Decant.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the routines a component to run on.
    /// </summary>
    sealed class Host_ : Component { }

    /// <summary>
    /// The component is set by the scene callback, which has run by the time the constructor
    /// returns, so it is not null here.
    /// </summary>
    static (HeadlessHarness h, Host_ c) Make()
    {
        Host_ comp = null;
        var h = new HeadlessHarness(s => comp = new GameObject("runner").AddComponent<Host_>());
        return (h, comp);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_once_a_frame()
    {
        var (h, c) = Make();
        using var _ = h;
        var frames = new List<int>();
        IEnumerator<Wait> Body()
        {
            for (int i = 0; i < 3; i++) { frames.Add(h.time.frameCount); yield return Wait.Frame; }
        }
        int start = h.time.frameCount;
        var r = c.StartRoutine(Body());
        // The first pass of the loop ran inside StartRoutine, in the current frame.
        Assert.Equal(new[] { start }, frames);
        h.Step(5);
        Assert.Equal(new[] { start, start + 1, start + 2 }, frames);
        // The third step resumes the body after its last yield, the loop ends and the routine is
        // done; the other two steps show that nothing more is added.
        Assert.True(r.isDone);
    }

    /// <summary>
    /// Frames needed are 60 divided by the scale: one game second at scale 2 passes in 30 frames,
    /// at 0.5 in 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void Waiting_game_seconds_follows_the_time_scale(float scale, int framesNeeded)
    {
        var (h, c) = Make();
        using var _ = h;
        h.time.timeScale = scale;
        bool done = false;
        IEnumerator<Wait> Body() { yield return Wait.Seconds(1f); done = true; }
        c.StartRoutine(Body());
        h.Step(framesNeeded - 1);
        Assert.False(done);
        h.Step(1);
        Assert.True(done);
    }

    [Fact]
    public void Waiting_real_seconds_ignores_a_stopped_clock()
    {
        var (h, c) = Make();
        using var _ = h;
        h.time.timeScale = 0f;
        bool real = false, game = false;
        IEnumerator<Wait> Real() { yield return Wait.RealSeconds(0.5f); real = true; }
        IEnumerator<Wait> Game() { yield return Wait.Seconds(0.5f); game = true; }
        c.StartRoutine(Real());
        c.StartRoutine(Game());
        // One frame short of the 0.5 s, which is 30 frames at 60 a second.
        h.Step(29);
        Assert.False(real);
        h.Step(1);
        Assert.True(real);
        // With a scale of 0 game time does not move, so this wait cannot run out.
        Assert.False(game);
    }

    [Fact]
    public void Waiting_until_a_condition_resumes_in_the_frame_it_holds()
    {
        var (h, c) = Make();
        using var _ = h;
        bool open = false; int resumedAt = -1;
        // The condition reads the captured local, so setting that local from the test is enough to
        // release the routine.
        IEnumerator<Wait> Body() { yield return Wait.Until(() => open); resumedAt = h.time.frameCount; }
        c.StartRoutine(Body());
        h.Step(3);
        Assert.Equal(-1, resumedAt);
        open = true;
        h.Step(1);
        // No frame is lost between the condition holding and the body going on.
        Assert.Equal(h.time.frameCount, resumedAt);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (h, c) = Make();
        using var _ = h;
        var steps = new List<string>();
        IEnumerator<Wait> Inner() { steps.Add("inner 1"); yield return Wait.Frame; steps.Add("inner 2"); }
        IEnumerator<Wait> Outer() { steps.Add("outer 1"); yield return Wait.For(Inner()); steps.Add("outer 2"); }
        c.StartRoutine(Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, steps);
        // A single frame finishes the inner routine and resumes the outer one, so nesting costs no
        // extra frame at the end.
        h.Step(1);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, steps);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good()
    {
        var (h, c) = Make();
        using var _ = h;
        int ticks = 0;
        IEnumerator<Wait> Body() { while (true) { ticks++; yield return Wait.Frame; } }
        var r = c.StartRoutine(Body());
        h.Step(2);
        c.gameObject.SetActive(false);
        // Taken right after deactivation; reactivating the object later must not add to it,
        // because the routine has ended and is not merely paused.
        int at = ticks;
        h.Step(3);
        c.gameObject.SetActive(true);
        h.Step(3);
        Assert.Equal(at, ticks);
        Assert.True(r.isDone);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_running()
    {
        var (h, c) = Make();
        using var _ = h;
        int a = 0, b = 0;
        IEnumerator<Wait> A() { while (true) { a++; yield return Wait.Frame; } }
        IEnumerator<Wait> B() { while (true) { b++; yield return Wait.Frame; } }
        var ra = c.StartRoutine(A());
        c.StartRoutine(B());
        // Both bodies have already run once inside StartRoutine, so a stays at 1 while b reaches 1
        // + 3 = 4.
        c.StopRoutine(ra);
        h.Step(3);
        Assert.Equal(1, a);
        Assert.Equal(4, b);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended_while_the_frame_goes_on()
    {
        var (h, c) = Make();
        using var _ = h;
        bool other = false;
        // Throws on its first resume, in the same frame in which the other routine still has to be
        // resumed.
        IEnumerator<Wait> Bad() { yield return Wait.Frame; throw new InvalidOperationException("broken step"); }
        IEnumerator<Wait> Good() { yield return Wait.Frame; yield return Wait.Frame; other = true; }
        var bad = c.StartRoutine(Bad());
        c.StartRoutine(Good());
        // Good needs two resumes to reach its end, so it must outlive the frame in which Bad
        // fails.
        h.Step(3);
        Assert.True(bad.isDone);
        Assert.True(other);
        Assert.True(h.log.Contains("broken step"));
    }
}
