using System.Runtime.InteropServices;
using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>
/// Every way out of a run goes through one close: the window closed, the frames of --frames run
/// out, SIGTERM or SIGINT (taken as a request to quit after the frame under way), a crash, and an
/// exit from inside a frame (the display lost). The scenes are unloaded (their components write
/// what they hold), the kept board's writer is waited for, and the store is checkpointed and
/// closed, so the save file alone holds everything.
/// </summary>
public sealed class GameExit : IDisposable
{
    /// <summary>How long a signal waits for the frame loop to end before the close runs from the signal itself.</summary>
    static readonly TimeSpan LoopGrace = TimeSpan.FromSeconds(3);
    static readonly TimeSpan WriterWait = TimeSpan.FromSeconds(5);

    readonly Host _host;
    readonly List<PosixSignalRegistration> _signals = new();
    int _closed;

    GameExit(Host host)
    {
        _host = host;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // not every system has every signal
        }
        // an exit from the middle of a frame (the display lost, say) still closes the save
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    void OnProcessExit(object sender, EventArgs e) => Close(unloadScenes: false);

    /// <summary>Watches the signals for this run; disposing closes the run (see <see cref="Close"/>).</summary>
    public static GameExit For(Host host) => new(host);

    void OnSignal(PosixSignalContext context)
    {
        // the frame loop ends after the frame under way and closes the run as any quit does
        context.Cancel = true;
        Log.Info($"{context.Signal} received: the game closes");
        _host.Quit(); // the host's quit request is read by the frame loop after each frame, from whatever thread it comes
        // a loop that does not come round (a frame stuck on the disk, say) is closed from here
        var signal = context.Signal;
        new Thread(() =>
        {
            Thread.Sleep(LoopGrace);
            if (Volatile.Read(ref _closed) != 0) return;
            Log.Warn($"the game did not close within {LoopGrace.TotalSeconds:0} s of {signal}; its save is closed now");
            Close(unloadScenes: false);
            Environment.Exit(128 + SignalNumber(signal));
        }) { IsBackground = true, Name = "exit-watch" }.Start();
    }

    static int SignalNumber(PosixSignal signal) => signal switch { PosixSignal.SIGINT => 2, _ => 15 };

    /// <summary>Closes the run once: scenes unloaded, the kept board written, the store closed.</summary>
    public void Close(bool unloadScenes = true)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        if (unloadScenes) _host.Shutdown();
        if (!SaveWriter.FlushAll(WriterWait)) Log.Warn($"the board in play was still being written after {WriterWait.TotalSeconds:0} s; its last change may be lost");
        KeyValueStore.Current.Dispose();
    }

    public void Dispose()
    {
        Close();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        foreach (var s in _signals) s.Dispose();
    }
}
