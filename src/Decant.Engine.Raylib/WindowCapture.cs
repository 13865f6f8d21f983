using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// Reads back what the X server shows where the window is (for checks: the picture that reached the
/// screen, whole or region by region, rather than the off-screen frame it came from). Works where
/// nothing covers the window and it lies on the screen, as under Xvfb; null elsewhere.
/// </summary>
internal static unsafe class WindowCapture
{
    const int ZPixmap = 2;
    const ulong AllPlanes = ~0UL;

    /// <summary>The window's pixels as RGBA rows from the top, or null (said in the log).</summary>
    public static byte[] Read(out int width, out int height)
    {
        width = RL.GetRenderWidth();
        height = RL.GetRenderHeight();
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay))
        {
            Log.Warn("the window's picture cannot be read here");
            return null;
        }
        var dpy = ((delegate* unmanaged<IntPtr>)currentDisplay)();
        var root = ((delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(dpy);
        int screenW = ((delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth"))(dpy, 0);
        int screenH = ((delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight"))(dpy, 0);
        var at = RL.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y;
        if (x < 0 || y < 0 || x + width > screenW || y + height > screenH)
        {
            Log.Warn($"the window ({x},{y} {width}×{height}) is not wholly on the {screenW}×{screenH} screen: its picture cannot be read");
            return null;
        }
        var getImage = (delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, ulong, int, byte*>)NativeLibrary.GetExport(x11, "XGetImage");
        var image = getImage(dpy, root, x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == null) { Log.Warn("the window's picture could not be read"); return null; }
        try
        {
            // struct XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44), bpp = *(int*)(image + 48);
            if (bpp != 32) { Log.Warn($"the screen has {bpp} bits a pixel: its picture is not read"); return null; }
            var rgba = new byte[width * height * 4];
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    byte* p = data + row * stride + col * 4; // little-endian 0x00RRGGBB
                    int i = (row * width + col) * 4;
                    rgba[i] = p[2]; rgba[i + 1] = p[1]; rgba[i + 2] = p[0]; rgba[i + 3] = 255;
                }
            return rgba;
        }
        finally { ((delegate* unmanaged<byte*, int>)NativeLibrary.GetExport(x11, "XDestroyImage"))(image); }
    }
}
