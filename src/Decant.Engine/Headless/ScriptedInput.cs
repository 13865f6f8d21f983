using System.Numerics;
using Decant.Engine.Input;

namespace Decant.Engine.Headless;

/// <summary>
/// Input played from a script: taps, key presses, typed text, a game pad and the window's focus, one
/// frame at a time. A pressed key or pad button is down for its one frame; a held one until released.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    enum Phase { None, Press, Hold, Release }

    readonly Queue<int> _chars = new();
    readonly HashSet<Key> _pressedNext = new();
    readonly HashSet<Key> _pressedNow = new();
    readonly HashSet<Key> _held = new();
    readonly HashSet<PadButton> _padNext = new();
    readonly HashSet<PadButton> _padNow = new();
    readonly HashSet<PadButton> _padHeld = new();
    Phase _next, _now;
    bool _hold;
    Vector2 _pos;

    public Vector2 PointerPosition => _pos;
    public bool PointerPressed => _now == Phase.Press;
    public bool PointerDown => _now is Phase.Press or Phase.Hold;
    public bool PointerReleased => _now == Phase.Release;
    public int TouchCount => 0;
    public Vector2 GetTouchPosition(int index) => _pos;
    public bool QuitRequested { get; set; }
    public Vector2 PadStick { get; set; }
    public bool WindowFocused { get; set; } = true;
    public bool WindowMinimised { get; set; }
    /// <summary>The pointer's look the engine last asked for.</summary>
    public CursorShape cursor { get; private set; }
    public void SetCursor(CursorShape shape) => cursor = shape;

    /// <summary>Presses at a window pixel in the next frame and releases in the frame after.</summary>
    public void Tap(Vector2 screen) { _pos = screen; _next = Phase.Press; _hold = false; }
    /// <summary>Presses at a window pixel in the next frame and holds until <see cref="Release"/> (move with <see cref="MoveTo"/> to drag).</summary>
    public void Press(Vector2 screen) { _pos = screen; _next = Phase.Press; _hold = true; }
    /// <summary>Releases a held press in the next frame.</summary>
    public void Release() { _next = Phase.Release; _hold = false; }
    public void PressKey(Key k) => _pressedNext.Add(k);
    /// <summary>Presses a key in the next frame and keeps it down until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key k) { _pressedNext.Add(k); _held.Add(k); }
    public void ReleaseKey(Key k) => _held.Remove(k);
    public void PressPad(PadButton b) => _padNext.Add(b);
    public void HoldPad(PadButton b) { _padNext.Add(b); _padHeld.Add(b); }
    public void ReleasePad(PadButton b) => _padHeld.Remove(b);
    public void Type(string text) { foreach (var ch in text) _chars.Enqueue(ch); }
    public void MoveTo(Vector2 screen) => _pos = screen;

    public void Poll()
    {
        bool down = _now is Phase.Press or Phase.Hold;
        _now = _next switch
        {
            Phase.Press => Phase.Press,
            Phase.Release => down ? Phase.Release : Phase.None,
            _ => !down ? Phase.None : _hold ? Phase.Hold : Phase.Release,
        };
        _next = Phase.None;
        _pressedNow.Clear();
        foreach (var k in _pressedNext) _pressedNow.Add(k);
        _pressedNext.Clear();
        _padNow.Clear();
        foreach (var b in _padNext) _padNow.Add(b);
        _padNext.Clear();
    }

    public bool KeyPressed(Key key) => _pressedNow.Contains(key);
    public bool KeyDown(Key key) => _pressedNow.Contains(key) || _held.Contains(key);
    public bool PadPressed(PadButton button) => _padNow.Contains(button);
    public bool PadDown(PadButton button) => _padNow.Contains(button) || _padHeld.Contains(button);
    public int ReadChar() => _chars.Count > 0 ? _chars.Dequeue() : 0;
}
