using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Decant.Smoke.Tests;

/// <summary>
/// The build a player downloads: published for linux-x64 as the README says, then started on a
/// display of its own with no .NET on PATH, as on a machine without the SDK. Its first launch
/// reads the pictures and sounds the build ships instead of making them, and shows the same board
/// as a first launch of the build without them.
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
        // what the first launch would paint before its board, made by the build itself, for itself only
        var prepared = Path.Combine(output, "prepared");
        var builds = Directory.Exists(prepared) ? Directory.GetDirectories(prepared) : Array.Empty<string>();
        Assert.True(builds.Length == 1 && Path.GetFileName(builds[0]).StartsWith("build-", StringComparison.Ordinal), "no prepared/build-… folder in the build:\n" + publish);
        var shipped = Directory.GetFiles(builds[0]).Select(Path.GetFileName).ToArray();
        foreach (var kind in new[] { "background-", "tube-", "effect-", "icon-", "ui-", "font-", "effects.bin" })
            Assert.True(shipped.Any(f => f.StartsWith(kind, StringComparison.Ordinal)), $"prepared/ holds no {kind} file: {string.Join(", ", shipped)}");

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
            // the board at its first interactive frame, on a scripted clock so that both launches draw the same frames
            RunResult FirstLaunch(string home, string shot)
            {
                Directory.CreateDirectory(home);
                RunResult run = null;
                // a loaded machine's X server now and then refuses a client that starts: one more try then
                for (int attempt = 0; attempt < 2 && (run == null || run.All.Contains("Failed to open display", StringComparison.Ordinal)); attempt++)
                    run = Run(Path.Combine(output, "Decant"), new[] { "--quit-when-ready", "--frames", "3000", "--fixed-step", "--seed", "5", "--screenshot", shot }, TimeSpan.FromSeconds(120), env =>
                    {
                        env.Clear();
                        env["PATH"] = "";
                        env["HOME"] = home;
                        env["DISPLAY"] = display;
                    });
                Assert.True(run.ExitCode == 0, run.ToString());
                Assert.Matches(@"ready after \d+ ms", run.Output); // its first interactive frame
                return run;
            }
            string shippedShot = Path.Combine(_root, "shipped.png"), paintedShot = Path.Combine(_root, "painted.png");
            var first = FirstLaunch(home, shippedShot);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Decant", "state.db")), "no save in ~/.local/share/Decant:\n" + first);
            Assert.Matches(@"start-up art and sound: \d+ files from the shipped folder [^,]*prepared[^,]*, 0 from the cache, 0 made", first.All);
            Assert.DoesNotContain("not usable", first.All);
            // nor was anything painted later before the board (it would be kept in the player's cache); the music comes after the board
            var userCache = Path.Combine(home, ".cache", "Decant");
            var kept = Directory.Exists(userCache) ? Directory.GetFiles(userCache, "*.bin", SearchOption.AllDirectories).Select(Path.GetFileName).ToArray() : Array.Empty<string>();
            Assert.True(kept.All(f => f.StartsWith("music16-", StringComparison.Ordinal)), "the first launch made " + string.Join(", ", kept));

            // without the shipped folder the same first launch paints it all, and shows the same board
            Directory.Move(prepared, prepared + "-aside");
            var painted = FirstLaunch(Path.Combine(_root, "home-painted"), paintedShot);
            Assert.Matches(@"start-up art and sound: 0 files from the shipped folder[^,]*, 0 from the cache, [1-9]\d* made", painted.All);
            Assert.Equal(File.ReadAllBytes(paintedShot), File.ReadAllBytes(shippedShot));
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
