using System.Numerics;

namespace Decant.Engine.Input;

public enum Key
{
    None = 0, Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Minus, F1, F2, F3, F4, F5, F11, F12,
}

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
}
