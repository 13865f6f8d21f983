using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>Draws the canvases and routes the pointer to interface elements.</summary>
public sealed class UiSystem
{
    readonly List<Canvas> _canvases = new();
    static readonly Comparison<Canvas> ByOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    RectI? _clip;

    object _pressed;           // the handler that took the press
    UiElement _pressedElement;
    IKeyboardFocus _focus;

    public Vector2 canvasSize { get; internal set; }

    /// <summary>The element that has the keyboard focus, or none.</summary>
    public IKeyboardFocus focus
    {
        get => _focus;
        set
        {
            if (_focus == value) return;
            var old = _focus;
            _focus = value;
            old?.OnFocusLost();
        }
    }

    void Collect(IReadOnlyList<Scene> scenes)
    {
        _canvases.Clear();
        foreach (var s in scenes)
        {
            if (!s.isLoaded) continue;
            var list = s.allComponents;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.isActiveAndEnabled && c.transform.parent == null) _canvases.Add(c);
        }
        _canvases.Sort(ByOrder);
        foreach (var c in _canvases) if (c.rectTransform != null) c.rectTransform.rootSize = canvasSize;
    }

    internal void Draw(IReadOnlyList<Scene> scenes, RenderContext ctx)
    {
        Collect(scenes);
        foreach (var c in _canvases) DrawNode(c.transform, ctx);
        ctx.alpha = 1f;
        if (_clip != null) { ctx.backend.SetClip(null); _clip = null; }
    }

    void DrawNode(Transform t, RenderContext ctx)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        float savedAlpha = ctx.alpha;
        RectI? savedClip = _clip;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is FadeGroup f && f.enabled) ctx.alpha *= Math.Clamp(f.alpha, 0f, 1f);
            else if (c is RectMask m && m.enabled && t is RectTransform rt) SetClip(ctx, rt);
        }
        if (ctx.alpha > 0.001f)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiElement e && e.isActiveAndEnabled)
                {
                    try { e.Draw(ctx); }
                    catch (Exception ex) { Log.Error($"drawing '{e.name}' failed: {ex.Message}"); e.enabled = false; }
                }
            }
            for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), ctx);
        }
        ctx.alpha = savedAlpha;
        if (_clip != savedClip) { _clip = savedClip; ctx.backend.SetClip(savedClip); }
    }

    void SetClip(RenderContext ctx, RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        var a = ctx.CanvasToScreen(c[0]); var b = ctx.CanvasToScreen(c[2]);
        var r = new RectI((int)MathF.Floor(MathF.Min(a.X, b.X)), (int)MathF.Floor(MathF.Min(a.Y, b.Y)), (int)MathF.Ceiling(MathF.Abs(b.X - a.X)), (int)MathF.Ceiling(MathF.Abs(b.Y - a.Y)));
        _clip = r;
        ctx.backend.SetClip(r);
    }

    /// <summary>The topmost raycast target under a canvas point, or none.</summary>
    public UiElement Raycast(IReadOnlyList<Scene> scenes, Vector2 canvasPoint)
    {
        Collect(scenes);
        UiElement hit = null;
        foreach (var c in _canvases) RaycastNode(c.transform, canvasPoint, true, ref hit);
        return hit;
    }

    void RaycastNode(Transform t, Vector2 p, bool interactable, ref UiElement hit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is FadeGroup f && f.enabled)
            {
                if (!f.blocksRaycasts) return;
                interactable &= f.interactable;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.isActiveAndEnabled && e.raycastTarget && t is RectTransform rt && rt.Contains(p))
                hit = e;
        for (int i = 0; i < t.childCount; i++) RaycastNode(t.GetChild(i), p, interactable, ref hit);
    }

    static T FindHandler<T>(UiElement e) where T : class
    {
        for (var t = e?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].isActiveAndEnabled) return h;
        }
        return null;
    }

    internal void PointerPressed(UiElement hit, PointerEvent e)
    {
        _pressedElement = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        _pressed = (object)click ?? FindHandler<IDragHandler>(hit);
        var newFocus = FindHandler<IKeyboardFocus>(hit);
        focus = newFocus;
        down?.OnPointerDown(e);
        if (FindHandler<IDragHandler>(hit) is { } drag) drag.OnDrag(e);
    }

    internal void PointerHeld(PointerEvent e)
    {
        if (_pressedElement != null && FindHandler<IDragHandler>(_pressedElement) is { } drag) drag.OnDrag(e);
    }

    internal void PointerReleased(UiElement hitNow, PointerEvent e)
    {
        var pressedEl = _pressedElement;
        _pressedElement = null;
        var pressed = _pressed;
        _pressed = null;
        if (pressedEl == null) return;
        FindHandler<IPointerUpHandler>(pressedEl)?.OnPointerUp(e);
        if (pressed is IPointerClickHandler click && FindHandler<IPointerClickHandler>(hitNow) == click)
        {
            if (pressed is Component comp && comp.isActiveAndEnabled) click.OnPointerClick(e);
        }
    }

    internal void Keyboard(IInputBackend input)
    {
        if (_focus is Component fc && !fc.isActiveAndEnabled) { focus = null; return; }
        if (_focus == null) return;
        int ch;
        while ((ch = input.ReadChar()) != 0) _focus?.OnChar(ch);
        foreach (var k in FocusKeys) if (input.KeyPressed(k)) _focus?.OnKey(k);
    }

    static readonly Key[] FocusKeys = { Key.Backspace, Key.Delete, Key.Enter, Key.Escape, Key.Left, Key.Right, Key.Home, Key.End, Key.Tab };
}
