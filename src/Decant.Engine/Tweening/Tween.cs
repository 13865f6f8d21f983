using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

namespace Decant.Engine.Tweening;

/// <summary>What a tween drives; the value is computed in <see cref="TweenCore"/> without a delegate per tween.</summary>
internal enum TweenKind { None, Position, LocalPosition, LocalY, Rotation, LocalRotation, Scale, Size, Float, Value }

/// <summary>
/// A tween's state, owned by the runner and used again once the tween has ended. Handles name one
/// use of it by its <see cref="generation"/>, so a handle kept after its tween ended can never
/// touch the tween that took the state over.
/// </summary>
internal sealed class TweenCore
{
    internal TweenRunner runner;
    internal int generation;
    // How the last 64 uses ended, one bit each, for handles of those uses asking afterwards.
    ulong _completedBits, _startedBits;

    /// <summary>Remembers how the current use ended and moves on to the next generation.</summary>
    internal void EndUse()
    {
        ulong bit = 1UL << ((generation >> 1) & 63);
        _completedBits = completed ? _completedBits | bit : _completedBits & ~bit;
        _startedBits = started ? _startedBits | bit : _startedBits & ~bit;
        generation++;
    }

    /// <summary>How use <paramref name="g"/> ended, if it ended recently enough to be remembered.</summary>
    internal bool Ended(int g, out bool wasCompleted, out bool wasStarted)
    {
        ulong bit = 1UL << ((g >> 1) & 63);
        wasCompleted = (_completedBits & bit) != 0;
        wasStarted = (_startedBits & bit) != 0;
        return g < generation && generation - g < 128;
    }

    internal TweenKind kind;
    internal object target;
    internal Transform transform;
    internal RectTransform rect;
    internal Vector2 from2, to2;
    internal float from, to;
    internal Func<float> getter;
    internal Action<float> setter;
    internal double createdAt;
    internal Action onStart, onUpdate, onComplete;
    internal float duration, delay;
    internal Ease ease;
    internal bool realTime, started, completed, killed;

    internal bool isActive => !completed && !killed;

    internal void Reset()
    {
        kind = TweenKind.None;
        target = null; transform = null; rect = null; getter = null; setter = null;
        onStart = onUpdate = onComplete = null;
        from2 = to2 = default; from = to = 0;
        delay = 0; ease = Ease.OutQuad;
        realTime = started = completed = killed = false;
    }

    internal void Tick(double now)
    {
        if (!isActive) return;
        if (TargetGone()) { killed = true; return; }
        double t0 = createdAt + delay;
        if (now < t0 - 1e-9) return;
        int use = generation; // a callback that kills every tween hands this state on: stop touching it then
        if (!started) Begin();
        if (generation != use || !isActive) return;
        float p = duration <= 0 ? 1f : (float)Math.Min(1.0, (now - t0) / duration);
        Apply(Easing.Evaluate(ease, p));
        Invoke(onUpdate);
        if (generation == use && p >= 1f && isActive) Finish();
    }

    internal void Begin()
    {
        started = true;
        Capture();
        Invoke(onStart);
    }

    internal void Finish()
    {
        Apply(1f);
        completed = true;
        Invoke(onComplete);
    }

    bool TargetGone() => kind switch
    {
        TweenKind.Float or TweenKind.Value or TweenKind.None => false,
        TweenKind.Size => rect.gameObject.isDestroyed,
        _ => transform.gameObject.isDestroyed,
    };

    /// <summary>Reads the start value when the tween starts (after its delay).</summary>
    void Capture()
    {
        switch (kind)
        {
            case TweenKind.Position: from2 = transform.position; break;
            case TweenKind.LocalPosition: from2 = transform.localPosition; break;
            case TweenKind.LocalY: from = transform.localPosition.Y; break;
            case TweenKind.Rotation: from = transform.rotation; from2.X = Tweens.DeltaAngle(from, to); break;
            case TweenKind.LocalRotation: from = transform.localRotation; from2.X = Tweens.DeltaAngle(from, to); break;
            case TweenKind.Scale: from2 = transform.localScale; break;
            case TweenKind.Size: from2 = rect.sizeDelta; break;
            case TweenKind.Float: from = getter(); break;
        }
    }

