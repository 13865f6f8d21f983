using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>
/// <c>--quit-when-ready</c>: after each frame, asks whether the board is interactive; the first time
/// it is, prints how long the process has been running (from its start time as the operating
/// system reports it, so the runtime's own start-up counts too).
/// </summary>
sealed class ReadyReport(bool enabled)
{
    public bool ready { get; private set; }

    /// <summary>True once the frame just shown is the first interactive one (reported once).</summary>
    public bool AfterFrame(Host host)
    {
        if (!enabled || ready || !BoardReadiness.IsInteractive(host)) return ready;
        ready = true;
        double ms = ProcessClock.SecondsSinceStart() * 1000;
        Console.Out.WriteLine($"ready after {ms:0} ms");
        Console.Out.Flush();
        StartTrace.Mark("ready");
        StartTrace.Threads();
        return true;
    }

    /// <summary>The exit code of a run that ended: 5 when the board was asked for and never got ready.</summary>
    public int ExitCode(int otherwise) => enabled && !ready ? Launcher.NotReady : otherwise;
}
