using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Decant.Engine.Platform;

/// <summary>
/// Reads a document that must be a plain file, and never more of it than a bound. A link to a
/// device (/dev/zero never ends), a pipe (a plain open waits for a writer for good) or a socket
/// in a document's place is refused unread, with the reason.
/// </summary>
public static unsafe class RegularFile
{
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000, EmptyPath = 0x1000;
    const uint WantType = 0x1, WantSize = 0x200;
    const int TypeMask = 0xF000, Regular = 0x8000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatX(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>The file's bytes; null with <paramref name="refusal"/> (a sentence part: "it is …") when it is no regular file, holds more than <paramref name="maxBytes"/> or cannot be read.</summary>
    public static byte[] TryRead(string path, long maxBytes, out string refusal) => TryRead(path, maxBytes, out refusal, out _);

    /// <param name="tooLarge">The refusal is the size alone: the file is a regular one holding more than <paramref name="maxBytes"/>.</param>
    public static byte[] TryRead(string path, long maxBytes, out string refusal, out bool tooLarge)
    {
        refusal = null;
        tooLarge = false;
        try
        {
            using var stream = OpenRegular(path, out long size, out refusal);
            if (stream == null) return null;
            if (size > maxBytes) { refusal = TooLarge(size, maxBytes); tooLarge = true; return null; }
            // one byte past the bound tells a file that grew since it was measured
            var buffer = new byte[(int)(size >= 0 ? Math.Min(maxBytes + 1, size + 1) : maxBytes + 1)];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes) { refusal = $"it holds more than the {Kib(maxBytes)} KiB a document may hold"; tooLarge = true; return null; }
            return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = e.Message;
            return null;
        }
    }

    /// <summary>The same as text (UTF-8, or the encoding its byte order mark names).</summary>
    public static string TryReadText(string path, long maxBytes, out string refusal) => TryReadText(path, maxBytes, out refusal, out _);

    public static string TryReadText(string path, long maxBytes, out string refusal, out bool tooLarge)
    {
        var bytes = TryRead(path, maxBytes, out refusal, out tooLarge);
        if (bytes == null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"it is N bytes, more than the K KiB a document may hold".</summary>
    public static string TooLarge(long size, long maxBytes) => $"it is {size} bytes, more than the {Kib(maxBytes)} KiB a document may hold";

    static long Kib(long bytes) => bytes / 1024;

    /// <summary>An open stream on the file with its size, or null and why when it is not a regular file.</summary>
    static FileStream OpenRegular(string path, out long size, out string refusal)
    {
        refusal = null;
        size = -1;
        if (!OperatingSystem.IsLinux())
        {
            var stream = File.OpenRead(path);
            size = stream.Length;
            return stream;
        }
        // a non-blocking open returns at once on a pipe, where a plain one would wait; the type is read from the open file itself
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) return File.OpenRead(path); // missing, forbidden …: the runtime says why in its own words
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        byte* info = stackalloc byte[256];
        new Span<byte>(info, 256).Clear();
        if (StatX(fd, "", EmptyPath, WantType | WantSize, info) == 0)
        {
            int mode = *(ushort*)(info + 28);
            if ((mode & TypeMask) != Regular)
            {
                handle.Dispose();
                refusal = $"it is not a regular file but {KindOf(mode)}";
                return null;
            }
            size = *(long*)(info + 40);
        }
        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    static string KindOf(int mode) => (mode & TypeMask) switch
    {
        0x1000 => "a pipe",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "something else",
    };
}
