namespace Decant.Bench;

/// <summary>Draw cost of N sprites through the engine against raw backend calls; needs a display.</summary>
public static class DrawBench
{
    public static void Run(Report report)
    {
        report.Add("draw overhead vs raw backend", "skipped", "needs the desktop backend");
    }
}
