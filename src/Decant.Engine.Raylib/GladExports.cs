using System.Runtime.InteropServices;

namespace Decant.Engine.Raylib;

/// <summary>
/// GL entry points rlgl does not wrap, read from the GL loader's function table inside the raylib
/// library: each glad_gl* export is a variable holding the function's address once GL is loaded.
/// Some builds do not export the table; callers then do without.
/// </summary>
internal static class GladExports
{
    const uint GlSampleBuffers = 0x80A8;

    /// <summary>
    /// Whether the window's own framebuffer is single-sampled, so that a finished frame can be
    /// copied into it with a framebuffer blit (a blit into a multisampled one is refused). False
    /// where that cannot be told. Call with the window's framebuffer bound.
    /// </summary>
    public static unsafe bool WindowIsSingleSampled()
    {
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)Function("glad_glGetIntegerv");
        if (getIntegerv == null) return false;
        int sampleBuffers = 1;
        getIntegerv(GlSampleBuffers, &sampleBuffers);
        return sampleBuffers == 0;
    }

    /// <summary>The function's address, or zero where the library or the export is missing.</summary>
    public static IntPtr Function(string name)
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            return Marshal.ReadIntPtr(NativeLibrary.GetExport(lib, name));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return IntPtr.Zero;
        }
    }
}
