/*
 * Runs the game against three kinds of unusable display: no variables at all, a number with no
 * server behind it, and a server started without GLX. Each case sets DISPLAY for the child process
 * only, then looks for the same reason in the error output and in crash.log. The nested server
 * class starts Xvfb, waits for its socket and stops it when the test ends.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// Where no window can be made, the game says so and exits with code 3, the reason also in
/// crash.log, and never dies inside the window set-up.
/// </summary>
[Collection("window")]
public sealed class NoDisplayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Passed as --data-dir, so crash.log lands here; xunit makes a new instance for each case, so
    /// no case reads another's log.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("decant-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("none", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("gone", "cannot be opened")]
    [InlineData("without GLX", "has no GLX extension")]
    public void The_game_exits_with_code_3_and_records_why(string display, string reason)
    {
        using var server = display == "without GLX" ? XServerWithoutGlx.TryStart() : null;
        // Returning early counts as a pass; it also guarantees that server is not null in the
        // switch below.
        if (display == "without GLX" && server == null)
        {
            output.WriteLine("skipped: Xvfb is not installed or would not start");
            return;
        }
        string value = display switch { "none" => null, "gone" => ":" + XServerWithoutGlx.FreeNumber(), _ => server.display };

        var result = GameProcess.RunWith(env =>
        {
            // Removed in every case, or a Wayland desktop could still give the game a window.
            env.Remove("WAYLAND_DISPLAY");
            if (value == null) env.Remove("DISPLAY"); else env["DISPLAY"] = value;
        }, "--frames", "5", "--data-dir", _dir);
        output.WriteLine(result.ToString());

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("no display available: ", result.Errors);
        Assert.Contains(reason, result.Errors);
        var log = File.ReadAllText(Path.Combine(_dir, "crash.log"));
        Assert.Contains("could not start: no display available: ", log);
        Assert.Contains(reason, log);
    }

    /// <summary>An X server of our own with the GLX extension switched off: a display with no OpenGL.</summary>
    sealed class XServerWithoutGlx : IDisposable
    {
        readonly Process _process;
        public readonly string display;

        XServerWithoutGlx(Process process, int number) { _process = process; display = ":" + number; }

        /// <summary>A display number with no server (no socket) at the moment.</summary>
        public static int FreeNumber()
        {
            for (int tries = 0; ; tries++)
            {
                // Draws 3000 to 5999, clear of the 1000 to 2999 that GameProcess gives xvfb-run.
                // After 51 failed tries the next number is returned unchecked, so the loop always
                // ends.
                int n = Random.Shared.Next(3000, 6000);
                if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock") || tries > 50) return n;
            }
        }

        public static XServerWithoutGlx TryStart()
        {
            if (Display.Xvfb == null || !OperatingSystem.IsLinux()) return null;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                int n = FreeNumber();
                var psi = new ProcessStartInfo(Display.Xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { ":" + n, "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                // Both pipes are drained so that the server cannot block on a full one.
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                // Waits up to about 5 s (100 × 50 ms) for the socket, and stops early if the
                // server exits, for example because its number was taken meanwhile.
                for (int i = 0; i < 100 && !p.HasExited; i++)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}")) return new XServerWithoutGlx(p, n);
                    Thread.Sleep(50);
                }
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            return null;
        }

        public void Dispose()
        {
            // The process can end between the check and the kill.
            try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
