using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>
/// The X display the window opens on (Linux). It checks what raylib needs before raylib is asked
/// (raylib crashes when its window cannot be made) and holds its own connection while the window
/// opens: an X server left with no client resets, and a window opening during the reset fails. It
/// also turns a lost connection, which Xlib answers by ending the process, into a reported end.
/// </summary>
public sealed unsafe class XDisplay : IDisposable
{
    // Xlib's error handlers are one per process, as is the display connection they watch: so are these
    /// <summary>
    /// Told when the display is lost (the reason, and whether the window was still opening). It must
    /// end the process: Xlib ends it anyway when this returns. Set before the window opens.
    /// </summary>
    public static Action<string, bool> lost;

    static IntPtr _x11;
    static bool _watching;
    /// <summary>True while the window is being made: a loss then means "no display", not a crash.</summary>
    internal static volatile bool opening;

    IntPtr _connection;

    XDisplay(IntPtr connection) => _connection = connection;

    static bool Checked => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// The display, held open, or null with the reason when no window can be made on it: an X display
    /// that answers (this build of raylib draws through X11, so DISPLAY must be set even under
    /// Wayland), with the GLX extension, and an OpenGL library. Elsewhere than Linux nothing is
    /// checked and nothing is held.
    /// </summary>
    public static XDisplay TryOpen(out string reason)
    {
        reason = null;
        if (!Checked) return new XDisplay(IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11, e.g. XWayland)";
            return null;
        }
        // kept loaded: the lost-connection handler lives in it for the whole run
        if (_x11 == IntPtr.Zero && !NativeLibrary.TryLoad("libX11.so.6", out _x11))
        {
            reason = "libX11 is not installed";
            return null;
        }
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(_x11, "XOpenDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            reason = $"the X display {display} cannot be opened";
            return null;
        }
        var held = new XDisplay(connection);
        // Without GLX there is no OpenGL on this display, and the window set-up would crash.
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(_x11, "XQueryExtension");
        int opcode, firstEvent, firstError, hasGlx;
        fixed (byte* name = "GLX\0"u8) hasGlx = query(connection, name, &opcode, &firstEvent, &firstError);
        reason = hasGlx == 0 ? $"the X display {display} has no GLX extension (no OpenGL on it)" : GlxShortfall(connection, display);
        if (reason == null) return held;
        held.Dispose();
        return null;
    }

    /// <summary>From now on a lost X connection is told to <see cref="lost"/> instead of ending the game without a word.</summary>
    public static void WatchForLoss()
    {
        if (!Checked || _watching || _x11 == IntPtr.Zero) return;
        _watching = true;
        var set = (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)NativeLibrary.GetExport(_x11, "XSetIOErrorHandler");
        set(&OnConnectionLost);
    }

    /// <summary>Why the display's GLX cannot carry the window (no OpenGL library, GLX older than 1.3), or null.</summary>
    static string GlxShortfall(IntPtr connection, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "no OpenGL library (libGL.so.1) is installed";
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var address)) return "the OpenGL library has no GLX";
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)address;
            int major = 0, minor = 0;
            if (version(connection, &major, &minor) == 0) return $"the X display {display} does not answer GLX";
            return major > 1 || major == 1 && minor >= 3 ? null : $"the X display {display} has GLX {major}.{minor}; the window needs 1.3";
        }
        finally { NativeLibrary.Free(gl); }
    }

    /// <summary>The display was lost while the window opened or ran: said, then the process ends here.</summary>
    internal static void Lose(string reason)
    {
        bool whileOpening = opening;
        try { lost?.Invoke(reason, whileOpening); }
        catch
        {
            // nothing may unwind into Xlib or raylib
        }
        _exit(whileOpening ? 3 : 1);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int code);

    // Xlib calls this when a connection to the server breaks; if it returned, Xlib would end the process itself.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnConnectionLost(IntPtr display)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        Lose($"the connection to the X display {name} was lost (the X server ended or went away)");
        return 0;
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
        close(_connection);
        _connection = IntPtr.Zero;
    }
}
