using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>
/// Shows part of the window's back buffer on screen without swapping the whole picture
/// (GLX_MESA_copy_sub_buffer): a frame in which little changed then costs the window system that
/// little, rather than every pixel of the window (at 3840 × 2160, 33 MB a frame). Where the
/// extension or GLX is missing (other drivers, other systems) <see cref="Available"/> is false and
/// every picture is swapped whole. Main thread, with the window's context current.
/// The driver's back buffer keeps the size it had at the last swap; a window that changed size since
/// (full screen at launch, a resize the window system made before the toolkit heard of it) can make
/// the X server refuse the copy. Xlib's default answer to that is to end the process, so the copies
/// run under an error handler of their own and a refusal is answered with a whole swap instead.
/// </summary>
internal static unsafe class GlxSubBuffer
{
    // entry points of the process's GL library, looked up once
    static bool _resolved;
    static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;
    static delegate* unmanaged<IntPtr> _currentDisplay;
    static delegate* unmanaged<nuint> _currentDrawable;
    static delegate* unmanaged<IntPtr, int, int> _sync;
    static delegate* unmanaged<IntPtr, IntPtr> _setErrorHandler;
    // filled by the handler while copies run; Xlib calls it on this thread, inside the copy or the sync
    static int _refused;
    static byte _refusedCode, _refusedRequest, _refusedMinor;
    static IntPtr _previousHandler, _display;

    // for the window tests: every copy asks for more than the driver's picture holds, as after a size change it has not caught up with
    static readonly int Oversize = Environment.GetEnvironmentVariable(RaylibRenderer.OversizedCopyVariable) == "1" ? 1 << 14 : 0;

    public static bool Available { get { Resolve(); return _copy != null; } }

    /// <summary>Starts a run of <see cref="Copy"/> calls; <see cref="EndCopies"/> says whether the X server took them all.</summary>
    public static void BeginCopies()
    {
        _display = _currentDisplay();
        _refused = 0;
        if (_display != IntPtr.Zero) _previousHandler = _setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int>)&OnError);
    }

    /// <summary>Copies the region (GL window coordinates: x, y from the bottom-left corner) of the back buffer to the screen.</summary>
    public static void Copy(int x, int y, int width, int height)
    {
        var drawable = _currentDrawable();
        if (_display == IntPtr.Zero || drawable == 0) return;
        _copy(_display, drawable, x, y, width + Oversize, height); // flushes GL first, as a swap does
    }

    /// <summary>
    /// Waits for the server's answer to the copies and puts the earlier error handler back: true when
    /// every copy was taken, false (with <paramref name="reason"/>) when one was refused.
    /// </summary>
    public static bool EndCopies(out string reason)
    {
        reason = null;
        if (_display == IntPtr.Zero) return true;
        _sync(_display, 0);
        _setErrorHandler(_previousHandler);
        _display = IntPtr.Zero;
        if (_refused == 0) return true;
        reason = $"X error {_refusedCode} on request {_refusedRequest}.{_refusedMinor}, {_refused} refused";
        return false;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceId;
        public nuint serial;
        public byte errorCode, requestCode, minorCode;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int OnError(IntPtr display, XErrorEvent* e)
    {
        if (_refused++ == 0) { _refusedCode = e->errorCode; _refusedRequest = e->requestCode; _refusedMinor = e->minorCode; }
        return 0;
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
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var handler)) return;
        _sync = (delegate* unmanaged<IntPtr, int, int>)sync;
        _setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)handler;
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
