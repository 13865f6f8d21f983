using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Root of an interface tree. The canvas is 1080 units wide and as tall as the play area's shape
/// gives; canvases draw after the world, lower <see cref="sortingOrder"/> first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public int sortingOrder;

    public RectTransform rectTransform => transform as RectTransform;

    // a root rectangle needs the canvas size before the first draw, so layouts built with the scene measure right
    protected internal override void OnCreated() => FitToScreen();
    protected internal override void OnShown() => FitToScreen();

    void FitToScreen()
    {
        if (rectTransform != null && transform.parent == null && host != null) rectTransform.rootSize = host.ui.canvasSize;
    }
}

/// <summary>Base of every drawn interface element.</summary>
public abstract class UiElement : Component
{
    public Color color = Color.White;
    /// <summary>Whether the element catches the pointer (and so blocks taps on the world behind it).</summary>
    public bool raycastTarget = true;

    /// <summary>
    /// Multiplied into the element's colour when drawn; widgets set it for their looks (dimmed when
    /// not interactable, a red flash) so the colour the game chose stays untouched.
    /// </summary>
    public Color stateTint = Color.White;

    public RectTransform rectTransform => transform as RectTransform;

    public abstract void Draw(RenderContext ctx);

    /// <summary>The colour with the state tint applied (the fade alpha is left to the drawing call).</summary>
    protected Color TintedColor(Color c) => stateTint == Color.White ? c : c.Multiply(stateTint);

    /// <summary>Maps a point relative to the element's pivot (canvas units) to window pixels.</summary>
    protected Matrix3x2 LocalToScreen(RenderContext ctx)
    {
        var m = rectTransform.localToCanvasMatrix;
        float s = ctx.canvasScale;
        var o = ctx.canvasOrigin;
        return new Matrix3x2(m.M11 * s, -m.M12 * s, m.M21 * s, -m.M22 * s, o.X + m.M31 * s, o.Y - m.M32 * s);
    }

    /// <summary>The four screen corners of the element (scratch-free: writes into the span).</summary>
    protected void ScreenCorners(RenderContext ctx, Span<Vector2> c)
    {
        rectTransform.GetCanvasCorners(c);
        for (int i = 0; i < 4; i++) c[i] = ctx.CanvasToScreen(c[i]);
    }
}

/// <summary>Fades and gates a whole interface subtree.</summary>
public sealed class FadeGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the drawing of its subtree to its own (unrotated) rectangle.</summary>
public sealed class RectMask : Component { }

public struct PointerEvent
{
    /// <summary>Canvas coordinates.</summary>
    public Vector2 position;
    public Vector2 screenPosition;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
/// <summary>An element that takes typed characters while it has the focus.</summary>
public interface IKeyboardFocus
{
    void OnChar(int codepoint);
    void OnKey(Input.Key key);
    void OnFocusLost();
    void OnFocusGained() { }
    /// <summary>False while the element should not take the focus (not interactable).</summary>
    bool acceptsFocus => true;
}
