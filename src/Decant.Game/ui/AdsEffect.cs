using Decant.Engine.Scenes;
using Decant.Engine.Tweening;

/// <summary>Wobbles a button that offers a reward: +20° and −20° in turn while shown, upright when stopped or with reduced motion on.</summary>
public class AdsEffect : Component
{
    Tween tweener;
    Action _toLeft, _toRight;

    protected override void OnCreated()
    {
        _toRight = () => tweener = transform.TweenLocalRotation(-20f, 0.45f).SetEase(Ease.InOutQuad).OnComplete(_toLeft);
        _toLeft = () => tweener = transform.TweenLocalRotation(20f, 0.55f).SetEase(Ease.InOutQuad).OnComplete(_toRight);
    }

    protected override void OnShown()
    {
        tweener.Kill();
        transform.localRotation = 0f;
        _toLeft();
    }

    protected override void OnHidden()
    {
        tweener.Kill();
        tweener = default;
        transform.localRotation = 0f;
    }

    // Loading a level kills every tween; the wobble carries on from where it was left. With reduced
    // motion on the button stands upright, and swings again once it is off.
    protected override void OnUpdate()
    {
        if (PlayerSettings.reducedMotion)
        {
            if (!tweener.killed) { tweener.Kill(); transform.localRotation = 0f; }
            return;
        }
        if (tweener.killed) _toLeft();
    }
}
