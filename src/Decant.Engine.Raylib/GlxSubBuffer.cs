using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>
/// Shows part of the window's back buffer on screen without swapping the whole picture
/// (GLX_MESA_copy_sub_buffer): a frame in which little changed then costs the window system that
/// little, rather than every pixel of the window (at 3840 × 2160, 33 MB a frame). Where the
/// extension or GLX is missing (other drivers, other systems) <see cref="Available"/> is false and
/// every picture is swapped whole. Main thread, with the window's context current.
/// </summary>
internal static unsafe class GlxSubBuffer
{
    // entry points of the process's GL library, looked up once
    static bool _resolved;
    static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;
    static delegate* unmanaged<IntPtr> _currentDisplay;
    static delegate* unmanaged<nuint> _currentDrawable;

    public static bool Available { get { Resolve(); return _copy != null; } }

    /// <summary>Copies the region (GL window coordinates: x, y from the bottom-left corner) of the back buffer to the screen.</summary>
    public static void Copy(int x, int y, int width, int height)
    {
        var display = _currentDisplay();
        var drawable = _currentDrawable();
        if (display == IntPtr.Zero || drawable == 0) return;
        _copy(display, drawable, x, y, width, height); // flushes GL first, as a swap does
    }

    static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress)) return;
        _currentDisplay = (delegate* unmanaged<IntPtr>)display;
        _currentDrawable = (delegate* unmanaged<nuint>)drawable;
        var dpy = _currentDisplay();
        if (dpy == IntPtr.Zero || !HasExtension(((delegate* unmanaged<IntPtr, int, byte*>)query)(dpy, DefaultScreen(dpy)), "GLX_MESA_copy_sub_buffer")) return;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)((delegate* unmanaged<byte*, IntPtr>)procAddress)(name);
    }

    static int DefaultScreen(IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var f)) return 0;
        return ((delegate* unmanaged<IntPtr, int>)f)(display);
    }

    static bool HasExtension(byte* list, string name)
    {
        if (list == null) return false;
        var all = Marshal.PtrToStringUTF8((IntPtr)list) ?? "";
        return Array.IndexOf(all.Split(' ', StringSplitOptions.RemoveEmptyEntries), name) >= 0;
    }
}
