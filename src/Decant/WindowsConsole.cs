using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Decant;

/// <summary>
/// On Windows the game is a windowed program, so no console opens beside it from Explorer; started
/// from a terminal, its tools and log still print there: it attaches to the terminal's console and
/// writes to it, in UTF-8 (the help's dashes and ellipses), where the output was not redirected.
/// Everywhere else this does nothing.
/// </summary>
public static class WindowsConsole
{
    const int StdOutput = -11, StdError = -12;
    const uint AttachParentProcess = 0xFFFFFFFF;
    const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareRead = 1, ShareWrite = 2, OpenExisting = 3;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            // a file or pipe the output was redirected to is kept; only missing streams go to the console
            bool outGiven = Given(StdOutput), errorGiven = Given(StdError);
            bool attached = (!outGiven || !errorGiven) && AttachConsole(AttachParentProcess);
            var utf8 = new UTF8Encoding(false);
            try { Console.OutputEncoding = utf8; }
            catch (IOException)
            {
                // no console to set: a redirected stream still gets UTF-8
                if (outGiven) Console.SetOut(Writer(Console.OpenStandardOutput(), utf8));
                if (errorGiven) Console.SetError(Writer(Console.OpenStandardError(), utf8));
            }
            if (!attached) return;
            // the standard handles of a windowed program stay empty after attaching: point them at the console
            _console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
            if (_console.IsInvalid) return;
            if (!outGiven && SetStdHandle(StdOutput, _console.DangerousGetHandle())) Console.SetOut(Writer(Console.OpenStandardOutput(), utf8));
            if (!errorGiven && SetStdHandle(StdError, _console.DangerousGetHandle())) Console.SetError(Writer(Console.OpenStandardError(), utf8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            // the game runs on without a terminal; crash.log still records a crash
        }
    }

    static TextWriter Writer(Stream stream, Encoding encoding) => TextWriter.Synchronized(new StreamWriter(stream, encoding) { AutoFlush = true });

    static bool Given(int which)
    {
        var handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != 0;
    }

    // the console's handle lives as long as the process writes to it
    static SafeFileHandle _console;

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool AttachConsole(uint processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    static extern SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
