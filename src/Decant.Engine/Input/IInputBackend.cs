using System.Numerics;

namespace Decant.Engine.Input;

public enum Key
{
    None = 0, Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Minus, F1, F2, F3, F4, F5, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, KeypadEnter,
}

/// <summary>A game pad's buttons, by position (A is the bottom face button, B the right one, X the left, Y the top).</summary>
public enum PadButton { A, B, X, Y, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder, Start, Select }

/// <summary>The pointer's look over the window.</summary>
public enum CursorShape { Arrow, Hand }

/// <summary>What the engine needs of pointer and keyboard input. Positions are window pixels, y down.</summary>
public interface IInputBackend
{
    /// <summary>Reads the devices once at the start of a frame.</summary>
    void Poll();
    Vector2 PointerPosition { get; }
    bool PointerPressed { get; }
    bool PointerDown { get; }
    bool PointerReleased { get; }
    int TouchCount { get; }
    Vector2 GetTouchPosition(int index);
    bool KeyPressed(Key key);
    bool KeyDown(Key key);
    /// <summary>Next character typed this frame, or 0 when none is left.</summary>
    int ReadChar();
    /// <summary>True when the window asked to close (its close button).</summary>
    bool QuitRequested { get; }

    // Game pad (the first one connected) and the window's state; a backend without them keeps the defaults.
    bool PadPressed(PadButton button) => false;
    bool PadDown(PadButton button) => false;
    /// <summary>The left stick, each axis −1 … 1, y down.</summary>
    Vector2 PadStick => Vector2.Zero;
    /// <summary>False once the window has lost the focus it had (a window never focused counts as focused).</summary>
    bool WindowFocused => true;
    bool WindowMinimised => false;
    /// <summary>Shows this pointer; called only when it changes.</summary>
    void SetCursor(CursorShape shape) { }
}
