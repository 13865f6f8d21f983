using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>
/// Writes an exception that ends the game to crash.log in the data folder and to the console.
/// Installed first thing, so a crash anywhere leaves a record and a non-zero exit code.
/// </summary>
public static class CrashLog
{
    public const string FileName = "crash.log";
    public const int ExitCode = 1;

    // a crash ends the whole process: one record for it
    static string _dataDir;
    static int _written;

    /// <summary>Where crash.log goes: <paramref name="dataDir"/>, or the default data folder when null.</summary>
    public static void UseDataFolder(string dataDir) => _dataDir = dataDir;

    /// <summary>Catches exceptions no code handled, on any thread; <paramref name="dataDir"/> may be null (the default folder).</summary>
    public static void Install(string dataDir)
    {
        UseDataFolder(dataDir);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Write(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));
            // Exit here rather than let the runtime abort, so the exit code says "crashed", not a signal.
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>The writable data folder: the override, else XDG_DATA_HOME (absolute) or ~/.local/share on Linux,
    /// the local application data folder elsewhere; plus "Decant".</summary>
    public static string DataFolder(string overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return Decant.Engine.Platform.DataFolder.DefaultRoot;
    }

    /// <summary>Records the crash once (the first exception wins); returns the log's path, or null when it could not be written.</summary>
    public static string Write(Exception e) => WriteReason(e.ToString());

    /// <summary>Records a crash that has a reason rather than an exception (the display lost, say), once like <see cref="Write"/>.</summary>
    public static string WriteReason(string reason)
    {
        if (Interlocked.Exchange(ref _written, 1) == 1) return null;
        var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss zzz} {GameVersion.title} crashed: {reason}{Environment.NewLine}";
        Console.Error.WriteLine(text);
        return Append(text, "The crash");
    }

    /// <summary>Records why the game could not start (no display, say), without an exception; returns the log's path or null.</summary>
    public static string Record(string reason) =>
        Append($"{DateTime.Now:yyyy-MM-dd HH:mm:ss zzz} {GameVersion.title} could not start: {reason}{Environment.NewLine}", "The reason");

    static string Append(string text, string what)
    {
        try
        {
            var dir = DataFolder(_dataDir);
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, FileName);
            // a pipe in the log's place would hold the game until something read it
            if (FileKinds.IsPipe(path)) throw new IOException($"{path} is not a plain file");
            File.AppendAllText(path, text + Environment.NewLine);
            Console.Error.WriteLine($"{what} was recorded in {path}");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"{what} could not be recorded: {io.Message}");
            return null;
        }
    }
}
