using System.Numerics;
using Decant.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// Mouse, touch and keyboard through Raylib, read once per frame. Esc is an ordinary key here
/// (the window opener turns Raylib's exit key off); only the window's close button asks to quit.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] Map = BuildMap();
    // Held editing keys repeat, as they do in any text field.
    static readonly bool[] Repeats = BuildRepeats();

    Vector2 _pointer;
    bool _pressed, _down, _released, _quit;
    int _touches;

    public void Poll()
    {
        _pointer = RL.GetMousePosition();
        _pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        _down = RL.IsMouseButtonDown(MouseButton.Left);
        _released = RL.IsMouseButtonReleased(MouseButton.Left);
        _touches = RL.GetTouchPointCount();
        _quit = RL.WindowShouldClose();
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
        return RL.IsKeyPressed(k) || (Repeats[(int)key] && RL.IsKeyPressedRepeat(k));
    }

    public bool KeyDown(Key key)
    {
        var k = Lookup(key);
        return k != KeyboardKey.Null && RL.IsKeyDown(k);
    }

    public int ReadChar() => RL.GetCharPressed();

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
            _ => KeyboardKey.Null,
        };
    }

    static bool[] BuildRepeats()
    {
        var r = new bool[Map.Length];
        foreach (var k in new[] { Key.Backspace, Key.Delete, Key.Left, Key.Right }) r[(int)k] = true;
        return r;
    }
}
