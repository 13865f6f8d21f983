/*
 * Drives routines written as iterators that yield waits. Start runs the body to its first wait,
 * and each Tick then tests the stored wait with Ready and lets Step advance those that are due.
 * Nested routines sit on a stack per Routine, with the innermost on top. Ending one only sets
 * isDone, and the entry leaves the list at the end of a Tick.
 */
using Decant.Engine.Scenes;

namespace Decant.Engine.Timing;

/// <summary>A running frame routine; keep it to stop it later.</summary>
public sealed class Routine
{
    internal Component owner;
    internal readonly Stack<IEnumerator<Wait>> stack = new();
    internal Wait wait;
    internal double waitStart;
    internal int resumeFrame;
    public bool isDone { get; internal set; }
}

/// <summary>Runs frame routines: resumed once per frame, after the updates, on the host's clocks.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _running = new();
    readonly GameTime _time;

    public RoutineRunner(GameTime time) => _time = time;

    /// <summary>
    /// Counts ended routines too, until the next Tick removes them.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>Starts a routine and runs it up to its first wait at once.</summary>
    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        owner?.gameObject?.MainThreadOnly();
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        _running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r == null) return;
        // Flagged rather than removed, so a routine may stop itself or others during Tick without
        // shifting the indexes of that loop.
        r.isDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.owner == owner) r.isDone = true;
    }

    public void StopEverything()
    {
        foreach (var r in _running) r.isDone = true;
    }

    internal void Tick()
    {
        int n = _running.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.isDone || !Ready(r)) continue;
            Step(r);
        }
        _running.RemoveAll(static r => r.isDone);
    }

    bool Ready(Routine r)
    {
        var w = r.wait;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: return _time.frameCount >= r.resumeFrame;
            // A 0.5 s wait begun at 10.0 is due at 10.5; the 1e-6 absorbs rounding in the summed
            // frame times.
            case WaitKind.Seconds: return _time.time - r.waitStart >= w.Duration - 1e-6;
            case WaitKind.RealSeconds: return _time.unscaledTime - r.waitStart >= w.Duration - 1e-6;
            case WaitKind.Until:
                try { return w.Condition == null || w.Condition(); }
                catch (Exception e) { Log.Error($"routine condition failed: {e.Message}"); r.isDone = true; return false; }
            default: return true;
        }
    }

    void Step(Routine r)
    {
        while (!r.isDone)
        {
            if (r.stack.Count == 0) { r.isDone = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.owner?.GetType().Name} on '{r.owner?.name}' failed: {e}");
                r.isDone = true;
                return;
            }
            // A finished inner routine hands control back to the one that yielded it within the
            // same pass, costing no extra frame.
            if (!moved) { r.stack.Pop(); continue; }
            var w = top.Current;
            if (w.Kind == WaitKind.Nested)
            {
                if (w.Inner != null) r.stack.Push(w.Inner);
                continue;
            }
            r.wait = w;
            // A wait set in frame 7 resumes in frame 8 at the earliest, even if Tick has yet to
            // run in frame 7.
            r.resumeFrame = _time.frameCount + 1;
            r.waitStart = w.Kind == WaitKind.RealSeconds ? _time.unscaledTime : _time.time;
            // A condition that already holds costs no frame. If it throws, Ready marks the routine
            // done and returns false, so Step leaves here.
            if (w.Kind == WaitKind.Until && Ready(r)) continue;
            return;
        }
    }
}
