using Decant.Engine.Scenes;

namespace Decant.Engine.Timing;

/// <summary>
/// The one way back to the main thread: work to run at the start of the next frame's updates, or after a delay of game
/// time (scaled, standing still while the window is away) or real time. A worker hands its result
/// over with <see cref="Post(Action)"/> and touches nothing of the game itself. Every call comes
/// with a handle that cancels it. Entries are pooled, so a frame with nothing due allocates nothing.
/// </summary>
public sealed class Scheduler
{
    internal sealed class Entry
    {
        public Action action;
        public Component owner;
        public double due;
        public double delay;
        public bool realTime;
        public int notBeforeFrame;
        public bool cancelled;
        public int version;
    }

    readonly GameTime _time;
    readonly object _gate = new();
    // posted from any thread; moved to the timed list at the next tick
    readonly List<Entry> _inbox = new();
    readonly List<Entry> _timed = new();
    // due at the start of a frame's updates: handed back by workers, or posted on the main thread
    readonly List<Entry> _ready = new();
    readonly Stack<Entry> _free = new();
    int _mainThread = Environment.CurrentManagedThreadId;

    public Scheduler(GameTime time) => _time = time;

    /// <summary>Whether the calling thread is the one that runs the frames.</summary>
    public bool onMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>The frames are run by the calling thread from now on (a host stepped by another thread).</summary>
    internal void BindToCurrentThread() => _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame; safe from any thread.</summary>
    public ScheduledCall Post(Action action) => Post(action, 0, false);

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread once <paramref name="delay"/> seconds of game
    /// time (or of real time) have passed; safe from any thread. Posted from a worker, the delay
    /// counts from the frame that picks the call up.
    /// </summary>
    public ScheduledCall Post(Action action, double delay, bool realTime = false)
    {
        if (action == null) return default;
        if (onMainThread && delay > 0) return After(delay, action, realTime, null);
        if (onMainThread)
            lock (_gate)
            {
                var next = Rent(action, null, realTime);
                next.notBeforeFrame = _time.frameCount + 1;
                _ready.Add(next);
                return new ScheduledCall(this, next);
            }
        lock (_gate)
        {
            var e = Rent(action, null, realTime);
            e.delay = Math.Max(0, delay);
            _inbox.Add(e);
            return new ScheduledCall(this, e);
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds, counted from now, at the
    /// frame's point for delayed calls (a delay of 0 runs later in this frame). Main thread only. An
    /// <paramref name="owner"/> that is destroyed first cancels the call.
    /// </summary>
    public ScheduledCall After(double delay, Action action, bool realTime = false, Component owner = null)
    {
        if (action == null) return default;
        if (!onMainThread)
        {
            Log.Error("a delayed call was set from a worker thread: use Post");
            return Post(action, delay, realTime);
        }
        lock (_gate)
        {
            var e = Rent(action, owner, realTime);
            e.due = _time.Now(realTime) + Math.Max(0, delay);
            _timed.Add(e);
            return new ScheduledCall(this, e);
        }
    }

    /// <summary>Cancels every call a component set.</summary>
    public void CancelAll(Component owner)
    {
        lock (_gate)
            foreach (var e in _timed)
                if (e.owner == owner) e.cancelled = true;
    }

    /// <summary>Drops every call (a new game in the same process).</summary>
    public void CancelEverything()
    {
        lock (_gate)
        {
            foreach (var e in _inbox) e.cancelled = true;
            foreach (var e in _ready) e.cancelled = true;
            foreach (var e in _timed) e.cancelled = true;
        }
    }

    /// <summary>Calls waiting, posted or timed (tests).</summary>
    public int pendingCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var e in _inbox) if (!e.cancelled) n++;
                foreach (var e in _ready) if (!e.cancelled) n++;
                foreach (var e in _timed) if (!e.cancelled) n++;
                return n;
            }
        }
    }

    internal void Cancel(Entry e, int version)
    {
        lock (_gate) if (e.version == version) e.cancelled = true;
    }

    internal bool IsPending(Entry e, int version)
    {
        lock (_gate) return e.version == version && !e.cancelled;
    }

    /// <summary>
    /// The start of a frame's updates: work handed back from workers and work posted for this frame
    /// runs now (posted with a delay, it starts counting now).
    /// </summary>
    internal void RunPosted()
    {
        int n;
        lock (_gate)
        {
            for (int i = 0; i < _inbox.Count; i++)
            {
                var e = _inbox[i];
                if (e.delay > 0) { e.due = _time.Now(e.realTime) + e.delay; _timed.Add(e); }
                else _ready.Add(e);
            }
            _inbox.Clear();
            n = _ready.Count;
        }
        Run(_ready, n, due: false);
        Sweep(_ready);
    }

    /// <summary>The frame's point for delayed calls: every one whose time has come runs.</summary>
    internal void Tick()
    {
        int n;
        lock (_gate) n = _timed.Count;
        Run(_timed, n, due: true);
        Sweep(_timed);
    }

    // calls set while these run wait for their own time (at the earliest the next frame)
    void Run(List<Entry> list, int n, bool due)
    {
        for (int i = 0; i < n; i++)
        {
            Entry e;
            Action action;
            lock (_gate)
            {
                e = list[i];
                if (e.cancelled || _time.frameCount < e.notBeforeFrame) continue;
                if (due && _time.Now(e.realTime) < e.due - 1e-6) continue;
                e.cancelled = true;
                action = e.action;
            }
            if (e.owner != null && e.owner.isDestroyed) continue;
            try { action(); }
            catch (Exception ex) { Log.Error($"a scheduled call{(e.owner != null ? $" on '{e.owner.name}'" : "")} failed: {ex}"); }
        }
    }

    void Sweep(List<Entry> list)
    {
        lock (_gate)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (!e.cancelled) continue;
                list.RemoveAt(i);
                Return(e);
            }
        }
    }

    Entry Rent(Action action, Component owner, bool realTime)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.action = action;
        e.owner = owner;
        e.realTime = realTime;
        e.cancelled = false;
        e.delay = 0;
        e.notBeforeFrame = 0;
        return e;
    }

    void Return(Entry e)
    {
        e.version++;
        e.action = null;
        e.owner = null;
        _free.Push(e);
    }
}

/// <summary>A call set on the <see cref="Scheduler"/>: cancels it, or says whether it still waits. The default handle is no call.</summary>
public readonly struct ScheduledCall
{
    readonly Scheduler _scheduler;
    readonly Scheduler.Entry _entry;
    readonly int _version;

    internal ScheduledCall(Scheduler scheduler, Scheduler.Entry entry)
    {
        _scheduler = scheduler;
        _entry = entry;
        _version = entry.version;
    }

    /// <summary>The call will not run (when it has not already); safe from any thread, and on a call long gone.</summary>
    public void Cancel() => _scheduler?.Cancel(_entry, _version);

    public bool pending => _scheduler != null && _scheduler.IsPending(_entry, _version);
}

public static class SchedulerTasks
{
    /// <summary>
    /// Hands the result of <paramref name="task"/> to <paramref name="done"/> on the main thread at the
    /// first frame after it ends; an <paramref name="owner"/> destroyed by then gets nothing.
    /// </summary>
    public static void WhenDone<T>(this Scheduler scheduler, Task<T> task, Action<T> done, Component owner = null)
    {
        task.ContinueWith(t => scheduler.Post(() =>
        {
            if (owner != null && owner.isDestroyed) return;
            done(t.Result);
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
