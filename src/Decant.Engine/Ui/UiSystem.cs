using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Draws the canvases and routes the pointer to interface elements. An event goes to the nearest
/// object, from the element hit up through its parents, that has a handler of its kind, and to
/// every such handler on that object (a button and its click sound both hear a click).
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> _canvases = new();
    RectI? _clip;

    GameObject _pressedClick;      // the object whose click handlers took the press
    GameObject _pressedDrag;
    UiElement _pressedElement;
    IKeyboardFocus _focus;

    public Vector2 canvasSize { get; internal set; }

    /// <summary>The selection the keys and the pad move over the controls of the panel on top.</summary>
    public readonly FocusNavigator navigator;
    /// <summary>The control under the pointer, or none.</summary>
    public Selectable hovered { get; private set; }

    public UiSystem() => navigator = new FocusNavigator(this);

    /// <summary>The element that has the keyboard focus, or none.</summary>
    public IKeyboardFocus focus
    {
        get => _focus;
        set
        {
            if (value != null && !value.acceptsFocus) value = null;
            if (_focus == value) return;
            var old = _focus;
            _focus = value;
            if (old != null) Safe(old, static f => f.OnFocusLost());
            if (value != null && _focus == value) Safe(value, static f => f.OnFocusGained());
        }
    }

    void Collect(IReadOnlyList<Scene> scenes)
    {
        _canvases.Clear();
        for (int si = 0; si < scenes.Count; si++)
        {
            var s = scenes[si];
            if (!s.isLoaded) continue;
            var list = s.allComponents;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.isActiveAndEnabled && c.transform.parent == null) Insert(c);
        }
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].rectTransform is { } rt) rt.rootSize = canvasSize;
    }

    /// <summary>Keeps canvases by sorting order, equal orders in hierarchy order.</summary>
    void Insert(Canvas c)
    {
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].sortingOrder > c.sortingOrder) i--;
        _canvases.Insert(i, c);
    }

    internal void Draw(IReadOnlyList<Scene> scenes, RenderContext ctx)
    {
        Collect(scenes);
        for (int i = 0; i < _canvases.Count; i++) DrawNode(_canvases[i].transform, ctx);
        ctx.alpha = 1f;
        if (_clip != null) { ctx.backend.SetClip(null); _clip = null; }
        navigator.DrawRing(ctx, time);
    }

    double time => Host.Current?.time.unscaledTime ?? 0;

    IReadOnlyList<Scene> _navScenes;
    int _topFrame = -1;

    /// <summary>Applies the keys' and the pad's actions to the panel on top (not while a text field takes the keys).</summary>
    internal void Navigate(IReadOnlyList<Scene> scenes, InputActions actions)
    {
        _navScenes = scenes;
        // a frame without keys, pad or a shown selection needs no search for the panel on top (it is found when asked)
        if (!actions.any && !navigator.pressing && !navigator.focusVisible) return;
        FindTopScope();
        if (_focus != null) return;
        navigator.Update(actions);
    }

    /// <summary>Finds the scope on top, once a frame.</summary>
    internal void FindTopScope()
    {
        int frame = Host.Current?.time.frameCount ?? 0;
        if (frame == _topFrame || _navScenes == null) return;
        _topFrame = frame;
        Collect(_navScenes);
        navigator.FindTop(_canvases);
    }

    /// <summary>Notes the control under the pointer (the nearest one up from the element hit).</summary>
    internal void Hover(UiElement hit)
    {
        var control = FindHandler<Selectable>(hit);
        hovered = control != null && control.IsInteractable() ? control : null;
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
        if (_clip is { } outer) r = Intersect(r, outer);
        _clip = r;
        ctx.backend.SetClip(r);
    }

    static RectI Intersect(RectI a, RectI b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The topmost raycast target under a canvas point, or none.</summary>
    public UiElement Raycast(IReadOnlyList<Scene> scenes, Vector2 canvasPoint)
    {
        Collect(scenes);
        UiElement hit = null;
        for (int i = 0; i < _canvases.Count; i++) RaycastNode(_canvases[i].transform, canvasPoint, ref hit);
        return hit;
    }

    static void RaycastNode(Transform t, Vector2 p, ref UiElement hit)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FadeGroup f && f.enabled && !f.blocksRaycasts) return;
        var rt = t as RectTransform;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.isActiveAndEnabled && e.raycastTarget && rt != null && rt.Contains(p))
                hit = e;
        for (int i = 0; i < t.childCount; i++) RaycastNode(t.GetChild(i), p, ref hit);
    }

    /// <summary>The nearest object from <paramref name="e"/> up that has an enabled handler of type T.</summary>
    static GameObject FindHandlerObject<T>(UiElement e) where T : class
    {
        for (var t = e?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    static T FindHandler<T>(UiElement e) where T : class
    {
        var go = FindHandlerObject<T>(e);
        if (go == null) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].isActiveAndEnabled) return h;
        return null;
    }

    /// <summary>Sends an event to every enabled handler of type T on <paramref name="go"/>; a failing one is logged.</summary>
    static void Send<T>(GameObject go, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (go == null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"{comps[i].GetType().Name} on '{go.name}' failed to handle the pointer: {ex}"); }
        }
    }

    static void Safe(IKeyboardFocus f, Action<IKeyboardFocus> call)
    {
        try { call(f); }
        catch (Exception ex) { Log.Error($"{f.GetType().Name} failed on a focus change: {ex}"); }
    }

    internal void PointerPressed(UiElement hit, PointerEvent e)
    {
        _pressedElement = hit;
        _pressedClick = FindHandlerObject<IPointerClickHandler>(hit);
        _pressedDrag = FindHandlerObject<IDragHandler>(hit);
        focus = FindHandler<IKeyboardFocus>(hit);
        Send<IPointerDownHandler>(FindHandlerObject<IPointerDownHandler>(hit), e, static (h, ev) => h.OnPointerDown(ev));
        Send<IDragHandler>(_pressedDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    /// <summary>Clicks a control as a press and release of the pointer on it would (a key's shortcut to it).</summary>
    public void Click(Selectable control)
    {
        if (control == null || control is Slider || !control.IsInteractable()) return;
        var el = control.GetComponent<UiElement>() ?? control.targetGraphic;
        if (el == null) return;
        var e = new PointerEvent { position = Vector2.Zero, screenPosition = Vector2.Zero };
        PointerPressed(el, e);
        PointerReleased(el, e);
    }

    internal void PointerHeld(PointerEvent e)
    {
        if (_pressedDrag != null) Send<IDragHandler>(_pressedDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    internal void PointerReleased(UiElement hitNow, PointerEvent e)
    {
        var pressedEl = _pressedElement;
        var click = _pressedClick;
        _pressedElement = null;
        _pressedClick = null;
        _pressedDrag = null;
        if (pressedEl == null) return;
        Send<IPointerUpHandler>(FindHandlerObject<IPointerUpHandler>(pressedEl), e, static (h, ev) => h.OnPointerUp(ev));
        if (click != null && FindHandlerObject<IPointerClickHandler>(hitNow) == click)
            Send<IPointerClickHandler>(click, e, static (h, ev) => h.OnPointerClick(ev));
    }

    internal void Keyboard(IInputBackend input)
    {
        if (_focus is Component fc && (!fc.isActiveAndEnabled || !_focus.acceptsFocus)) { focus = null; return; }
        int ch;
        if (_focus == null)
        {
            while (input.ReadChar() != 0) { } // typed with nothing focused: goes nowhere
            return;
        }
        try
        {
            while ((ch = input.ReadChar()) != 0) _focus?.OnChar(ch);
            foreach (var k in FocusKeys) if (input.KeyPressed(k)) _focus?.OnKey(k);
        }
        catch (Exception ex) { Log.Error($"{_focus?.GetType().Name} failed on a key: {ex}"); }
    }

    static readonly Key[] FocusKeys = { Key.Backspace, Key.Delete, Key.Enter, Key.Escape, Key.Left, Key.Right, Key.Home, Key.End, Key.Tab };
}
