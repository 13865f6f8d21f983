using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Tweening;

/// <summary>
/// One drop's journey: it springs up and grows on real time, then flies to the counter on game
/// time. A drop hidden on the way (a level load) stops and never reports its arrival.
/// </summary>
public class FlyingWaterDrop : Component
{
    public Tween tweener, tweener1;
    /// <summary>How far the drop rises before it flies, in its parent's units.</summary>
    public float rise = WaterDropCollect.RiseHeight;
    Vector2 _to;
    MFunc _callback;
    Action _fly, _arrive;

    protected override void OnCreated()
    {
        _fly = () => tweener1 = transform.TweenLocalPosition(_to, 0.6f).SetEase(Ease.InQuart).OnComplete(_arrive);
        _arrive = () =>
        {
            var cb = _callback;
            _callback = null;
            cb?.Invoke();
            gameObject.SetActive(false);
        };
    }

    public void SetJourney(Vector2 from, Vector2 to, MFunc callback)
    {
        tweener.Kill();
        tweener1.Kill();
        _to = to;
        _callback = callback;
        transform.localPosition = from;
        gameObject.SetActive(true);
        tweener = transform.TweenLocalY(from.Y + rise, 0.25f).SetEase(Ease.OutBack).SetRealTime();
        transform.localScale = Vector2.Zero;
        tweener1 = transform.TweenScale(Vector2.One, 0.3f).SetEase(Ease.OutBack).SetRealTime().OnComplete(_fly);
    }

    protected override void OnHidden()
    {
        tweener.Kill();
        tweener1.Kill();
        _callback = null;
    }
}
