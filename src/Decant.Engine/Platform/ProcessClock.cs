using System.Diagnostics;

namespace Decant.Engine.Platform;

/// <summary>How long this process has run, from its start time as the operating system reports it (the runtime's own start-up included).</summary>
public static class ProcessClock
{
    public static double SecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
