using Decant.Engine.Timing;

namespace Decant.Engine.Tweening;

/// <summary>
/// Owns the host's tweens and advances them once per frame. An ended tween's state goes to the
/// back of a queue of free ones and is used again only after every other free one, so starting
/// tweens allocates nothing once the queue has grown to the game's needs.
/// </summary>
public sealed class TweenRunner
{
    readonly List<TweenCore> _tweens = new();
    readonly Queue<TweenCore> _free = new();
    readonly GameTime _time;

    public TweenRunner(GameTime time) => _time = time;

    public int Count => _tweens.Count;
    internal double Now(bool realTime) => _time.Now(realTime);

    internal TweenCore Add(TweenKind kind, object target, float duration)
    {
        var t = _free.Count > 0 ? _free.Dequeue() : new TweenCore { runner = this };
        t.Reset();
        t.kind = kind;
        t.target = target;
        t.duration = MathF.Max(0, duration);
        t.createdAt = _time.time;
        _tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween; none of their callbacks run.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens)
        {
            if (t.isActive) t.killed = true;
            Release(t);
        }
        _tweens.Clear();
    }

    public int Kill(object target)
    {
        int n = 0;
        foreach (var t in _tweens) if (t.isActive && Equals(t.target, target)) { t.killed = true; n++; }
        return n;
    }

    internal void Tick()
    {
        int n = _tweens.Count; // tweens made by callbacks in this pass start next frame
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            t.Tick(_time.Now(t.realTime));
        }
        // ended tweens leave the list in order and go back to the queue
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.isActive) _tweens[kept++] = t;
            else Release(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    void Release(TweenCore t)
    {
        t.EndUse(); // handles of the ended use no longer reach it
        t.generation++;
        t.Reset();
        _free.Enqueue(t);
    }
}
