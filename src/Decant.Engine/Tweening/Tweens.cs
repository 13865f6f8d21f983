using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

namespace Decant.Engine.Tweening;

/// <summary>Tween makers for transforms, interface rectangles and plain values.</summary>
public static class Tweens
{
    static TweenRunner Runner => Host.Current?.tweens ?? throw new InvalidOperationException("no host is running on this thread");

    public static void KillAll() => Host.Current?.tweens.KillAll();
    public static int Kill(object target) => Host.Current?.tweens.Kill(target) ?? 0;

    public static Tween TweenPosition(this Transform t, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Runner.Add(t, duration, () => from = t.position, p => t.position = Vector2.Lerp(from, to, p), () => t.gameObject.isDestroyed);
    }

    public static Tween TweenLocalPosition(this Transform t, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Runner.Add(t, duration, () => from = t.localPosition, p => t.localPosition = Vector2.Lerp(from, to, p), () => t.gameObject.isDestroyed);
    }

    /// <summary>Moves only the local height.</summary>
    public static Tween TweenLocalY(this Transform t, float to, float duration)
    {
        float from = 0;
        return Runner.Add(t, duration, () => from = t.localPosition.Y, p => t.localPosition = new Vector2(t.localPosition.X, from + (to - from) * p), () => t.gameObject.isDestroyed);
    }

    /// <summary>Turns to <paramref name="to"/> degrees the shortest way round.</summary>
    public static Tween TweenRotation(this Transform t, float to, float duration)
    {
        float from = 0, delta = 0;
        return Runner.Add(t, duration, () => { from = t.rotation; delta = DeltaAngle(from, to); }, p => t.rotation = from + delta * p, () => t.gameObject.isDestroyed);
    }

    public static Tween TweenLocalRotation(this Transform t, float to, float duration)
    {
        float from = 0, delta = 0;
        return Runner.Add(t, duration, () => { from = t.localRotation; delta = DeltaAngle(from, to); }, p => t.localRotation = from + delta * p, () => t.gameObject.isDestroyed);
    }

    public static Tween TweenScale(this Transform t, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Runner.Add(t, duration, () => from = t.localScale, p => t.localScale = Vector2.Lerp(from, to, p), () => t.gameObject.isDestroyed);
    }

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector2(to, to), duration);

    public static Tween TweenSize(this RectTransform r, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Runner.Add(r, duration, () => from = r.sizeDelta, p => r.sizeDelta = Vector2.Lerp(from, to, p), () => r.gameObject.isDestroyed);
    }

    /// <summary>Drives any float through a getter and setter.</summary>
    public static Tween TweenFloat(Func<float> getter, Action<float> setter, float to, float duration, object target = null)
    {
        float from = 0;
        return Runner.Add(target, duration, () => from = getter(), p => setter(from + (to - from) * p));
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/>.</summary>
    public static Tween TweenValue(float from, float to, float duration, Action<float> onValue, object target = null) =>
        Runner.Add(target, duration, null, p => onValue(from + (to - from) * p));

    /// <summary>A tween that changes nothing: a timer with the tween callbacks.</summary>
    public static Tween Timer(float duration, Action onComplete, object target = null) =>
        Runner.Add(target, duration, null, null).OnComplete(onComplete);

    /// <summary>Signed difference to turn from <paramref name="a"/> to <paramref name="b"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
