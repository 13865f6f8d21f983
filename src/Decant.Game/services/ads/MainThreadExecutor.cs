using System.Collections.Concurrent;
using Decant.Engine;
using Decant.Engine.Timing;

namespace Quorbit.Ads;

/// <summary>
/// Runs work handed over from the network's thread on the game's main thread at the next frame,
/// through the scheduler of the host the network is attached to. Work handed over before any host
/// is attached waits here and goes to the scheduler at the pump's first step. One per game (<see cref="GameContext"/>).
/// </summary>
public static class MainThreadExecutor
{
    sealed class State
    {
        public readonly ConcurrentQueue<Action> early = new();
        public volatile Scheduler scheduler;
        // a new host or a reset network drops what the last one handed over, and only that
        public int generation;
    }

    static State Game => GameContext.Current.Get<State>();

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        if (action == null) return;
        var game = Game;
        var scheduler = game.scheduler;
        if (scheduler != null) Post(game, scheduler, action);
        else game.early.Enqueue(action);
    }

    static void Post(State game, Scheduler scheduler, Action action)
    {
        int generation = Volatile.Read(ref game.generation);
        scheduler.Post(() =>
        {
            if (generation != Volatile.Read(ref game.generation)) return;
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
        State _game;

        public Handoff(Action<T> work) { _work = work; _run = Run; }

        public void Post(T arg)
        {
            ArgumentNullException.ThrowIfNull(arg);
            Volatile.Write(ref _arg, arg);
            if (Interlocked.Exchange(ref _waiting, 1) == 1) return;
            var game = Game;
            Volatile.Write(ref _generation, Volatile.Read(ref game.generation));
            Volatile.Write(ref _game, game);
            var scheduler = game.scheduler;
            if (scheduler != null) scheduler.Post(_run);
            else game.early.Enqueue(_run);
        }

        void Run()
        {
            // a post after this line runs again, with its own argument; one before it has put the latest here
            Volatile.Write(ref _waiting, 0);
            var arg = Interlocked.Exchange(ref _arg, null);
            var game = Volatile.Read(ref _game);
            if (arg == null || Volatile.Read(ref _generation) != Volatile.Read(ref game.generation)) return;
            try { _work(arg); }
            catch (Exception e) { Log.Error($"Ad network main-thread work failed: {e}"); }
        }
    }

    /// <summary>The host whose frames run the work from now on; the work of the last one is dropped with it.</summary>
    internal static void AttachTo(Scheduler scheduler)
    {
        var game = Game;
        if (game.scheduler == scheduler) return;
        Interlocked.Increment(ref game.generation);
        game.scheduler = scheduler;
    }

    /// <summary>Hands what waited for a host to its scheduler (main thread).</summary>
    internal static void RunPending()
    {
        var game = Game;
        var scheduler = game.scheduler;
        if (scheduler == null || game.early.IsEmpty) return;
        while (game.early.TryDequeue(out var action)) Post(game, scheduler, action);
    }

    internal static void Clear()
    {
        var game = Game;
        game.early.Clear();
        Interlocked.Increment(ref game.generation);
        game.scheduler = null;
    }
}
