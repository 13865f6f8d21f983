using System.Diagnostics;
using System.Text;

namespace Decant.Smoke.Tests;

/// <summary>
/// The built game started and left running, for a test that acts on it from outside meanwhile
/// (a second launch, X events, the X server killed); killed at the end if it is still running.
/// </summary>
public sealed class RunningGame : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new(), _errors = new();
    readonly string _dataHome;

    RunningGame(Process process, string dataHome)
    {
        _process = process;
        _dataHome = dataHome;
        process.OutputDataReceived += (_, e) => Add(_output, e.Data);
        process.ErrorDataReceived += (_, e) => Add(_errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void Add(StringBuilder to, string line)
    {
        if (line == null) return;
        lock (_output) { to.AppendLine(line); Monitor.PulseAll(_output); }
    }

    /// <summary>Starts the game (Decant.dll beside the tests) with DECANT_TRACE_START on, so its start-up steps are printed.</summary>
    public static RunningGame Start(Action<IDictionary<string, string>> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Decant.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DECANT_CACHE_DIR"] = GameProcess.CacheDir;
        psi.Environment["DECANT_TRACE_START"] = "1";
        var dataHome = Directory.CreateTempSubdirectory("decant-smoke-home-").FullName;
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        environment(psi.Environment);
        return new RunningGame(Process.Start(psi)!, dataHome);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>Everything printed so far.</summary>
    public string All { get { lock (_output) return _output.ToString() + _errors; } }

    /// <summary>Waits until the game has printed <paramref name="text"/> (true), or the time ran out or the game ended (false).</summary>
    public bool WaitFor(string text, TimeSpan? timeOut = null)
    {
        var deadline = DateTime.UtcNow + (timeOut ?? GameProcess.TimeOut);
        bool ended = false;
        lock (_output)
            while (!Printed(text))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || ended) return false;
                // once the game has ended, one more short wait lets its last lines arrive
                ended = _process.HasExited;
                Monitor.Wait(_output, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        return true;
    }

    /// <summary>Waits until the game has printed <paramref name="text"/> at least <paramref name="times"/> times; how many it printed.</summary>
    public int WaitForCount(string text, int times, TimeSpan timeOut)
    {
        var deadline = DateTime.UtcNow + timeOut;
        lock (_output)
            while (true)
            {
                int n = Count(text);
                var left = deadline - DateTime.UtcNow;
                if (n >= times || left <= TimeSpan.Zero) return n;
                Monitor.Wait(_output, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
    }

    int Count(string text)
    {
        var all = _output.ToString() + _errors;
        int n = 0;
        for (int at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    bool Printed(string text) => _output.ToString().Contains(text, StringComparison.Ordinal) || _errors.ToString().Contains(text, StringComparison.Ordinal);

    /// <summary>Waits for the game to end on its own; what it printed and its exit code.</summary>
    public RunResult WaitForExit(TimeSpan? timeOut = null)
    {
        if (!_process.WaitForExit(timeOut ?? GameProcess.TimeOut))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"the game did not end in time\n{All}");
        }
        _process.WaitForExit(); // drains the redirected streams
        lock (_output) return new RunResult(_process.ExitCode, _output.ToString(), _errors.ToString());
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) { _process.Kill(entireProcessTree: true); _process.WaitForExit(10_000); } }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_dataHome, recursive: true); } catch (IOException) { }
    }
}
