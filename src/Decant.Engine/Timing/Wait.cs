using System.Collections.Generic;

namespace Decant.Engine.Timing;

public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, Until, Nested }

/// <summary>
/// What a frame routine waits for before it resumes. A value type: yielding one allocates nothing,
/// and a wait kept in a field (a reusable delay) can be yielded again and again.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool> Condition;
    public readonly IEnumerator<Wait> Inner;

    Wait(WaitKind kind, float duration = 0, Func<bool> condition = null, IEnumerator<Wait> inner = null)
    {
        Kind = kind; Duration = duration; Condition = condition; Inner = inner;
    }

    public static Wait Frame => default;
    public static Wait Seconds(float s) => new(WaitKind.Seconds, s);
    public static Wait RealSeconds(float s) => new(WaitKind.RealSeconds, s);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, inner: routine);
}
