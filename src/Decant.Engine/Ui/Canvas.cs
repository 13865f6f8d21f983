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
}

/// <summary>Base of every drawn interface element.</summary>
public abstract class UiElement : Component
{
    public Color color = Color.White;
    /// <summary>Whether the element catches the pointer (and so blocks taps on the world behind it).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform as RectTransform;

    public abstract void Draw(RenderContext ctx);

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
public interface IKeyboardFocus { void OnChar(int codepoint); void OnKey(Input.Key key); void OnFocusLost(); }
