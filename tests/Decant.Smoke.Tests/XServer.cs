using System.Diagnostics;

namespace Decant.Smoke.Tests;

/// <summary>
/// An X server of a test's own (Xvfb on a free display number), for what xvfb-run cannot do: a
/// display without GLX, a server killed under the game, events sent from outside by xdotool. Like
/// xvfb-run's it resets when its last client leaves (no -noreset), as a desktop's server may.
/// </summary>
public sealed class XServer : IDisposable
{
    readonly Process _process;
    public readonly string display;

    XServer(Process process, int number) { _process = process; display = ":" + number; }

    /// <summary>A display number with no server (no socket) at the moment.</summary>
    public static int FreeNumber()
    {
        for (int tries = 0; ; tries++)
        {
            int n = Random.Shared.Next(3000, 6000);
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock") || tries > 50) return n;
        }
    }

    /// <summary>A running server with these extra arguments, or null when Xvfb is not installed or would not start.</summary>
    public static XServer TryStart(params string[] extra)
    {
        if (Display.Xvfb == null || !OperatingSystem.IsLinux()) return null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int n = FreeNumber();
            var psi = new ProcessStartInfo(Display.Xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extra)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (int i = 0; i < 100 && !p.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XServer(p, n);
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        return null;
    }

    /// <summary>The game's environment on this display only.</summary>
    public void Use(IDictionary<string, string> environment)
    {
        environment.Remove("WAYLAND_DISPLAY");
        environment["DISPLAY"] = display;
    }

    /// <summary>Ends the server at once, as a crashing one would.</summary>
    public void Kill()
    {
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
    }

    readonly List<Process> _clients = new();

    /// <summary>Starts a long-running X client (a window manager, say) on this display; it ends with the server.</summary>
    public void Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        _clients.Add(p);
    }

    /// <summary>Runs an X client (xdotool, say) on this display; its output, or throws when it fails.</summary>
    public string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            try { if (!c.HasExited) c.Kill(); } catch (InvalidOperationException) { }
            c.Dispose();
        }
        Kill();
        _process.Dispose();
    }
}
