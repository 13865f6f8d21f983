/*
 * Starts Xvfb on a random display from 400 to 899 and waits up to five seconds for its socket; a
 * null result means it could not be launched or five attempts gave no server.
 */
using System.Diagnostics;

namespace Decant.Bench;

/// <summary>An Xvfb server of our own on a free display number, stopped when disposed.</summary>
sealed class XServer : IDisposable
{
    public string display;
    Process _process;

    public static XServer Start(string screen = "1280x1024x24")
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int n = Random.Shared.Next(400, 900);
            // A socket or lock file marks the number as taken; skipping it still uses up an
            // attempt.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            Process p;
            try { p = Process.Start(psi)!; } catch (System.ComponentModel.Win32Exception) { return null; }
            // The output is discarded, but it must be read or Xvfb could block on a full pipe.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 5 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // The socket alone is not enough: another server may have taken the number while ours
            // exited.
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XServer { display = $":{n}", _process = p };
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        return null;
    }

    public void Dispose()
    {
        if (_process == null) return;
        if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); }
        _process.Dispose();
    }
}
