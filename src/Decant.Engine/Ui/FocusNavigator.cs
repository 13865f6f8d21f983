using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>How the selected control is ringed: a light band with a dark edge either side, so it reads on light cards and dark screens.</summary>
public sealed class FocusRingStyle
{
    public Color band = new(255, 255, 255);
    public Color edge = new(24, 30, 64, 200);
    /// <summary>Canvas units: the band's width, each edge's width, and the gap between the control and the ring.</summary>
    public float width = 6f, edgeWidth = 2.5f, gap = 5f;
    /// <summary>The band's alpha swings this much (0 … 1) about once a second, so the eye finds it.</summary>
    public float pulse = 0.25f;
}

/// <summary>
/// Moves the selection over the controls of the scope on top with the keys and the pad: Tab and
/// Shift+Tab (pad shoulders) step through them in the order they are built, the arrows (D-pad,
/// stick) to the nearest control that way, and Enter, Space or pad A press the selected one
/// through the pointer's own path (pressed while held, clicked on release), so its click sound and
/// every rule of a click apply. The ring shows once a key or the pad has been used and hides at
/// the next pointer press.
/// </summary>
public sealed class FocusNavigator
{
    readonly UiSystem _ui;
    readonly List<Selectable> _controls = new();
    FocusScope _top;
    Selectable _selected;
    UiElement _pressing;

    public readonly FocusRingStyle ring = new();
    /// <summary>Whether the player is on the keys or the pad (the ring shows) rather than the pointer.</summary>
    public bool focusVisible;

    internal FocusNavigator(UiSystem ui) => _ui = ui;

    /// <summary>The shown scope drawn last, or none.</summary>
    public FocusScope topScope
    {
        get { _ui.FindTopScope(); return _top; }
    }

    internal bool pressing => _pressing != null;

    /// <summary>The control the keys press, or none.</summary>
    public Selectable selected
    {
        get => _selected;
        set => _selected = value;
    }

    /// <summary>Finds the scope on top among the canvases (in drawing order).</summary>
    internal void FindTop(List<Canvas> canvases)
    {
        FocusScope top = null;
        for (int i = 0; i < canvases.Count; i++) FindTop(canvases[i].transform, ref top);
        if (top != _top)
        {
            _top = top;
            EndPress();
            // a selection already in the new scope stays; otherwise the scope's first control, while the ring shows
            if (_selected != null && (!_selected.IsInteractable() || !Under(_selected, top))) _selected = null;
            if (_selected == null && top != null && focusVisible && top.arrowsMoveSelection) _selected = First(top);
        }
        if (_selected != null && (!_selected.IsInteractable() || !Under(_selected, _top))) _selected = null;
        // the control the scope waited for has just appeared
        if (_selected == null && _top != null && _top.waitForFirst && focusVisible && _top.arrowsMoveSelection) _selected = First(_top);
    }

