using System.Diagnostics;
using Decant.Engine.Headless;
using Decant.Engine.Timing;

namespace Decant.Bench;

/// <summary>From the first frame of scene 0 to the first interactive frame (headless, frames as fast as they go, in this warm process).</summary>
public static class StartupBench
{
    public static void Run(Report report)
    {
        var clock = new ManualClock();
        var sw = Stopwatch.StartNew();
        var host = FrameBench.GameHost(new HeadlessRenderer(540, 960), clock);
        host.Start(GameScenes.Start);
        int frames = 0;
        while (!BoardReadiness.IsInteractive(host) && frames < 2000) { clock.Advance(1 / 60f); host.Step(1 / 60f); frames++; }
        report.Add("start to first interactive frame (headless)", $"{sw.Elapsed.TotalMilliseconds:0} ms", $"{frames} frames of 1/60 s on a scripted clock, where the 0.2–0.5 s wait follows the catalogue's batches ({frames / 60.0:0.00} s of game time); in the window it runs from the launch (see launch)");
    }
}
