using Decant.Engine.Timing;

namespace Decant.Engine.Tweening;

/// <summary>Owns the host's tweens and advances them once per frame.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> _tweens = new();
    readonly GameTime _time;

    public TweenRunner(GameTime time) => _time = time;

    public int Count => _tweens.Count;
    internal double Now(bool realTime) => _time.Now(realTime);

    public Tween Add(object target, float duration, Action capture, Action<float> apply, Func<bool> targetGone = null)
    {
        var t = new Tween
        {
            runner = this, target = target, duration = MathF.Max(0, duration), capture = capture, apply = apply,
            targetGone = targetGone, createdAt = _time.time,
        };
        _tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween; none of their callbacks run.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    public int Kill(object target)
    {
        int n = 0;
        foreach (var t in _tweens) if (t.isActive && Equals(t.target, target)) { t.Kill(); n++; }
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
        _tweens.RemoveAll(static t => !t.isActive);
    }
}
