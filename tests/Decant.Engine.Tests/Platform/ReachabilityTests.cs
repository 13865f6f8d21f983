/*
 * Drives DesktopReachability with a probe and a millisecond clock that the test controls, then
 * compares InterfaceProbe with the runtime. Constructing the object starts the first probe, and
 * reading IsReachable starts a later one when the interval has passed and none is running. A probe
 * blocks on its own thread until the test calls Answer or Fail, so the test decides when it ends.
 * Results arrive from that thread, which is why they are polled with WaitFor.
 */
using Decant.Engine.Platform;

namespace Decant.Engine.Tests.Platform;

public sealed class ReachabilityTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>A probe the test answers by hand; counts how often it was asked.</summary>
    sealed class ManualProbe
    {
        /// <summary>
        /// Both start at zero and remember a release, so it does not matter whether the test or the
        /// probe reaches its side first.
        /// </summary>
        readonly SemaphoreSlim _asked = new(0);
        readonly SemaphoreSlim _answer = new(0);
        volatile bool _next;
        volatile Exception _fail;
        int _count;

        public int Count => Volatile.Read(ref _count);

        public bool Probe()
        {
            // Counted before the signal, so once WaitAsked returns, Count already includes this
            // probe.
            Interlocked.Increment(ref _count);
            _asked.Release();
            if (!_answer.Wait(Patience)) throw new TimeoutException("the test never answered");
            if (_fail != null) throw _fail;
            return _next;
        }

        public void WaitAsked() => Assert.True(_asked.Wait(Patience), "no probe started");
        /// <summary>
        /// The outcome is set before the release that lets the probe read it. Clearing _fail
        /// matters after an earlier Fail, whose exception would otherwise be thrown again.
        /// </summary>
        public void Answer(bool reachable) { _fail = null; _next = reachable; _answer.Release(); }
        public void Fail(Exception e) { _fail = e; _answer.Release(); }
    }

    static void WaitFor(Func<bool> condition)
    {
        // The deadline uses real time, not the test's own clock, because it bounds waiting for
        // another thread.
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "condition never became true");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Reads_answer_at_once_while_a_probe_is_still_running_and_then_follow_it()
    {
        var probe = new ManualProbe();
        long now = 0;
        var reachability = new DesktopReachability(TimeSpan.FromSeconds(3), probe.Probe, () => now);
        probe.WaitAsked();

        Assert.True(reachability.IsReachable); // optimistic until the first answer; the probe is blocked
        probe.Answer(false);
        WaitFor(() => !reachability.IsReachable);
        // The clock still stands at 0, so the reads made while polling could not make a second
        // probe due.
        Assert.Equal(1, probe.Count);
    }

    [Fact]
    public void The_network_is_probed_at_most_once_per_interval()
    {
        var probe = new ManualProbe();
        long now = 0;
        var reachability = new DesktopReachability(TimeSpan.FromSeconds(3), probe.Probe, () => now);
        probe.WaitAsked();
        probe.Answer(true);

        for (int frame = 0; frame < 100; frame++) { now += 29; _ = reachability.IsReachable; } // 2.9 s of frames
        Assert.Equal(1, probe.Count);

        // 100 steps of 29 ms made 2900; this brings the clock to exactly 3000, so a probe is due
        // at the interval itself, not only past it.
        now += 100;
        WaitFor(() => { _ = reachability.IsReachable; return probe.Count == 2; }); // once the first has ended
        probe.WaitAsked();
        // 500 steps of 16 ms are 8000 ms, over two intervals, while the second probe is still
        // unanswered.
        for (int frame = 0; frame < 500; frame++) { now += 16; _ = reachability.IsReachable; } // a stuck probe is not stacked
        Assert.Equal(2, probe.Count);
        probe.Answer(false);
        WaitFor(() => !reachability.IsReachable);
    }

    [Fact]
    public void A_failing_probe_keeps_the_last_answer_and_logs_once()
    {
        using var log = new LogCapture();
        var probe = new ManualProbe();
        long now = 0;
        var reachability = new DesktopReachability(TimeSpan.FromSeconds(1), probe.Probe, () => now);
        probe.WaitAsked();
        probe.Answer(true);

        for (int failures = 0; failures < 2; failures++)
        {
            int next = probe.Count + 1;
            // Each poll moves the clock on by a full interval, so the first read after the
            // previous probe has ended starts the next. The count cannot overshoot, as the new
            // probe blocks until it is answered.
            WaitFor(() => { now += 1000; _ = reachability.IsReachable; return probe.Count == next; });
            probe.WaitAsked();
            probe.Fail(new System.Net.NetworkInformation.NetworkInformationException(13));
        }
        // A new probe starts only once the failed one has ended.
        WaitFor(() => { now += 1000; _ = reachability.IsReachable; return probe.Count == 4; });
        probe.WaitAsked();

        Assert.True(reachability.IsReachable);
        Assert.Single(log.Messages, m => m.StartsWith("Network reachability cannot be read"));
        // Releases the fourth probe, which would otherwise hold its thread until Patience runs
        // out.
        probe.Answer(true);
    }

    [Fact]
    public void The_interface_probe_answers_as_the_runtime_does_and_allocates_nothing()
    {
        // The runtime reads the same interface flags (up, not loopback), building objects for them.
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), InterfaceProbe.AnyInterfaceUp());
        if (!OperatingSystem.IsLinux()) return; // elsewhere the probe is the runtime's own
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) InterfaceProbe.AnyInterfaceUp();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
