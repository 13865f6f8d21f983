using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// Reads a folder's entries on Linux straight from the kernel, tens of kilobytes of names a call
/// (getdents64), without an object or a call per entry: a folder of twenty thousand level
/// documents is read in a few milliseconds. Elsewhere, or where the C library lacks the call,
/// <see cref="TryList"/> answers false and the caller lists the folder the usual way.
/// </summary>
static unsafe class FolderEntries
{
    const int ORdOnly = 0, ODirectory = 0x10000, OCloExec = 0x80000;
    const byte DtDir = 4, DtReg = 8;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte* path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "getdents64", SetLastError = true)]
    static extern nint GetDents64(int fd, byte* buffer, nuint size);

    // whether the process's libc lists folders this way: found out once
    static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>What an entry is, as far as the listing tells: a file, a folder, or unknown (a link: ask the file system).</summary>
    public enum Kind { File, Folder, Unknown }

    /// <summary>What is done with each entry: a struct, so the call is made for its type and inlined.</summary>
    public interface IVisitor
    {
        void Entry(ReadOnlySpan<byte> name, Kind kind);
    }

    /// <summary>
    /// Calls <paramref name="visitor"/> with each entry's name (UTF-8, no NUL) and kind; false when
    /// the folder could not be listed this way (nothing was called then). Compiled optimised from
    /// the first call: a launch lists its folders once, long before the runtime's tiering would
    /// reach a loop run once for each of twenty thousand names.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryList<T>(string folder, ref T visitor) where T : struct, IVisitor
    {
        if (_unavailable) return false;
        int fd;
        try
        {
            var path = System.Text.Encoding.UTF8.GetBytes(folder + "\0");
            fixed (byte* p = path) fd = Open(p, ORdOnly | ODirectory | OCloExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
        if (fd < 0) return false;
        try
        {
            var buffer = new byte[64 * 1024];
            fixed (byte* b = buffer)
                while (true)
                {
                    nint n;
                    try { n = GetDents64(fd, b, (nuint)buffer.Length); }
                    catch (EntryPointNotFoundException) { _unavailable = true; return false; }
                    if (n < 0) return false;
                    if (n == 0) return true;
                    // struct linux_dirent64: inode (8), offset (8), record length (2), type (1), name
                    for (nint at = 0; at < n;)
                    {
                        byte* d = b + at;
                        int length = *(ushort*)(d + 16);
                        byte type = d[18];
                        var name = new ReadOnlySpan<byte>(d + 19, length - 19);
                        int end = name.IndexOf((byte)0);
                        if (end >= 0) name = name[..end];
                        visitor.Entry(name, type == DtReg ? Kind.File : type == DtDir ? Kind.Folder : Kind.Unknown);
                        at += length;
                    }
                }
        }
        finally { Close(fd); }
    }
}
