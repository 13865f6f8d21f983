using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Decant.Engine.Raylib;

/// <summary>
/// GLFW functions that raylib carries inside its library without exporting them, found through the
/// library's own symbol table (Linux builds keep one). Each is zero where it cannot be found (another
/// system, a stripped library, a file that does not match the one loaded): callers then do without.
/// </summary>
static unsafe class RaylibInternals
{
    /// <summary>GLFWmousebuttonfun glfwSetMouseButtonCallback(GLFWwindow*, GLFWmousebuttonfun): main thread only.</summary>
    public static readonly IntPtr glfwSetMouseButtonCallback;
    /// <summary>GLFWwindow* glfwGetCurrentContext(void): the window whose context the calling thread has (raylib's, on the main thread).</summary>
    public static readonly IntPtr glfwGetCurrentContext;
    /// <summary>void glfwPostEmptyEvent(void): wakes the main thread out of its wait for events; any thread may call it.</summary>
    public static readonly IntPtr glfwPostEmptyEvent;

    /// <summary>GLFWwindowrefreshfun glfwSetWindowRefreshCallback(GLFWwindow*, GLFWwindowrefreshfun): main thread only.</summary>
    public static readonly IntPtr glfwSetWindowRefreshCallback;

    /// <summary>The window raylib made, its context current on this (the main) thread; zero when there is none or GLFW's functions are missing.</summary>
    public static IntPtr CurrentWindow() =>
        glfwGetCurrentContext == IntPtr.Zero ? IntPtr.Zero : ((delegate* unmanaged[Cdecl]<IntPtr>)glfwGetCurrentContext)();

    /// <summary>Why nothing was found, or null.</summary>
    public static readonly string missing;

    const string Anchor = "InitWindow";

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo { public IntPtr fileName, fileBase, symbolName, symbolAddress; }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, out DlInfo info);

    static RaylibInternals()
    {
        try
        {
            var found = Resolve(out missing, Anchor, nameof(glfwSetMouseButtonCallback), nameof(glfwPostEmptyEvent), nameof(glfwGetCurrentContext), nameof(glfwSetWindowRefreshCallback));
            if (found == null) return;
            glfwSetMouseButtonCallback = found[1];
            glfwPostEmptyEvent = found[2];
            glfwGetCurrentContext = found[3];
            glfwSetWindowRefreshCallback = found[4];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            missing = e.Message;
        }
    }

    /// <summary>The addresses of <paramref name="names"/> in the loaded raylib, or null with the reason.</summary>
    static IntPtr[] Resolve(out string why, params string[] names)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || !BitConverter.IsLittleEndian) { why = "only read on 64-bit Linux"; return null; }
        if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library)) { why = "raylib is not loaded"; return null; }
        var anchor = NativeLibrary.GetExport(library, Anchor);
        if (DlAddr(anchor, out var info) == 0 || info.fileName == IntPtr.Zero) { why = "the library's file is not known"; return null; }
        var path = Marshal.PtrToStringUTF8(info.fileName);

        using var file = File.OpenHandle(path);
        Span<byte> header = stackalloc byte[64];
        RandomAccess.Read(file, header, 0);
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1) { why = "not a 64-bit ELF library"; return null; }
        long sections = BitConverter.ToInt64(header[0x28..]);
        int entrySize = BitConverter.ToUInt16(header[0x3A..]), count = BitConverter.ToUInt16(header[0x3C..]);
        var table = new byte[entrySize * count];
        RandomAccess.Read(file, table, sections);
        for (int i = 0; i < count; i++)
        {
            var s = table.AsSpan(i * entrySize, entrySize);
            if (BitConverter.ToUInt32(s[4..]) != 2) continue; // the full symbol table, locals included
            var symbols = ReadSection(file, s);
            var strings = ReadSection(file, table.AsSpan((int)BitConverter.ToUInt32(s[40..]) * entrySize, entrySize));
            var addresses = Find(symbols, strings, names, info.fileBase);
            // the file on disk must be the image in memory: the exported anchor is where the table says
            if (addresses[0] != anchor) { why = "the library's symbol table does not match the loaded library"; return null; }
            for (int n = 1; n < names.Length; n++)
                if (addresses[n] == IntPtr.Zero) { why = $"{names[n]} is not in the library"; return null; }
            return addresses;
        }
        why = "the library keeps no symbol table";
        return null;
    }

    static byte[] ReadSection(Microsoft.Win32.SafeHandles.SafeFileHandle file, ReadOnlySpan<byte> header)
    {
        var data = new byte[BitConverter.ToInt64(header[32..])];
        RandomAccess.Read(file, data, BitConverter.ToInt64(header[24..]));
        return data;
    }

    static IntPtr[] Find(byte[] symbols, byte[] strings, string[] names, IntPtr fileBase)
    {
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n + "\0")).ToArray();
        var found = new IntPtr[names.Length];
        for (int at = 0; at + 24 <= symbols.Length; at += 24)
        {
            var sym = symbols.AsSpan(at, 24);
            if ((sym[4] & 0xF) != 2) continue; // functions only
            long value = BitConverter.ToInt64(sym[8..]);
            int name = (int)BitConverter.ToUInt32(sym);
            if (value == 0 || name <= 0 || name >= strings.Length) continue;
            var text = strings.AsSpan(name);
            for (int n = 0; n < wanted.Length; n++)
                if (found[n] == IntPtr.Zero && text.StartsWith(wanted[n])) found[n] = fileBase + (nint)value;
        }
        return found;
    }
}
