/*
 * Lays scripted taps, keys, pad buttons, pointer moves and window changes over another input
 * backend. Poll rebuilds the frame's flags from the events that match the host's frame count; the
 * properties then answer from those flags or fall through to the inner backend. Poll therefore has
 * to run in each frame before anything is read, and until host is set only the inner input gets
 * through.
 */
using System.Numerics;
using Decant.Engine;
using Decant.Engine.Input;

namespace Decant;

/// <summary>
/// Plays an <see cref="InputScript"/> over a real (or headless) input: in a scripted frame the
/// script's tap or key wins, otherwise the inner input passes through. World and canvas positions
/// are turned into window pixels in the frame they happen, with that frame's layout.
/// </summary>
public sealed class ScriptedEventsInput : IInputBackend
{
    readonly IInputBackend _inner;
    readonly ScriptEvent[] _events;
    /// <summary>
    /// Indexed by enum value, so the length is the highest value plus one, which also covers gaps
    /// in the numbering.
    /// </summary>
    readonly bool[] _keys = new bool[(int)Enum.GetValues<Key>().Max() + 1];
    readonly bool[] _pad = new bool[(int)Enum.GetValues<PadButton>().Max() + 1];
    /// <summary>
    /// Poll clears the first two each frame; _away and _moved last until a later event changes
    /// them.
    /// </summary>
    bool _press, _release, _away, _moved;
    Vector2 _position;

    /// <summary>The host whose frame count and layout the script follows; set once it exists.</summary>
    public Host host;

    public ScriptedEventsInput(IInputBackend inner, InputScript script)
    {
        _inner = inner;
        _events = (script ?? InputScript.Empty).events;
    }

    public void Poll()
    {
        _inner.Poll();
        _press = _release = false;
        Array.Clear(_keys);
        Array.Clear(_pad);
        if (host == null || _events.Length == 0) return;
        int frame = host.time.frameCount;
        // A tap spans two frames: one scripted for frame 10 presses when the count is 10 and
        // releases at 11, its position converted anew each time. The early break relies on events
        // sorted by ascending frame.
        foreach (var e in _events)
        {
            if (e.Frame > frame) break;
            if (e.IsKey)
            {
                if (e.Frame == frame) _keys[(int)e.Key] = true;
            }
            else if (e.Pad is { } button)
            {
                if (e.Frame == frame) _pad[(int)button] = true;
            }
            else if (e.Window != WindowChange.None)
            {
                if (e.Frame == frame) _away = e.Window == WindowChange.Away;
            }
            else if (e.Pointer == PointerChange.Move)
            {
                if (e.Frame == frame) { _moved = true; _position = ToWindow(e); }
            }
            else if (e.Frame == frame) { _press = true; _moved = false; _position = ToWindow(e); }
            else if (e.Frame == frame - 1) { _release = true; _position = ToWindow(e); }
        }
    }

    Vector2 ToWindow(in ScriptEvent e) => e.Space switch
    {
        TapSpace.World => host.WorldToScreen(e.Position),
        TapSpace.Canvas => host.CanvasToScreen(e.Position),
        _ => e.Position,
    };

    /// <summary>
    /// While a tap plays, the inner pointer's buttons are masked, so a real press cannot mix with
    /// the scripted release.
    /// </summary>
    bool TapThisFrame => _press || _release;
    public Vector2 PointerPosition => TapThisFrame || _moved ? _position : _inner.PointerPosition;
    public bool PointerPressed => _press || (!TapThisFrame && _inner.PointerPressed);
    public bool PointerDown => _press || (!TapThisFrame && _inner.PointerDown);
    public bool PointerReleased => _release || (!TapThisFrame && _inner.PointerReleased);
    public int TouchCount => _inner.TouchCount;
    public Vector2 GetTouchPosition(int index) => _inner.GetTouchPosition(index);
    public bool KeyPressed(Key key) => KeyScripted(key) || _inner.KeyPressed(key);
    public bool KeyDown(Key key) => KeyScripted(key) || _inner.KeyDown(key);
    public int ReadChar() => _inner.ReadChar();
    public bool QuitRequested => _inner.QuitRequested;
    public bool PadPressed(PadButton button) => _pad[(int)button] || _inner.PadPressed(button);
    public bool PadDown(PadButton button) => _pad[(int)button] || _inner.PadDown(button);
    public Vector2 PadStick => _inner.PadStick;
    /// <summary>
    /// A script can take focus away but cannot grant it when the inner window lacks it.
    /// </summary>
    public bool WindowFocused => !_away && _inner.WindowFocused;
    public bool WindowMinimised => _inner.WindowMinimised;
    public void SetCursor(CursorShape shape) => _inner.SetCursor(shape);

    /// <summary>
    /// The unsigned cast turns a negative key into a huge number, so one comparison rejects both
    /// ends.
    /// </summary>
    bool KeyScripted(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];
}
