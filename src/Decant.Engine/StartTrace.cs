using System.Diagnostics;

namespace Decant.Engine;

/// <summary>
/// Where the launch time goes: with <c>DECANT_TRACE_START=1</c> each step of the start-up (the
/// window, the scenes, the art, the catalogue, the board) writes one line to standard error, in
/// milliseconds since the process started as the operating system reports it. Silent otherwise.
/// </summary>
public static class StartTrace
{
    public const string Variable = "DECANT_TRACE_START";
    static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    static readonly double StartedMsAgo = On ? Platform.ProcessClock.SecondsSinceStart() * 1000 : 0;
    static readonly Stopwatch Clock = Stopwatch.StartNew();

    public static void Mark(string step)
    {
        if (!On) return;
        Console.Error.WriteLine($"start +{StartedMsAgo + Clock.Elapsed.TotalMilliseconds:0.0} ms (thread {Environment.CurrentManagedThreadId}, {ResidentMiB()} MiB resident): {step}");
    }

    /// <summary>Resident memory now (Linux: from /proc), or "?" where that cannot be read.</summary>
    static string ResidentMiB()
    {
        try
        {
            var fields = File.ReadAllText("/proc/self/statm").Split(' ');
            return (long.Parse(fields[1]) * Environment.SystemPageSize / (1 << 20)).ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return "?";
        }
    }
}
