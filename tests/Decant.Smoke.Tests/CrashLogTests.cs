/*
 * Checks where a crash record goes and what happens when it cannot be written. UseDataFolder names
 * the folder first, then Write or Record appends to the log there and returns its path, or null
 * when nothing was recorded.
 */
namespace Decant.Smoke.Tests;

public sealed class CrashLogTests
{
    [Fact]
    public void CrashIsAppendedToTheLogInTheDataFolderOverride()
    {
        // The "data" folder is left uncreated, so recording has to work in a folder that did not
        // exist before.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("decant-crash-").FullName, "data");
        try
        {
            CrashLog.UseDataFolder(dir);
            var path = CrashLog.Write(new InvalidOperationException("the tube pool ran dry"));
            Assert.Equal(Path.Combine(dir, CrashLog.FileName), path);
            var text = File.ReadAllText(path);
            // the record names the version that crashed
            Assert.Contains($"Decant {Repository.Version} crashed: System.InvalidOperationException: the tube pool ran dry", text);
            Assert.Null(CrashLog.Write(new Exception("a second one"))); // the first crash is the one recorded
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true); }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [Fact]
    public void APipeInTheLogsPlaceIsNotWaitedOn()
    {
        if (!OperatingSystem.IsLinux()) return; // named pipes as Linux makes them
        var dir = Directory.CreateTempSubdirectory("decant-crash-").FullName;
        try
        {
            // 0x180 is octal 600, read and write for the owner; C# has no octal literals.
            Assert.Equal(0, mkfifo(Path.Combine(dir, CrashLog.FileName), 0x180));
            CrashLog.UseDataFolder(dir);
            // Opening a pipe for writing normally blocks until somebody reads it. Recording on
            // another task turns such a hang into a failed assertion after ten seconds.
            var record = Task.Run(() => CrashLog.Record("no display available"));
            Assert.True(record.Wait(TimeSpan.FromSeconds(10)), "recording into a pipe never returned");
            Assert.Null(record.Result); // not recorded, and said so on standard error
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void DataFolderIsTheOverrideOrTheUsersDataDirectory()
    {
        // A relative override must come back as an absolute path.
        Assert.Equal(Path.GetFullPath("some/dir"), CrashLog.DataFolder("some/dir"));
        var folder = CrashLog.DataFolder(null);
        Assert.Equal("Decant", Path.GetFileName(folder));
        Assert.True(Path.IsPathRooted(folder));
    }
}
