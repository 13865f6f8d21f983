namespace Decant.Engine.Tweening;

/// <summary>
/// A value at a time: start, duration and easing are stored, and each frame the value is computed
/// from the clock. The start value is taken when the tween starts (after its delay).
/// A killed tween stops where it is and runs none of its callbacks again.
/// </summary>
public sealed class Tween
{
    internal TweenRunner runner;
    internal Action capture;           // reads the start value
    internal Action<float> apply;      // writes the value for eased progress
    internal Func<bool> targetGone;    // a destroyed target silently ends the tween
    internal double createdAt;
    internal Action onStart, onUpdate, onComplete;

    public object target { get; internal set; }
    public float duration { get; internal set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public bool realTime { get; private set; }
    public bool started { get; private set; }
    public bool completed { get; private set; }
    public bool killed { get; private set; }
    /// <summary>Still running: neither completed nor killed.</summary>
    public bool isActive => !completed && !killed;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float d) { delay = MathF.Max(0, d); return this; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetRealTime(bool value = true)
    {
        if (value != realTime && runner != null) createdAt = runner.Now(value);
        realTime = value;
        return this;
    }

    public Tween OnStart(Action a) { onStart = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }

    public void Kill() => killed = true;

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (!isActive) return;
        if (!started) Begin();
        Finish();
    }

    /// <summary>Progress 0 … 1 (before easing) at the runner's current time.</summary>
    public float Elapsed01 => runner == null ? 0 : duration <= 0 ? (started ? 1 : 0) :
        (float)Math.Clamp((runner.Now(realTime) - createdAt - delay) / duration, 0, 1);

    internal void Tick(double now)
    {
        if (!isActive) return;
        if (targetGone != null && targetGone()) { killed = true; return; }
        double t0 = createdAt + delay;
        if (now < t0 - 1e-9) return;
        if (!started) Begin();
        if (!isActive) return;
        float p = duration <= 0 ? 1f : (float)Math.Min(1.0, (now - t0) / duration);
        apply?.Invoke(Easing.Evaluate(ease, p));
        Invoke(onUpdate);
        if (p >= 1f && isActive) Finish();
    }

    void Begin()
    {
        started = true;
        capture?.Invoke();
        Invoke(onStart);
    }

    void Finish()
    {
        apply?.Invoke(1f);
        completed = true;
        Invoke(onComplete);
    }

    void Invoke(Action a)
    {
        if (a == null || killed) return;
        try { a(); }
        catch (Exception e) { Log.Error($"tween callback failed: {e}"); }
    }
}
