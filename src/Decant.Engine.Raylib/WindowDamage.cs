using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>
/// The window system's word that the window's picture was lost (uncovered, mapped again, moved
/// back on screen): GLFW's refresh callback, which it calls from the window's expose events. The
/// frame loop then presents the picture whole at once, so nothing needs presenting again and again
/// just in case it was lost.
/// </summary>
static unsafe class WindowDamage
{
    // set by GLFW's callback and taken by the frame loop, both on the main thread; one window per process
    static bool _damaged;
    static delegate* unmanaged[Cdecl]<IntPtr, void> _raylibCallback;

    /// <summary>True once the callback is in place.</summary>
    public static bool hooked { get; private set; }

    /// <summary>Chains the callback in front of any the window has (once); without GLFW's functions, says so and does nothing.</summary>
    public static void Hook()
    {
        if (hooked) return;
        var set = RaylibInternals.glfwSetWindowRefreshCallback;
        var window = RaylibInternals.CurrentWindow();
        if (set == IntPtr.Zero || window == IntPtr.Zero)
        {
            Log.Info($"the window's picture is presented again now and then in case the window system lost it ({RaylibInternals.missing ?? "no window"})");
            return;
        }
        var swap = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, void>, delegate* unmanaged[Cdecl]<IntPtr, void>>)set;
        _raylibCallback = swap(window, &OnRefresh);
        hooked = true;
    }

    /// <summary>Whether the picture was lost since the last call.</summary>
    public static bool Take()
    {
        bool was = _damaged;
        _damaged = false;
        return was;
    }

    // GLFW calls this on the main thread while raylib polls the window's events.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRefresh(IntPtr window)
    {
        if (_raylibCallback != null) _raylibCallback(window);
        _damaged = true;
    }
}