    static void FindTop(Transform t, ref FocusScope top)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FadeGroup f && f.enabled && (!f.blocksRaycasts || !f.interactable)) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FocusScope s && s.enabled) top = s;
        for (int i = 0; i < t.childCount; i++) FindTop(t.GetChild(i), ref top);
    }

    static bool Under(Component c, Component scope)
    {
        if (scope == null) return false;
        for (var t = c.transform; t != null; t = t.parent) if (t == scope.transform) return true;
        return false;
    }

    /// <summary>Applies this frame's actions to the scope on top.</summary>
    internal void Update(InputActions a)
    {
        if (_pressing != null && !a.pressHeld) EndPress();
        if (_top == null) return;
        if (a.back)
        {
            focusVisible = true;
            if (_top.onBack.listenerCount > 0) _top.onBack.Invoke();
            return;
        }
        if (a.next || a.previous)
        {
            focusVisible = true;
            Step(a.next ? 1 : -1);
            return;
        }
        if (a.move != FocusMove.None && _top.arrowsMoveSelection)
        {
            focusVisible = true;
            if (_selected == null) _selected = First(_top);
            else if (_selected is Slider s && a.move is FocusMove.Left or FocusMove.Right) Nudge(s, a.move == FocusMove.Right ? 1 : -1);
            else MoveTowards(InputActions.Step(a.move));
            return;
        }
        if (a.pressStarted && _selected != null)
        {
            focusVisible = true;
            BeginPress(_selected);
        }
        else if (a.pressStarted && _top.arrowsMoveSelection)
        {
            focusVisible = true;
            _selected = First(_top);
        }
    }

    /// <summary>Presses a control as the pointer would, released when the press keys come up.</summary>
    void BeginPress(Selectable s)
    {
        EndPress();
        if (s is Slider) return; // a press would set it where the pointer is: the arrows move it instead
        var el = s.GetComponent<UiElement>() ?? s.targetGraphic;
        if (el == null) return;
        _pressing = el;
        _ui.PointerPressed(el, EventAt(el));
    }

    void EndPress()
    {
        if (_pressing == null) return;
        var el = _pressing;
        _pressing = null;
        _ui.PointerReleased(el.isActiveAndEnabled ? el : null, EventAt(el));
    }

    static PointerEvent EventAt(UiElement el)
    {
        var c = Centre(el.rectTransform);
        return new PointerEvent { position = c, screenPosition = Host.Current?.CanvasToScreen(c) ?? c };
    }

    static void Nudge(Slider s, int dir)
    {
        float step = s.wholeNumbers ? 1f : (s.maxValue - s.minValue) / 20f;
        s.value += dir * step;
    }

    void Collect(FocusScope scope)
    {
        _controls.Clear();
        if (scope != null) Collect(scope.transform);
    }

    void Collect(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsInteractable() && t is RectTransform) { _controls.Add(s); break; }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    Selectable First(FocusScope scope)
    {
        if (scope.firstSelected != null && scope.firstSelected.IsInteractable() && Under(scope.firstSelected, scope)) return scope.firstSelected;
        if (scope.waitForFirst && scope.firstSelected != null) return null;
        Collect(scope);
        return _controls.Count > 0 ? _controls[0] : null;
    }

    void Step(int dir)
    {
        Collect(_top);
        if (_controls.Count == 0) { _selected = null; return; }
        int at = _selected == null ? -1 : _controls.IndexOf(_selected);
        if (at < 0 && _top.waitForFirst) _selected = First(_top);
        else if (at < 0) _selected = dir > 0 ? _controls[0] : _controls[^1];
        else _selected = _controls[(at + dir + _controls.Count) % _controls.Count];
    }

    /// <summary>
    /// To the nearest control whose centre lies that way (within a cone either side of the
    /// direction, so Right never climbs to a row above), favouring the ones straight ahead.
    /// </summary>
    void MoveTowards(Vector2 d)
    {
        Collect(_top);
        var from = Centre((RectTransform)_selected.transform);
        Selectable best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (c == _selected) continue;
            var v = Centre((RectTransform)c.transform) - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (across > 1.2f * along) continue;
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) _selected = best;
    }

    static Vector2 Centre(RectTransform rt) => rt.LocalToCanvas(rt.size * (new Vector2(0.5f, 0.5f) - rt.pivot));

    /// <summary>Rings the selected control, over everything the canvases drew.</summary>
    internal void DrawRing(RenderContext ctx, double time)
    {
        if (!focusVisible || _selected == null || _selected.transform is not RectTransform rt || !_selected.isActiveAndEnabled) return;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        var a = ctx.CanvasToScreen(c[0]); var b = ctx.CanvasToScreen(c[2]);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        float s = ctx.canvasScale;
        float radius = (_selected.GetComponent<UiElement>() as Image)?.cornerRadius ?? 0f;
        float pad = (ring.gap + ring.edgeWidth + ring.width + ring.edgeWidth) * s;
        var centre = (min + max) * 0.5f;
        var size = max - min + new Vector2(2 * pad) + 2 * s * _selected.ringPadding;
        float r = (radius + ring.gap + ring.width + 2 * ring.edgeWidth) * s;
        float pulse = 1f - ring.pulse * 0.5f * (1f + MathF.Sin((float)(time * Math.PI * 2)));
        float ew = MathF.Max(1f, ring.edgeWidth * s), bw = MathF.Max(1.5f, ring.width * s);
        Shapes.RoundedOutline(ctx, centre, size, r, ew, ring.edge);
        Shapes.RoundedOutline(ctx, centre, size - new Vector2(2 * ew), r - ew, bw, ring.band.WithAlpha(ring.band.Af * pulse));
        Shapes.RoundedOutline(ctx, centre, size - new Vector2(2 * (ew + bw)), r - ew - bw, ew, ring.edge);
    }
}
