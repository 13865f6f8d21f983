using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The cover shown while the catalogue loads; told to hide, it fades out on real time and goes.
/// Once the catalogue knows when the board arrives (<see cref="DataManager.boardDueTime"/>), it
/// starts fading so as to be gone by then: it never covers a board that is ready.
/// The fade is stepped here rather than tweened because the level load that follows kills every tween.
/// </summary>
public sealed class LoadingOverlay : Component
{
    public FadeGroup group;
    public float fadeDuration = 0.4f;
    bool _hiding;
    float _fade;

    public bool hiding => _hiding;

    /// <summary>Starts the fade, over by the time the board is due; the board takes taps at once.</summary>
    public void Hide() => Hide(FadeBeforeBoard());

    float FadeBeforeBoard()
    {
        var data = DataManager.instance;
        if (data == null || data.boardDueTime < 0) return fadeDuration;
        return MathF.Min(fadeDuration, (float)(data.boardDueTime - time.unscaledTime));
    }

    void Hide(float seconds)
    {
        if (_hiding) return;
        _fade = MathF.Max(seconds, 0.001f);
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
        var data = DataManager.instance;
        if (!_hiding && data != null && data.boardDueTime >= 0) Hide(FadeBeforeBoard());
        if (!_hiding) return;
        float a = group != null ? group.alpha - time.unscaledDeltaTime / _fade : 0f;
        if (group != null) group.alpha = MathF.Max(0f, a);
        if (a <= 0f) gameObject.SetActive(false);
    }
}
