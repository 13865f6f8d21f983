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

    public void Hide() => _hiding = true;

    protected override void OnShown()
    {
        _hiding = false;
        if (group != null) group.alpha = 1f;
    }

    protected override void OnUpdate()
    {
        if (!_hiding) return;
        float a = group != null ? group.alpha - time.unscaledDeltaTime / fadeDuration : 0f;
        if (group != null) group.alpha = MathF.Max(0f, a);
        if (a <= 0f) gameObject.SetActive(false);
    }
}
