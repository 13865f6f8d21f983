/*
 * Times LevelSolver on the catalogue levels that parse, first in parallel, then one by one on the
 * first 200, and reports both times with the solvable count.
 */
namespace Decant.Bench;

/// <summary>Proving every packaged level solvable, in parallel and on one core.</summary>
public static class SolverBench
{
    public static void Run(Report report)
    {
        var levels = CatalogueBench.LoadTexts().Select(t => LevelDocument.TryParse("bench", t, out var d, out _) ? d : null).Where(d => d != null).ToList();
        int solved = 0;
        double par = Report.BestMs(1, () =>
        {
            // Local to each pass, so the warm-up's count is not added to the timed one; up to
            // eight workers raise it at once, hence Interlocked.
            int s = 0;
            Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = 8 }, l => { if (LevelSolver.Solve(l).solvable) Interlocked.Increment(ref s); });
            solved = s;
        });
        double one = Report.BestMs(1, () => { foreach (var l in levels.Take(200)) LevelSolver.Solve(l); });
        report.Add("solve whole catalogue (8 threads)", $"{par:0} ms", $"{solved}/{levels.Count} solvable");
        report.Add("solve first 200 levels (1 thread)", $"{one:0} ms", $"{one / 200:0.00} ms per level");
    }
}
