using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Decant.Engine;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, where it happened. Raylib reads a
/// button's state once a frame, so a press and its release between two frames (a touchpad's tap,
/// a fast click, a trackball's emulated button) never shows as pressed. GLFW's callback sees each
/// one: it is chained in front of raylib's, and the edges wait here for the frames to take them.
/// </summary>
static unsafe class MouseButtonEdges
{
    const int Left = 0, Release = 0, Press = 1;
    // far more than a frame can bring; on overflow the newest edges are dropped
    const int Capacity = 64;

    // fed by GLFW's mouse callback, one per process (the one window's)
    static readonly bool[] Pressed = new bool[Capacity];
    static readonly Vector2[] At = new Vector2[Capacity];
    static int _head, _count;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    /// <summary>True once the callback is in place: the edges come from here, not from raylib's frame state.</summary>
    public static bool hooked { get; private set; }

    /// <summary>Chains the callback in front of raylib's on the open window (once); without GLFW's functions, says so and does nothing.</summary>
    public static void Hook()
    {
        if (hooked) return;
        var set = RaylibInternals.glfwSetMouseButtonCallback;
        var window = RaylibInternals.CurrentWindow();
        if (set == IntPtr.Zero || window == IntPtr.Zero)
        {
            Log.Info($"mouse presses are read once a frame: a click shorter than a frame may be missed ({RaylibInternals.missing ?? "no window"})");
            return;
        }
        var swap = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)set;
        _raylibCallback = swap(window, &OnButton);
        hooked = true;
    }

    /// <summary>The oldest edge not yet taken: whether it is a press, and where the pointer was; false when none waits.</summary>
    public static bool TryPeek(out bool press, out Vector2 at)
    {
        press = false;
        at = default;
        if (_count == 0) return false;
        press = Pressed[_head];
        at = At[_head];
        return true;
    }

    public static void Drop()
    {
        if (_count == 0) return;
        _head = (_head + 1) % Capacity;
        _count--;
    }

    // GLFW calls this on the main thread while raylib polls the window's events.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
        if (button != Left || action is not (Press or Release) || _count == Capacity) return;
        int slot = (_head + _count) % Capacity;
        Pressed[slot] = action == Press;
        // raylib has taken the motion before this event already: this is where the button went down or up
        At[slot] = RL.GetMousePosition();
        _count++;
    }
}