    /// <summary>Writes the value for eased progress <paramref name="p"/>.</summary>
    void Apply(float p)
    {
        switch (kind)
        {
            case TweenKind.Position: transform.position = Vector2.Lerp(from2, to2, p); break;
            case TweenKind.LocalPosition: transform.localPosition = Vector2.Lerp(from2, to2, p); break;
            case TweenKind.LocalY: transform.localPosition = new Vector2(transform.localPosition.X, from + (to - from) * p); break;
            case TweenKind.Rotation: transform.rotation = from + from2.X * p; break;
            case TweenKind.LocalRotation: transform.localRotation = from + from2.X * p; break;
            case TweenKind.Scale: transform.localScale = Vector2.Lerp(from2, to2, p); break;
            case TweenKind.Size: rect.sizeDelta = Vector2.Lerp(from2, to2, p); break;
            case TweenKind.Float:
            case TweenKind.Value: setter(from + (to - from) * p); break;
        }
    }

    void Invoke(Action a)
    {
        if (a == null || killed) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween callback failed: {e}"); }
    }
}

/// <summary>
/// A value at a time: start, duration and easing are stored, and each frame the value is computed
/// from the clock. The start value is taken when the tween starts (after its delay). A killed
/// tween stops where it is and runs none of its callbacks again.
/// This is a handle: the default one is no tween, and one kept after its tween ended still says
/// how it ended, while <see cref="Kill"/> and <see cref="Complete"/> on it do nothing. Tweens
/// themselves are pooled, so starting one allocates nothing.
/// </summary>
public readonly struct Tween
{
    readonly TweenCore _core;
    readonly int _generation;

    internal Tween(TweenCore core) { _core = core; _generation = core.generation; }

    /// <summary>The core while this handle's use of it lasts, else null.</summary>
    TweenCore Live => _core != null && _core.generation == _generation ? _core : null;
    bool EndedCompleted => _core != null && _core.Ended(_generation, out bool c, out _) && c;
    bool EndedStarted => _core != null && _core.Ended(_generation, out _, out bool s) && s;
    bool EndedKilled => _core != null && _core.Ended(_generation, out bool c, out _) && !c;

    /// <summary>True for a handle made by a tween maker (ended or not); false for the default handle.</summary>
    public bool exists => _core != null;
    public object target => Live?.target;
    public float duration => Live?.duration ?? 0;
    public float delay => Live?.delay ?? 0;
    public Ease ease => Live?.ease ?? Ease.OutQuad;
    public bool realTime => Live?.realTime ?? false;
    public bool started => Live?.started ?? EndedStarted;
    public bool completed => Live?.completed ?? EndedCompleted;
    /// <summary>Ended without completing (killed, or its object destroyed).</summary>
    public bool killed => Live?.killed ?? EndedKilled;
    /// <summary>Still running: neither completed nor killed.</summary>
    public bool isActive => Live?.isActive ?? false;

    public Tween SetEase(Ease e) { if (Live is { } c) c.ease = e; return this; }
    public Tween SetDelay(float d) { if (Live is { } c) c.delay = MathF.Max(0, d); return this; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetRealTime(bool value = true)
    {
        if (Live is not { } c) return this;
        if (value != c.realTime) c.createdAt = c.runner.Now(value);
        c.realTime = value;
        return this;
    }

    public Tween OnStart(Action a) { if (Live is { } c) c.onStart = a; return this; }
    public Tween OnUpdate(Action a) { if (Live is { } c) c.onUpdate = a; return this; }
    public Tween OnComplete(Action a) { if (Live is { } c) c.onComplete = a; return this; }

    public void Kill() { if (Live is { } c) c.killed = true; }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (Live is not { } c || !c.isActive) return;
        if (!c.started) c.Begin();
        if (c.isActive) c.Finish();
    }

    /// <summary>Progress 0 … 1 (before easing) at the runner's current time.</summary>
    public float Elapsed01
    {
        get
        {
            if (Live is not { } c) return completed ? 1 : 0;
            if (c.duration <= 0) return c.started ? 1 : 0;
            return (float)Math.Clamp((c.runner.Now(c.realTime) - c.createdAt - c.delay) / c.duration, 0, 1);
        }
    }
}
