using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

namespace Decant.Engine.Tweening;

/// <summary>Tween makers for transforms, interface rectangles and plain values; none allocates once the pool is warm.</summary>
public static class Tweens
{
    static TweenRunner Runner => Host.Current?.tweens ?? throw new InvalidOperationException("no host is running on this thread");

    public static void KillAll() => Host.Current?.tweens.KillAll();
    public static int Kill(object target) => Host.Current?.tweens.Kill(target) ?? 0;

    static Tween Of(Transform t, TweenKind kind, float duration, Vector2 to2 = default, float to = 0)
    {
        var c = Runner.Add(kind, t, duration);
        c.transform = t;
        c.to2 = to2;
        c.to = to;
        return new Tween(c);
    }

    public static Tween TweenPosition(this Transform t, Vector2 to, float duration) => Of(t, TweenKind.Position, duration, to2: to);

    public static Tween TweenLocalPosition(this Transform t, Vector2 to, float duration) => Of(t, TweenKind.LocalPosition, duration, to2: to);

    /// <summary>Moves only the local height.</summary>
    public static Tween TweenLocalY(this Transform t, float to, float duration) => Of(t, TweenKind.LocalY, duration, to: to);

    /// <summary>Turns to <paramref name="to"/> degrees the shortest way round.</summary>
    public static Tween TweenRotation(this Transform t, float to, float duration) => Of(t, TweenKind.Rotation, duration, to: to);

    public static Tween TweenLocalRotation(this Transform t, float to, float duration) => Of(t, TweenKind.LocalRotation, duration, to: to);

    public static Tween TweenScale(this Transform t, Vector2 to, float duration) => Of(t, TweenKind.Scale, duration, to2: to);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector2(to, to), duration);

    public static Tween TweenSize(this RectTransform r, Vector2 to, float duration)
    {
        var c = Runner.Add(TweenKind.Size, r, duration);
        c.rect = r;
        c.to2 = to;
        return new Tween(c);
    }

    /// <summary>Drives any float through a getter and setter.</summary>
    public static Tween TweenFloat(Func<float> getter, Action<float> setter, float to, float duration, object target = null)
    {
        var c = Runner.Add(TweenKind.Float, target, duration);
        c.getter = getter;
        c.setter = setter;
        c.to = to;
        return new Tween(c);
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/>.</summary>
    public static Tween TweenValue(float from, float to, float duration, Action<float> onValue, object target = null)
    {
        var c = Runner.Add(TweenKind.Value, target, duration);
        c.setter = onValue;
        c.from = from;
        c.to = to;
        return new Tween(c);
    }

    /// <summary>A tween that changes nothing: a timer with the tween callbacks.</summary>
    public static Tween Timer(float duration, Action onComplete, object target = null) =>
        new Tween(Runner.Add(TweenKind.None, target, duration)).OnComplete(onComplete);

    /// <summary>Signed difference to turn from <paramref name="a"/> to <paramref name="b"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
