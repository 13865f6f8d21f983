using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Decant.Smoke.Tests;

/// <summary>
/// The build a player downloads: published for linux-x64 as the README says, then started on a
/// display of its own with no .NET on PATH, as on a machine without the SDK.
/// </summary>
[Collection("window")]
public class PublishedBuildTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("decant-published-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void The_published_build_starts_without_dotnet_and_saves_in_the_players_data_folder()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        var output = Path.Combine(_root, "Decant");
        var publish = Run("dotnet", new[] { "publish", Path.Combine(Repository.Root, "src", "Decant"), "-c", "Release", "-r", "linux-x64", "-o", output },
            TimeSpan.FromMinutes(15), env => { });
        Assert.True(publish.ExitCode == 0, publish.ToString());
        Assert.DoesNotContain("warning IL", publish.Output);
        Assert.True(File.Exists(Path.Combine(output, "THIRD-PARTY-NOTICES.md")), "the notices are not in the build");
        Assert.True(File.Exists(Path.Combine(output, "assets", "Levels", "0000.json")), "the levels are not in the build");
        // The catalogue's chart belongs to the authors' tool, not to what players run.
        Assert.Empty(Directory.GetFiles(output, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f).Contains("Skia", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).Contains("HarfBuzz", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).Contains("ScottPlot", StringComparison.OrdinalIgnoreCase)));

        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        // Xvfb picks a free display itself and tells its number (-displayfd 1: on its standard output).
        var xvfbStart = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) xvfbStart.ArgumentList.Add(a);
        using var xvfb = Process.Start(xvfbStart)!;
        xvfb.ErrorDataReceived += (_, _) => { }; // drained, so a chatty server never blocks on a full pipe
        xvfb.BeginErrorReadLine();
        try
        {
            var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            string display = ":" + number.Trim();
            RunResult run = null;
            // a loaded machine's X server now and then refuses a client that starts: one more try then
            for (int attempt = 0; attempt < 2 && (run == null || run.All.Contains("Failed to open display", StringComparison.Ordinal)); attempt++)
                run = Run(Path.Combine(output, "Decant"), new[] { "--quit-when-ready", "--frames", "3000" }, TimeSpan.FromSeconds(120), env =>
                {
                    env.Clear();
                    env["PATH"] = "";
                    env["HOME"] = home;
                    env["DISPLAY"] = display;
                });
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches(@"ready after \d+ ms", run.Output); // its first interactive frame
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Decant", "state.db")), "no save in ~/.local/share/Decant:\n" + run);
        }
        finally { xvfb.Kill(); xvfb.WaitForExit(); }
    }

    static RunResult Run(string program, string[] args, TimeSpan timeOut, Action<IDictionary<string, string>> environment)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment(psi.Environment);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeOut))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeOut}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, output.ToString(), errors.ToString());
    }
}
