using System.Diagnostics;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// The data folder on a read-only mount (a mount namespace of its own, where the machine allows
/// one): the game plays the stored progress, says it cannot save, and leaves the folder as it was.
/// </summary>
public sealed class ReadOnlyFolderTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-rofolder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_save_in_a_read_only_folder_is_played_read_only_and_left_as_it_was()
    {
        var made = GameProcess.Run("--headless", "--data-dir", _dir, "--frames", "90", "--level", "41", "--drops", "77");
        Assert.Equal(0, made.ExitCode);
        var before = Snapshot();
        Assert.Contains("state.db", before.Keys);

        var unshare = Decant.Engine.Platform.ProgramPath.Find("unshare");
        if (unshare == null || !OperatingSystem.IsLinux()) { output.WriteLine("skipped: no unshare here"); return; }
        var psi = new ProcessStartInfo(unshare) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string dll = Path.Combine(AppContext.BaseDirectory, "Decant.dll");
        foreach (var a in new[] { "-m", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec dotnet \"$1\" --headless --data-dir \"$0\" --frames 90", _dir, dll })
            psi.ArgumentList.Add(a);
        psi.Environment["DECANT_CACHE_DIR"] = GameProcess.CacheDir; // never the user's own cache
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "the game did not finish");
        string all = stdout.Result + stderr.Result;
        output.WriteLine(all);
        if (p.ExitCode != 0 && all.Contains("mount", StringComparison.Ordinal) && !all.Contains("Decant", StringComparison.Ordinal))
        {
            output.WriteLine("skipped: this machine allows no private read-only mount");
            return;
        }

        Assert.Equal(0, p.ExitCode);
        Assert.Contains("its progress is loaded read-only", all);
        Assert.Contains("progress cannot be saved this run", all);
        Assert.Equal(before, Snapshot()); // not a byte changed, nothing moved aside
    }

    Dictionary<string, string> Snapshot() => Directory.GetFiles(_dir).ToDictionary(
        f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
}
