using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Keeps a content object's scale in step with its parent rectangle's animated size, so an icon
/// and label grow with a button that pops from nothing to its full size.
/// </summary>
public sealed class ScaleWithSize : Component
{
    /// <summary>The size at which the content has scale 1.</summary>
    public Vector2 fullSize = new(100, 100);
    public RectTransform sizeSource;

    protected override void OnLateUpdate()
    {
        if (sizeSource == null || fullSize.X <= 0 || fullSize.Y <= 0) return;
        var s = sizeSource.sizeDelta;
        float k = MathF.Max(0f, MathF.Min(s.X / fullSize.X, s.Y / fullSize.Y));
        transform.localScale = new Vector2(k, k);
    }
}
