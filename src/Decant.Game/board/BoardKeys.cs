using System.Numerics;
using Decant.Engine.Input;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Plays the board from the keys and the pad while no panel is open: digits 1 … 9 and 0 tap tubes
/// 1 … 10 in reading order and the letters of <see cref="TubeKeys"/> the ones past ten, the arrows (D-pad, stick) move a focus over the tubes and Enter, Space
/// or pad A tap the focused one; Z, Ctrl+Z, Backspace and pad X rewind, R restarts, T and pad Y
/// take the extra tube, H asks for a hint, pad Start opens the settings (Esc and pad B do too, through the top bar's
/// focus scope). A tube is tapped through the same call as a tap of the pointer, and the controls
/// are clicked as the pointer clicks them, so the tutorial, the speed-up and every rule apply.
/// The keys are those of <see cref="InputBindings"/>.
/// </summary>
public sealed class BoardKeys : Component
{
    public GamePlay gamePlay;
    public Selectable rewind, restart, moreTube, settings, hint;
    /// <summary>The caps naming each tube's key while the keyboard is in use.</summary>
    public TubeKeyCaps caps;

    static readonly Key[] TapKeys = InputBindings.TubeKeys;
    readonly List<Tube> _reading = new();
    Tube _focused;

    /// <summary>The tube the keys tap, while the focus is shown and no top-bar control holds it; none otherwise.</summary>
    public Tube focused => _focused != null && _focused.isActiveAndEnabled && host.ui.navigator.focusVisible && host.ui.navigator.selected == null ? _focused : null;

    protected override void OnUpdate()
    {
        var nav = host.ui.navigator;
        var a = host.actions;
        if (gamePlay == null || !AnyBoardInput(a) || host.ui.focus != null || AnyOverlay()) return;
        if (nav.topScope != null && nav.topScope.arrowsMoveSelection) return; // a panel is open

        for (int i = 0; i < TapKeys.Length; i++)
        {
            if (!a.Pressed(TapKeys[i])) continue;
            var tube = InReadingOrder(i);
            if (tube != null) { FocusOn(tube); TapFocused(); }
            return;
        }
        if (a.move != FocusMove.None) { Move(a.move); return; }
        if (a.pressStarted && nav.selected == null)
        {
            if (focused == null) FocusOn(InReadingOrder(0));
            else TapFocused();
            return;
        }
        if (InputBindings.Rewind.Pressed(a)) host.ui.Click(rewind);
        else if (InputBindings.Restart.Pressed(a)) host.ui.Click(restart);
        else if (InputBindings.ExtraTube.Pressed(a)) host.ui.Click(moreTube);
        else if (InputBindings.Settings.Pressed(a)) host.ui.Click(settings);
        else if (InputBindings.Hint.Pressed(a) && hint != null) host.ui.Click(hint);
    }

    static bool AnyBoardInput(InputActions a)
    {
        if (a.any) return true;
        for (int i = 0; i < TapKeys.Length; i++) if (a.Pressed(TapKeys[i])) return true;
        foreach (var b in InputBindings.BoardButtons) if (b.Pressed(a)) return true;
        return false;
    }

    bool AnyOverlay()
    {
        foreach (var o in host.overlays) if (o.Visible) return true;
        return false;
    }

    void FocusOn(Tube tube)
    {
        if (tube == null) return;
        _focused = tube;
        host.ui.navigator.selected = null;
        host.ui.navigator.focusVisible = true;
    }

    /// <summary>Taps the focused tube unless it cannot be tapped now (its tap area is off while it pours).</summary>
    void TapFocused()
    {
        var t = _focused;
        if (t == null || t.coll == null || !t.coll.isActiveAndEnabled) return;
        t.Tap();
    }

    /// <summary>The tubes top row first, each row left to right (by their resting places).</summary>
    void SortReading()
    {
        _reading.Clear();
        var tubes = gamePlay.tubes;
        if (tubes == null) return;
        foreach (var t in tubes) if (t != null && t.isActiveAndEnabled) _reading.Add(t);
        _reading.Sort(static (p, q) =>
        {
            float dy = q.idlePos.Y - p.idlePos.Y;
            if (MathF.Abs(dy) > 0.5f) return dy > 0 ? 1 : -1;
            return p.idlePos.X.CompareTo(q.idlePos.X);
        });
    }

    Tube InReadingOrder(int index)
    {
        SortReading();
        return index < _reading.Count ? _reading[index] : null;
    }

    /// <summary>The tubes on the board in reading order, the order their keys go in (sorted again on each call).</summary>
    public List<Tube> ReadingOrder()
    {
        SortReading();
        return _reading;
    }

    /// <summary>To the next tube that way: along the row, or to the nearest one in the row above or below.</summary>
    void Move(FocusMove m)
    {
        // a hidden focus shows again where it was (or on the first tube) before it moves
        if (focused == null) { FocusOn(_focused != null && _focused.isActiveAndEnabled ? _focused : InReadingOrder(0)); return; }
        SortReading();
        var from = _focused.idlePos;
        var d = InputActions.Step(m);
        Tube best = null;
        float bestScore = float.MaxValue;
        foreach (var t in _reading)
        {
            if (t == _focused) continue;
            var v = t.idlePos - from;
            float along = Vector2.Dot(v, d);
            if (along <= 0.3f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (across > 1.2f * along) continue; // the end of a row stays put rather than jump a row
            float score = along + 3f * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        FocusOn(best ?? _focused);
    }
}
