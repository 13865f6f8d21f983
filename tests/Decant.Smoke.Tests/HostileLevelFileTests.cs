using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// A level file that is no plain file, through the executable: a named pipe held --validate and
/// --solve for good, and a link to /dev/zero was read without end (out of memory, no board). Each
/// is refused unread, said, and everything else carries on.
/// </summary>
public sealed class HostileLevelFileTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-hostile-level-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo(string path, uint mode);

    /// <summary>Level 0 of a fresh folder as a pipe or a link to a device; its path.</summary>
    string Plant(string kind)
    {
        var levels = Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName;
        var path = Path.Combine(levels, "0000.json");
        if (kind == "pipe") Assert.Equal(0, MakeFifo(path, 0x180));
        else File.CreateSymbolicLink(path, kind);
        return path;
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        { "pipe", "validate", "a pipe" },
        { "pipe", "solve", "a pipe" },
        { "pipe", "play", "a pipe" },
        { "/dev/zero", "validate", "a character device" },
        { "/dev/zero", "solve", "a character device" },
        { "/dev/zero", "play", "a character device" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_file_that_is_no_plain_file_is_refused_unread(string kind, string run, string said)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and devices in a folder are a Linux matter here
        var path = Plant(kind);
        var folder = Path.GetDirectoryName(path)!;

        var result = run switch
        {
            "validate" => GameProcess.Run("--validate", folder),
            "solve" => GameProcess.Run("--solve", path),
            _ => GameProcess.Run("--headless", "--frames", "120", "--data-dir", Path.Combine(_dir, "data"), "--levels", folder),
        };
        output.WriteLine(result.ToString());

        Assert.Contains("not a regular file but " + said, result.All);
        Assert.DoesNotContain("OutOfMemory", result.All);
        Assert.Equal(run switch { "validate" => 1, "solve" => 2, _ => 0 }, result.ExitCode);
        // the game plays on: the broken level's place is taken by a board it can deal
        if (run == "play") Assert.Contains("is replaced by", result.All);
    }
}
