using System.Collections.Concurrent;
using Decant.Engine;
using Decant.Engine.Timing;

namespace Quorbit.Ads;

/// <summary>
/// Runs work handed over from the network's thread on the game's main thread at the next frame,
/// through the scheduler of the host the network is attached to. Work handed over before any host
/// is attached waits here and goes to the scheduler at the pump's first step.
/// </summary>
public static class MainThreadExecutor
{
    static readonly ConcurrentQueue<Action> Early = new();
    static volatile Scheduler _scheduler;
    // a new game or a reset network drops what the last one handed over, and only that
    static int _generation;

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        if (action == null) return;
        var scheduler = _scheduler;
        if (scheduler != null) Post(scheduler, action);
        else Early.Enqueue(action);
    }

    static void Post(Scheduler scheduler, Action action)
    {
        int generation = Volatile.Read(ref _generation);
        scheduler.Post(() =>
        {
            if (generation != Volatile.Read(ref _generation)) return;
            try { action(); }
            catch (Exception e) { Log.Error($"Ad network main-thread work failed: {e}"); }
        });
    }

    /// <summary>
    /// Hands the latest argument of a recurring event (a load that failed again) to the main thread
    /// through one carrier made once, instead of a closure each time; an argument that comes while
    /// the last is still waiting replaces it. Any thread may call <see cref="Post"/>.
    /// </summary>
    public sealed class Handoff<T> where T : class
    {
        readonly Action<T> _work;
        readonly Action _run;
        T _arg;
        int _waiting, _generation;

        public Handoff(Action<T> work) { _work = work; _run = Run; }

        public void Post(T arg)
        {
            ArgumentNullException.ThrowIfNull(arg);
            Volatile.Write(ref _arg, arg);
            if (Interlocked.Exchange(ref _waiting, 1) == 1) return;
            Volatile.Write(ref _generation, MainThreadExecutor._generation);
            var scheduler = _scheduler;
            if (scheduler != null) scheduler.Post(_run);
            else Early.Enqueue(_run);
        }

        void Run()
        {
            // a post after this line runs again, with its own argument; one before it has put the latest here
            Volatile.Write(ref _waiting, 0);
            var arg = Interlocked.Exchange(ref _arg, null);
            if (arg == null || Volatile.Read(ref _generation) != Volatile.Read(ref MainThreadExecutor._generation)) return;
            try { _work(arg); }
            catch (Exception e) { Log.Error($"Ad network main-thread work failed: {e}"); }
        }
    }

    /// <summary>The host whose frames run the work from now on; the work of the last one is dropped with it.</summary>
    internal static void AttachTo(Scheduler scheduler)
    {
        if (_scheduler == scheduler) return;
        Interlocked.Increment(ref _generation);
        _scheduler = scheduler;
    }

    /// <summary>Hands what waited for a host to its scheduler (main thread).</summary>
    internal static void RunPending()
    {
        var scheduler = _scheduler;
        if (scheduler == null || Early.IsEmpty) return;
        while (Early.TryDequeue(out var action)) Post(scheduler, action);
    }

    internal static void Clear()
    {
        Early.Clear();
        Interlocked.Increment(ref _generation);
        _scheduler = null;
    }
}
