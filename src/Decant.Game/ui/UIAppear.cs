using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;

/// <summary>
/// Animates an interface object in every time it is shown: from a smaller scale, or from an offset
/// back to where it rests, fading in as it goes. Runs on real time, so a sped-up board does not
/// rush the screens.
/// </summary>
public class UIAppear : Component
{
    public enum AppearAnim { scale = 0, move = 1 }

    public float appearDelay = 0f;
    public float duration = 0.25f;
    public bool fading = true;
    /// <summary>Starting scale (scale mode) or starting offset from the resting position (move mode); z is unused in 2D.</summary>
    public Vector3 startValue = new(0.8f, 0.8f, 0.8f);
    public AppearAnim anim = AppearAnim.scale;
    public Ease ease = Ease.OutBack;
    public readonly UiEvent appearEvt = new();

    FadeGroup canvasGroup;
    Vector3 originPos;
    Tween _tween;
    Action _onStart, _onUpdate, _onComplete;

    public FadeGroup group => canvasGroup;

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<FadeGroup>() ?? gameObject.AddComponent<FadeGroup>();
        if (anim == AppearAnim.move) originPos = new Vector3(transform.localPosition, 0);
        _onStart = () => appearEvt.Invoke();
        _onUpdate = () =>
        {
            if (fading) canvasGroup.alpha = MathF.Min(1f, canvasGroup.alpha + 4f * time.unscaledDeltaTime);
        };
        _onComplete = () => canvasGroup.alpha = 1f;
    }

    protected override void OnShown()
    {
        _tween.Kill();
        if (fading) canvasGroup.alpha = 0f;
        var start = new Vector2(startValue.X, startValue.Y);
        if (anim == AppearAnim.move)
        {
            transform.localPosition += start;
            _tween = transform.TweenLocalPosition(new Vector2(originPos.X, originPos.Y), duration);
        }
        else
        {
            transform.localScale = start;
            _tween = transform.TweenScale(Vector2.One, duration);
        }
        _tween.SetEase(ease).SetDelay(appearDelay).SetRealTime().OnStart(_onStart).OnUpdate(_onUpdate).OnComplete(_onComplete);
    }

    // Loading a level kills every tween; a screen caught mid-way then simply comes to rest.
    protected override void OnUpdate()
    {
        if (!_tween.killed) return;
        _tween = default;
        if (anim == AppearAnim.move) transform.localPosition = new Vector2(originPos.X, originPos.Y);
        else transform.localScale = Vector2.One;
        canvasGroup.alpha = 1f;
    }
}
