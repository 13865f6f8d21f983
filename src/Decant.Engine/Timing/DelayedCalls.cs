/*
 * Runs component methods by name once a delay of game time has passed. Schedule checks that the
 * method exists and appends an entry; Tick invokes the entries that are due, in the order they
 * were added, then drops the finished ones. Scheduling the same method twice gives two calls.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Decant.Engine.Scenes;

namespace Decant.Engine.Timing;

/// <summary>Calls of a component's parameterless method by name after a delay of game time.</summary>
public sealed class DelayedCalls
{
    struct Pending { public Component Owner; public string Method; public double Due; public bool Cancelled; }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo> Methods = new();
    readonly List<Pending> _pending = new();
    readonly GameTime _time;

    public DelayedCalls(GameTime time) => _time = time;

    public void Schedule(Component owner, string method, float delay)
    {
        if (Resolve(owner.GetType(), method) == null)
        {
            Log.Error($"{owner.GetType().Name} has no parameterless method '{method}' to call later");
            return;
        }
        _pending.Add(new Pending { Owner = owner, Method = method, Due = _time.time + Math.Max(0, delay) });
    }

    public void Cancel(Component owner, string method)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // Pending is a struct, so the changed copy must be written back. A null method cancels
            // all of the owner's calls. Entries are only marked, which keeps indexes steady if
            // Tick is running.
            if (p.Owner == owner && (method == null || p.Method == method)) { p.Cancelled = true; _pending[i] = p; }
        }
    }

    public bool IsPending(Component owner, string method)
    {
        foreach (var p in _pending) if (!p.Cancelled && p.Owner == owner && p.Method == method) return true;
        return false;
    }

    public void CancelEverything() => _pending.Clear();

    internal void Tick()
    {
        int n = _pending.Count;
        // The second test ends the loop if a called method empties the list through
        // CancelEverything.
        for (int i = 0; i < n && i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Cancelled || _time.time < p.Due - 1e-6) continue;
            // Marked before the call, so the method no longer counts as pending while it runs and
            // can schedule itself again.
            p.Cancelled = true;
            _pending[i] = p;
            if (p.Owner.isDestroyed) continue;
            // Reflection wraps what the method throws in TargetInvocationException; it is logged
            // and the remaining entries still run.
            try { Resolve(p.Owner.GetType(), p.Method).Invoke(p.Owner, null); }
            catch (TargetInvocationException e) { Log.Error($"delayed {p.Method} on '{p.Owner.name}' failed: {e.InnerException}"); }
        }
        _pending.RemoveAll(static p => p.Cancelled);
    }

    /// <summary>The parameterless method <paramref name="name"/> of a component type, or null; looked up once per pair.</summary>
    static MethodInfo Resolve([DynamicallyAccessedMembers(Component.ComponentMembers)] Type t, string name)
    {
        if (Methods.TryGetValue((t, name), out var known)) return known;
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        Methods[(t, name)] = method;
        return method;
    }
}
