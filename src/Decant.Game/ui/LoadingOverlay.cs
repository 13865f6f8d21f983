using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The cover shown while the catalogue loads; told to hide, it fades out on real time and goes.
/// The fade is stepped here rather than tweened because the level load that follows kills every tween.
/// </summary>
public sealed class LoadingOverlay : Component
{
    public FadeGroup group;
    public float fadeDuration = 0.4f;
    bool _hiding;

    public bool hiding => _hiding;

    /// <summary>Starts the fade; the board takes taps at once.</summary>
    public void Hide()
    {
        _hiding = true;
        if (group != null) group.blocksRaycasts = false;
    }

    protected override void OnShown()
    {
        _hiding = false;
        if (group != null) { group.alpha = 1f; group.blocksRaycasts = true; }
    }

    protected override void OnUpdate()
    {
        if (!_hiding) return;
        float a = group != null ? group.alpha - time.unscaledDeltaTime / fadeDuration : 0f;
        if (group != null) group.alpha = MathF.Max(0f, a);
        if (a <= 0f) gameObject.SetActive(false);
    }
}
