/*
 * Checks how frame times turn into game time and real time. Step advances frames of 1/60 s and
 * StepBy one frame of a chosen length, after which the tests read the harness clock; one test
 * drives a GameTime directly.
 */
using Decant.Testing;

namespace Decant.Engine.Tests.Timing;

public class ClockTests
{
    [Theory]
    [InlineData(1f, 1.0, 1.0)]
    [InlineData(0.5f, 0.5, 1.0)]
    [InlineData(2.5f, 2.5, 1.0)]
    [InlineData(0f, 0.0, 1.0)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale, double game, double real)
    {
        using var h = new HeadlessHarness(_ => { });
        // Compares differences from here on, so time already on the clock does not matter.
        double g0 = h.time.time, r0 = h.time.unscaledTime;
        h.time.timeScale = scale;
        // Sixty frames make one real second, so a scale of 2.5 gives 2.5 game seconds.
        h.Step(60);
        Assert.Equal(game, h.time.time - g0, 3);
        Assert.Equal(real, h.time.unscaledTime - r0, 3);
        Assert.Equal(scale / 60f, h.time.deltaTime, 4);
        Assert.Equal(1f / 60f, h.time.unscaledDeltaTime, 4);
    }

    [Theory]
    [InlineData(5f)]       // a stall or a debugger pause
    [InlineData(3600f)]
    public void A_huge_frame_is_clamped_so_nothing_jumps_seconds_ahead(float stall)
    {
        using var h = new HeadlessHarness(_ => { });
        double before = h.time.time;
        h.StepBy(stall);
        Assert.Equal(h.time.maximumDeltaTime, h.time.deltaTime, 5);
        Assert.Equal(h.time.maximumDeltaTime, h.time.time - before, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_backwards_or_broken_frame_time_counts_as_no_time(float dt)
    {
        var t = new Decant.Engine.Timing.GameTime();
        t.Advance(dt);
        Assert.Equal(0, t.time);
        Assert.Equal(0, t.unscaledTime);
        // The frame is still counted, although neither clock moves.
        Assert.Equal(1, t.frameCount);
    }

    [Fact]
    public void Game_and_real_time_drift_apart_under_the_speed_up()
    {
        using var h = new HeadlessHarness(_ => { });
        h.time.timeScale = 2.5f;
        h.Step(30);
        // Thirty frames are 0.5 real seconds, times 2.5 is 1.25; the argument to Now selects real
        // time when true.
        Assert.Equal(1.25, h.time.Now(false), 3);
        Assert.Equal(0.5, h.time.Now(true), 3);
    }
}
