using System.Collections.Concurrent;
using Decant.Engine;

namespace Quorbit.Ads;

/// <summary>
/// Runs work handed over from the network's thread on the game's main thread, at the start of the
/// next frame (the network's pump drains it).
/// </summary>
public static class MainThreadExecutor
{
    static readonly ConcurrentQueue<Action> Pending = new();

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        if (action != null) Pending.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; work queued while running waits for the next frame.</summary>
    internal static void RunPending()
    {
        int n = Pending.Count;
        for (int i = 0; i < n && Pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Ad network main-thread work failed: {e}"); }
        }
    }

    internal static void Clear() => Pending.Clear();
}
