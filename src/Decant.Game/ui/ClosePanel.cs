using Decant.Engine.Scenes;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;

/// <summary>Fades a panel's groups out and then hides the panel; a panel shown again is fully opaque.</summary>
public class ClosePanel : Component
{
    public float duration = 0.2f;
    public FadeGroup[] canvasGroups = Array.Empty<FadeGroup>();
    float a;
    Tween _tween;

    protected override void OnShown()
    {
        _tween.Kill();
        _tween = default;
        foreach (var g in canvasGroups) if (g != null) { g.alpha = 1f; g.blocksRaycasts = true; }
    }

    public void _close()
    {
        if (!gameObject.activeInHierarchy) return;
        _tween.Kill();
        a = canvasGroups.Length > 0 && canvasGroups[0] != null ? canvasGroups[0].alpha : 1f;
        // a closing panel lets taps through to what is behind it
        foreach (var g in canvasGroups) if (g != null) g.blocksRaycasts = false;
        _tween = Tweens.TweenFloat(() => a, v => a = v, 0f, duration, this)
            .OnUpdate(CopyAlpha)
            .OnComplete(() => gameObject.SetActive(false));
    }

    void CopyAlpha()
    {
        foreach (var g in canvasGroups) if (g != null) g.alpha = a;
    }

    // Loading a level kills every tween: a fade caught by it still ends with the panel hidden.
    protected override void OnUpdate()
    {
        if (!_tween.killed) return;
        _tween = default;
        a = 0f;
        CopyAlpha();
        gameObject.SetActive(false);
    }
}
