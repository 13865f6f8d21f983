using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Keeps a full-screen page's content in a portrait column: stretched over its parent in a
/// portrait canvas, a centred column 1080 units wide (the portrait canvas's width) in a wide one,
/// so a screen made for portrait stays centred and readable in a wide window.
/// </summary>
public sealed class PortraitColumn : Component
{
    float _laidOutFor = -1;

    protected override void OnShown() => Apply();
    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        if (transform is not RectTransform rt || host == null) return;
        float width = host.ui.canvasSize.X;
        if (width == _laidOutFor) return;
        _laidOutFor = width;
        bool wide = width > Canvas.ReferenceWidth + 0.5f;
        rt.anchorMin = new Vector2(wide ? 0.5f : 0f, 0f);
        rt.anchorMax = new Vector2(wide ? 0.5f : 1f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(wide ? Canvas.ReferenceWidth : 0f, 0f);
    }
}
