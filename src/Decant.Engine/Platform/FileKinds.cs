using System.Runtime.InteropServices;

namespace Decant.Engine.Platform;

/// <summary>
/// Tells a pipe (or a terminal, a socket) from a plain file, which the file APIs do not: both report
/// length 0, and opening a pipe to read waits for a writer for good. Only Linux is checked.
/// </summary>
public static class FileKinds
{
    const int ReadOnly = 0, NonBlocking = 0x800, SeekEnd = 2;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "lseek")]
    static extern long Seek(int fd, long offset, int whence);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    /// <summary>True when <paramref name="path"/> is something a read could block on: it cannot seek.</summary>
    public static bool IsPipe(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        // a non-blocking open of a pipe returns at once, where a plain open would wait
        int fd = Open(path, ReadOnly | NonBlocking);
        if (fd < 0) return false;
        try { return Seek(fd, 0, SeekEnd) < 0; }
        finally { Close(fd); }
    }
}
