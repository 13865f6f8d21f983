using System.Numerics;

namespace Decant.Engine.Input;

/// <summary>A step of the focus: one of the four directions, or none.</summary>
public enum FocusMove { None, Up, Down, Left, Right }

/// <summary>What the player used last: the pointer (mouse or touch), the keyboard or the game pad.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

/// <summary>
/// The keys and the pad turned into the few actions the interface knows, once a frame: move the
/// focus, step to the next or previous control, press, go back, and the window's full-screen switch.
/// Arrows repeat as the backend repeats them; a held D-pad or stick repeats here, on real time.
/// Everything the game adds (picking a tube, rewinding …) it reads through <see cref="Pressed(Key)"/>
/// and <see cref="PadPressed"/>, so a script can drive any of them.
/// </summary>
public sealed class InputActions
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickDeadZone = 0.5f;
    public const float FirstRepeat = 0.4f, Repeat = 0.12f;

    IInputBackend _input;
    FocusMove _held;
    float _heldFor, _nextRepeat;

    public FocusMove move { get; private set; }
    public bool next { get; private set; }
    public bool previous { get; private set; }
    /// <summary>Enter, Space or pad A went down this frame.</summary>
    public bool pressStarted { get; private set; }
    /// <summary>Enter, Space or pad A is down.</summary>
    public bool pressHeld { get; private set; }
    /// <summary>Esc or pad B.</summary>
    public bool back { get; private set; }
    /// <summary>F11 or Alt+Enter.</summary>
    public bool toggleFullscreen { get; private set; }
    /// <summary>Any key or pad button of the interface's own was used this frame.</summary>
    public bool any { get; private set; }
    /// <summary>The device of the latest press (any key, pad button or stick, or the pointer), so hints can name the right key or button.</summary>
    public InputDevice lastDevice { get; private set; }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    public bool ctrl => _input != null && (_input.KeyDown(Key.LeftControl) || _input.KeyDown(Key.RightControl));
    public bool shift => _input != null && (_input.KeyDown(Key.LeftShift) || _input.KeyDown(Key.RightShift));
    public bool alt => _input != null && (_input.KeyDown(Key.LeftAlt) || _input.KeyDown(Key.RightAlt));

    public bool Pressed(Key key) => _input != null && _input.KeyPressed(key);
    public bool PadPressed(PadButton button) => _input != null && _input.PadPressed(button);

    // The keys and buttons of each action. The game's table of bindings lists these same arrays, so
    // the key help cannot drift from what is read.
    public static readonly Key[] PressKeys = { Key.Enter, Key.KeypadEnter, Key.Space };
    public static readonly PadButton[] PressButtons = { PadButton.A };
    public static readonly Key[] BackKeys = { Key.Escape };
    public static readonly PadButton[] BackButtons = { PadButton.B };
    /// <summary>Tab steps forward, Shift+Tab back.</summary>
    public static readonly Key[] StepKeys = { Key.Tab };
    /// <summary>The right shoulder steps forward, the left one back.</summary>
    public static readonly PadButton[] StepButtons = { PadButton.RightShoulder, PadButton.LeftShoulder };
    public static readonly Key[] MoveKeys = { Key.Up, Key.Down, Key.Left, Key.Right };
    public static readonly PadButton[] MoveButtons = { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight };
    /// <summary>F11; Alt with Enter does it too.</summary>
    public static readonly Key[] FullscreenKeys = { Key.F11 };

    internal void Read(IInputBackend input, float realDelta)
    {
        _input = input;
        bool enter = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KeypadEnter);
        bool altDown = alt;
        toggleFullscreen = AnyPressed(input, FullscreenKeys) || (enter && altDown);
        bool tab = AnyPressed(input, StepKeys);
        next = (tab && !shift) || input.PadPressed(StepButtons[0]);
        previous = (tab && shift) || input.PadPressed(StepButtons[1]);
        back = AnyPressed(input, BackKeys) || AnyPressed(input, BackButtons);
        pressStarted = (!altDown && AnyPressed(input, PressKeys)) || AnyPressed(input, PressButtons);
        pressHeld = (!altDown && AnyDown(input, PressKeys)) || AnyDown(input, PressButtons);

        move = FocusMove.None;
        for (int i = 0; i < MoveKeys.Length && move == FocusMove.None; i++)
            if (input.KeyPressed(MoveKeys[i])) move = (FocusMove)(i + 1);
        var pad = PadDirection(input);
        if (pad != _held)
        {
            _held = pad;
            _heldFor = 0;
            _nextRepeat = FirstRepeat;
            if (pad != FocusMove.None) move = pad;
        }
        else if (pad != FocusMove.None)
        {
            _heldFor += realDelta;
            if (_heldFor >= _nextRepeat) { _nextRepeat += Repeat; move = pad; }
        }
        any = move != FocusMove.None || next || previous || pressStarted || back;
        if (input.PointerPressed) lastDevice = InputDevice.Pointer;
        else if (AnyKey(input)) lastDevice = InputDevice.Keyboard;
        else if (pad != FocusMove.None || AnyPadButton(input)) lastDevice = InputDevice.Pad;
    }

    static bool AnyKey(IInputBackend input)
    {
        foreach (var k in AllKeys) if (k != Key.None && input.KeyPressed(k)) return true;
        return false;
    }

    static bool AnyPadButton(IInputBackend input)
    {
        foreach (var b in AllPadButtons) if (input.PadPressed(b)) return true;
        return false;
    }

    // the tests of one key or button, made once: no delegate is made per frame
    static readonly Func<IInputBackend, Key, bool> KeyWentDown = static (i, k) => i.KeyPressed(k), KeyIsDown = static (i, k) => i.KeyDown(k);
    static readonly Func<IInputBackend, PadButton, bool> ButtonWentDown = static (i, b) => i.PadPressed(b), ButtonIsDown = static (i, b) => i.PadDown(b);

    static bool AnyPressed(IInputBackend input, Key[] keys) => Any(input, keys, KeyWentDown);
    static bool AnyDown(IInputBackend input, Key[] keys) => Any(input, keys, KeyIsDown);
    static bool AnyPressed(IInputBackend input, PadButton[] buttons) => Any(input, buttons, ButtonWentDown);
    static bool AnyDown(IInputBackend input, PadButton[] buttons) => Any(input, buttons, ButtonIsDown);

    static bool Any<T>(IInputBackend input, T[] items, Func<IInputBackend, T, bool> test)
    {
        foreach (var item in items) if (test(input, item)) return true;
        return false;
    }

    static FocusMove PadDirection(IInputBackend input)
    {
        for (int i = 0; i < MoveButtons.Length; i++)
            if (input.PadDown(MoveButtons[i])) return (FocusMove)(i + 1);
        var s = input.PadStick;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickDeadZone) return FocusMove.None;
        if (MathF.Abs(s.X) >= MathF.Abs(s.Y)) return s.X < 0 ? FocusMove.Left : FocusMove.Right;
        return s.Y < 0 ? FocusMove.Up : FocusMove.Down;
    }

    /// <summary>The unit step of a direction in canvas space (y up).</summary>
    public static Vector2 Step(FocusMove m) => m switch
    {
        FocusMove.Up => new Vector2(0, 1),
        FocusMove.Down => new Vector2(0, -1),
        FocusMove.Left => new Vector2(-1, 0),
        FocusMove.Right => new Vector2(1, 0),
        _ => Vector2.Zero,
    };
}
