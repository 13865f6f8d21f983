/*
 * Gathers benchmark figures as text rows and times code for the benches. Add echoes each row to
 * stderr at once, while Print writes the aligned table to stdout, so rows must be added before it
 * is called. BestMs is static and touches no rows.
 */
using System.Diagnostics;

namespace Decant.Bench;

/// <summary>Collects named figures and prints them in one table at the end.</summary>
public sealed class Report
{
    readonly List<(string Name, string Value, string Note)> _rows = new();

    public void Add(string name, string value, string note = "") { _rows.Add((name, value, note)); Console.Error.WriteLine($"  {name}: {value} {note}"); }

    public void Print()
    {
        // Max throws on an empty sequence, so a report without rows falls back to 10.
        int w = _rows.Count == 0 ? 10 : _rows.Max(r => r.Name.Length);
        int v = _rows.Count == 0 ? 10 : _rows.Max(r => r.Value.Length);
        Console.WriteLine();
        Console.WriteLine($"Decant bench — {Environment.ProcessorCount} cores, {DateTime.Now:yyyy-MM-dd HH:mm}");
        foreach (var r in _rows) Console.WriteLine($"{r.Name.PadRight(w)}  {r.Value.PadLeft(v)}  {r.Note}");
    }

    /// <summary>Best of <paramref name="runs"/> timings of <paramref name="body"/>, in milliseconds.</summary>
    public static double BestMs(int runs, Action body)
    {
        // Not timed, so body runs one time more than asked: BestMs(1, body) calls it twice.
        body(); // warm-up
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            body();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
