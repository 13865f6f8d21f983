using System.Diagnostics;
using System.Globalization;

namespace Decant.Engine;

/// <summary>
/// Where the launch time goes: with <c>DECANT_TRACE_START=1</c> each step of the start-up (the
/// window, the scenes, the art, the catalogue, the board) writes one line to standard error, in
/// milliseconds since the process started as the operating system reports it, with the CPU time
/// the whole process has used so far (every thread, user and system). At the first interactive
/// frame <see cref="Threads"/> adds the CPU time of each thread, so a launch's work can be told
/// apart from the software GL's and the audio device's. Silent otherwise.
/// </summary>
public static class StartTrace
{
    public const string Variable = "DECANT_TRACE_START";
    static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    static readonly double StartedMsAgo = On ? Platform.ProcessClock.SecondsSinceStart() * 1000 : 0;
    static readonly Stopwatch Clock = Stopwatch.StartNew();

    public static bool enabled => On;

    public static void Mark(string step)
    {
        if (!On) return;
        Console.Error.WriteLine($"start +{StartedMsAgo + Clock.Elapsed.TotalMilliseconds:0.0} ms, cpu {CpuMs("/proc/self/stat")} ms (thread {Environment.CurrentManagedThreadId}, {ResidentMiB()} MiB resident): {step}");
    }

    /// <summary>One line per kind of thread (threads of one name added up): its time on a processor so far, the busiest first.</summary>
    public static void Threads()
    {
        if (!On) return;
        try
        {
            var byName = new Dictionary<string, (double ms, int count)>();
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < open) continue;
                // numbered threads of one pool (llvmpipe-3) count as one
                string name = stat[(open + 1)..close].TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('-');
                double ms = RunNs(Path.Combine(task, "schedstat")) is long ns ? ns / 1e6 : CpuOfStat(stat, close);
                var (sum, count) = byName.GetValueOrDefault(name);
                byName[name] = (sum + ms, count + 1);
            }
            foreach (var (name, (ms, count)) in byName.OrderByDescending(p => p.Value.ms))
                if (ms > 0) Console.Error.WriteLine($"start   cpu {ms,6:0} ms  {name}{(count > 1 ? $" ({count} threads)" : "")}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // the time the thread ran, in nanoseconds (stat counts in ticks of 10 ms, too coarse for a pool of short-lived threads)
    static long? RunNs(string path)
    {
        try
        {
            string text = File.ReadAllText(path);
            int space = text.IndexOf(' ');
            return long.Parse(space < 0 ? text : text[..space], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>User and system time in a /proc stat file, or "?" where that cannot be read.</summary>
    static string CpuMs(string path)
    {
        try
        {
            string stat = File.ReadAllText(path);
            return CpuOfStat(stat, stat.LastIndexOf(')')).ToString("0", CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return "?";
        }
    }

    // the fields after the name: state is the first, utime and stime the 12th and 13th, in clock ticks (100 a second)
    static double CpuOfStat(string stat, int close)
    {
        var fields = stat[(close + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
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
