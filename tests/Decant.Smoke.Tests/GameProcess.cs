using System.Diagnostics;
using System.Text;

namespace Decant.Smoke.Tests;

/// <summary>What a run of the game printed and how it ended.</summary>
public sealed record RunResult(int ExitCode, string Output, string Errors)
{
    public string All => Output + Errors;
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Errors}";
}

/// <summary>
/// Runs the built game (Decant.dll beside the tests) as a separate process, under Xvfb when asked,
/// and kills it if it outlives the time-out.
/// </summary>
public static class GameProcess
{
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(90);
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Decant.dll");
    /// <summary>The art and sound cache of these runs: never the user's own.</summary>
    public static readonly string CacheDir = Path.Combine(Path.GetTempPath(), $"decant-smoke-cache-{Environment.ProcessId}");

    /// <summary>The game without a window (or not needing one).</summary>
    public static RunResult Run(params string[] args) => Start(null, args, _ => { });

    /// <summary>The game with a display: Xvfb when installed, else the desktop's own.</summary>
    public static RunResult RunInWindow(params string[] args) => RunInWindowWith(null, args);

    /// <summary>The same, with these environment variables set for the game.</summary>
    public static RunResult RunInWindowWith(IReadOnlyDictionary<string, string> variables, params string[] args)
    {
        // xvfb-run's automatic display number races with any other xvfb-run on the machine; take a
        // random one and try again when the window could not reach its display.
        RunResult result = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            result = Start(Display.XvfbRun, args, env => { foreach (var (k, v) in variables ?? new Dictionary<string, string>()) env[k] = v; });
            bool lostDisplay = result.All.Contains("Failed to open display", StringComparison.Ordinal) || result.All.Contains("already active", StringComparison.Ordinal)
                || result.All.Contains("Xvfb failed to start", StringComparison.Ordinal);
            // A window dying as it opens (a signal exit) is no reason to try again: xvfb-run's server
            // resets when its last client leaves, and the window must open through that.
            if (!lostDisplay) return result;
        }
        return result;
    }

    /// <summary>The game without a window, with changes to its environment.</summary>
    public static RunResult RunWith(Action<IDictionary<string, string>> environment, params string[] args) => Start(null, args, environment);

    /// <summary>The game with DISPLAY and WAYLAND_DISPLAY taken away.</summary>
    public static RunResult RunWithoutDisplay(params string[] args) =>
        Start(null, args, env => { env.Remove("DISPLAY"); env.Remove("WAYLAND_DISPLAY"); });

    static RunResult Start(string xvfbRun, string[] args, Action<IDictionary<string, string>> environment)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (xvfbRun != null)
        {
            psi.FileName = xvfbRun;
            // 1000 and up: the sound tests of the game test project take their displays below that.
            string server = Random.Shared.Next(1000, 3000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-n", server, "-s", "-screen 0 1280x1024x24", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(GameDll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DECANT_CACHE_DIR"] = CacheDir;
        // Never the player's own save: a run without --data-dir keeps its progress (and the window's
        // kept place and size) in a folder of its own, unless the test chooses one.
        var dataHome = Directory.CreateTempSubdirectory("decant-smoke-home-").FullName;
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        environment(psi.Environment);
        try { return Wait(psi, args); }
        finally { try { Directory.Delete(dataHome, recursive: true); } catch (IOException) { } }
    }

    static RunResult Wait(ProcessStartInfo psi, string[] args)
    {
        using var process = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeOut))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the game did not finish within {TimeOut.TotalSeconds} s: {string.Join(' ', args)}\n{errors}");
        }
        process.WaitForExit(); // drains the redirected streams
        return new RunResult(process.ExitCode, output.ToString(), errors.ToString());
    }
}
