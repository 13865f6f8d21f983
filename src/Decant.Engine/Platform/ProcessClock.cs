using System.Diagnostics;

namespace Decant.Engine.Platform;

/// <summary>How long this process has run, from its start time as the operating system reports it (the runtime's own start-up included).</summary>
public static class ProcessClock
{
    static long _startTicks; // the process's own start, so process-wide; 0 until read

    /// <summary>The start time, read from the system once: <see cref="ReadAhead"/> lets a worker pay for that early.</summary>
    public static DateTime StartTime
    {
        get
        {
            long ticks = Interlocked.Read(ref _startTicks);
            if (ticks == 0)
            {
                using var self = Process.GetCurrentProcess();
                ticks = self.StartTime.Ticks;
                Interlocked.Exchange(ref _startTicks, ticks);
            }
            return new DateTime(ticks, DateTimeKind.Local);
        }
    }

    /// <summary>Reads the start time on a worker, so that the moment that asks how long the launch took does not pay for it.</summary>
    public static void ReadAhead() => Task.Run(() => StartTime);

    public static double SecondsSinceStart() => (DateTime.Now - StartTime).TotalSeconds;
}
