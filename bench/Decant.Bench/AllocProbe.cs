/*
 * Runs the game scene headless on a hand-advanced clock and reports the mean bytes allocated per
 * frame, first with the scene whole, then with one active object switched off at a time. Under the
 * root named Board the search goes two levels deeper, to its children and their parts. Each object
 * is switched on again before the next is tried, so a row's drop from the first row is that one
 * object's share.
 */
using Decant.Engine;
using Decant.Engine.Headless;
using Decant.Engine.Timing;

namespace Decant.Bench;

/// <summary>Bytes allocated by idle frames of the game scene, with parts of it switched off in turn: finds what allocates.</summary>
public static class AllocProbe
{
    public static void Run(Report report)
    {
        var clock = new ManualClock();
        var host = FrameBench.GameHost(new HeadlessRenderer(1080, 1920), clock);
        host.Start(GameScenes.Start);
        // 240 frames of 1/60 s are four simulated seconds, run so that start-up work stays out of
        // the first figure.
        for (int i = 0; i < 240; i++) { clock.Advance(1 / 60f); host.Step(1 / 60f); }
        report.Add("idle game frame allocations", $"{Measure(host, clock)} B");
        foreach (var scene in host.loadedScenes)
            foreach (var root in scene.roots.ToArray())
            {
                // An inactive object is skipped, because the SetActive(true) below would otherwise
                // leave on something the scene had off.
                if (!root.activeSelf) continue;
                root.SetActive(false);
                report.Add($"  without '{root.name}'", $"{Measure(host, clock)} B");
                root.SetActive(true);
                if (root.name != "Board") continue;
                foreach (var tube in root.transform.children.ToArray())
                {
                    if (!tube.gameObject.activeSelf) continue;
                    tube.gameObject.SetActive(false);
                    report.Add($"    without '{tube.gameObject.name}'", $"{Measure(host, clock)} B");
                    tube.gameObject.SetActive(true);
                    foreach (var part in tube.children.ToArray())
                    {
                        if (!part.gameObject.activeSelf) continue;
                        part.gameObject.SetActive(false);
                        report.Add($"      without '{part.gameObject.name}'", $"{Measure(host, clock)} B");
                        part.gameObject.SetActive(true);
                    }
                }
            }
    }

    static long Measure(Host host, ManualClock clock)
    {
        // Five uncounted frames absorb what the switch just made may itself allocate.
        for (int i = 0; i < 5; i++) { clock.Advance(1 / 60f); host.Step(1 / 60f); }
        long b = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { clock.Advance(1 / 60f); host.Step(1 / 60f); }
        // Integer division drops the remainder: 59 bytes over the 60 frames reads as 0.
        return (GC.GetAllocatedBytesForCurrentThread() - b) / 60;
    }
}
