using System.Numerics;
using Decant.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// Mouse, touch, keyboard, the first game pad and the window's focus through Raylib, read once per
/// frame. Esc is an ordinary key here (the window opener turns Raylib's exit key off); only the
/// window's close button asks to quit. A window that never had the focus (a display with no window
/// manager, say) counts as focused: only losing the focus it had pauses the game.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] Map = BuildMap();
    // Held editing keys repeat, as they do in any text field; held arrows step the focus on.
    static readonly bool[] Repeats = BuildRepeats();

    const int Pad = 0;

    Vector2 _pointer;
    bool _pressed, _down, _released, _quit;
    int _touches;
    bool _padReady, _everFocused, _focused = true, _minimised;
    // Presses of each key since the frames last took one: raylib queues every press, but its
    // pressed state misses one released before the frame that would see it.
    readonly int[] _keyPresses = new int[KeyCodes];
    readonly bool[] _keyPressedNow = new bool[KeyCodes];
    const int KeyCodes = 512;

    /// <summary>Made once the window is open: the mouse's presses are then taken from GLFW as they come.</summary>
    public RaylibInput() => MouseButtonEdges.Hook();

    public void Poll()
    {
        _padReady = RL.IsGamepadAvailable(Pad);
        bool focusedNow = RL.IsWindowFocused();
        _everFocused |= focusedNow;
        _focused = focusedNow || !_everFocused;
        _minimised = RL.IsWindowMinimized();
        _pointer = RL.GetMousePosition();
        if (MouseButtonEdges.hooked) TakeMouseEdges();
        else
        {
            _pressed = RL.IsMouseButtonPressed(MouseButton.Left);
            _down = RL.IsMouseButtonDown(MouseButton.Left);
            _released = RL.IsMouseButtonReleased(MouseButton.Left);
        }
        TakeKeyPresses();
        _touches = RL.GetTouchPointCount();
        _quit = RL.WindowShouldClose();
    }

    /// <summary>
    /// This frame's share of the button's edges: a press, a release, or a press and its release (a
    /// tap), in the order they came; more wait for the next frames, so every press counts. A frame
    /// with an edge sees the pointer where the edge happened.
    /// </summary>
    void TakeMouseEdges()
    {
        _pressed = _released = false;
        while (MouseButtonEdges.TryPeek(out bool press, out var at))
        {
            MouseButtonEdges.Drop();
            // a press while down or a release while up repeats what is known
            if (press == _down) continue;
            _pointer = at;
            _down = press;
            // the engine takes a frame's press before its release: after a release, the next press waits a frame
            if (press) _pressed = true;
            else { _released = true; break; }
        }
    }

    void TakeKeyPresses()
    {
        for (int key; (key = RL.GetKeyPressed()) != 0;)
            if ((uint)key < KeyCodes) _keyPresses[key]++;
        for (int k = 0; k < KeyCodes; k++)
        {
            _keyPressedNow[k] = _keyPresses[k] > 0;
            if (_keyPressedNow[k]) _keyPresses[k]--;
        }
    }

    public Vector2 PointerPosition => _pointer;
    public bool PointerPressed => _pressed;
    public bool PointerDown => _down;
    public bool PointerReleased => _released;
    public int TouchCount => _touches;
    public Vector2 GetTouchPosition(int index) => RL.GetTouchPosition(index);
    public bool QuitRequested => _quit;

    public bool KeyPressed(Key key)
    {
        var k = Lookup(key);
        if (k == KeyboardKey.Null) return false;
        return _keyPressedNow[(int)k] || (Repeats[(int)key] && RL.IsKeyPressedRepeat(k));
    }

    public bool KeyDown(Key key)
    {
        var k = Lookup(key);
        return k != KeyboardKey.Null && RL.IsKeyDown(k);
    }

    public int ReadChar() => RL.GetCharPressed();

    public bool PadPressed(PadButton button) => _padReady && RL.IsGamepadButtonPressed(Pad, ToRaylib(button));
    public bool PadDown(PadButton button) => _padReady && RL.IsGamepadButtonDown(Pad, ToRaylib(button));
    public Vector2 PadStick => _padReady
        ? new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
        : Vector2.Zero;
    public bool WindowFocused => _focused;
    public bool WindowMinimised => _minimised;

    public void SetCursor(CursorShape shape) =>
        RL.SetMouseCursor(shape == CursorShape.Hand ? MouseCursor.PointingHand : MouseCursor.Default);

    /// <summary>Raylib's button for each pad button, by position (Raylib names the face buttons by side).</summary>
    public static GamepadButton ToRaylib(PadButton b) => b switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        _ => GamepadButton.Unknown,
    };

    static KeyboardKey Lookup(Key key) => (uint)key < (uint)Map.Length ? Map[(int)key] : KeyboardKey.Null;

    /// <summary>Raylib's key for each engine key (Null where there is none).</summary>
    public static KeyboardKey ToRaylib(Key key) => Lookup(key);

    static KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[(int)keys.Max() + 1];
        foreach (var k in keys) map[(int)k] = Translate(k);
        return map;
    }

    static KeyboardKey Translate(Key k)
    {
        if (k >= Key.A && k <= Key.Z) return KeyboardKey.A + (k - Key.A);
        if (k >= Key.D0 && k <= Key.D9) return KeyboardKey.Zero + (k - Key.D0);
        if (k >= Key.F1 && k <= Key.F5) return KeyboardKey.F1 + (k - Key.F1);
        return k switch
        {
            Key.Escape => KeyboardKey.Escape,
            Key.Enter => KeyboardKey.Enter,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Delete => KeyboardKey.Delete,
            Key.Tab => KeyboardKey.Tab,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.Home => KeyboardKey.Home,
            Key.End => KeyboardKey.End,
            Key.Space => KeyboardKey.Space,
            Key.Minus => KeyboardKey.Minus,
            Key.F11 => KeyboardKey.F11,
            Key.F12 => KeyboardKey.F12,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            Key.KeypadEnter => KeyboardKey.KpEnter,
            _ => KeyboardKey.Null,
        };
    }

    static bool[] BuildRepeats()
    {
        var r = new bool[Map.Length];
        foreach (var k in new[] { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down }) r[(int)k] = true;
        return r;
    }
}
