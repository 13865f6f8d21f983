using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Decant.Bench;

/// <summary>
/// What a player feels at launch: from exec to the first interactive frame of the real game in the
/// real window, beside a minimal Raylib-cs program (bench/MinimalWindow: 540 × 960, 4× multisampling,
/// the audio device, one frame) that this bench builds itself. Each run is its own process on one
/// Xvfb server, with ALSA's default device set to a null sink so both programs open real audio.
/// Time: the "ready after N ms" line each program prints, counted from the process's start time as
/// the kernel reports it (runtime start, JIT, window, GL, audio and, for the game, everything up to a
/// board a tap would lift). Memory: peak resident set (ru_maxrss from wait4, through /usr/bin/time).
/// First launch: an empty cache and data folder each run. Next launch: the cache one earlier run left.
/// Runs of the three series alternate, so drift on the machine hits them alike.
/// </summary>
public static class LaunchBench
{
    const int Runs = 7;
    static readonly Regex Ready = new(@"^ready after (\d+) ms", RegexOptions.Multiline);

    public static void Run(Report report)
    {
        string root = RepoRoot();
        string minimal = Build(root, Path.Combine("bench", "MinimalWindow", "MinimalWindow.csproj"), "MinimalWindow");
        string game = Build(root, Path.Combine("src", "Decant", "Decant.csproj"), "Decant");
        if (minimal == null || game == null) { report.Add("launch", "not measured", "a build failed (see above)"); return; }
        if (!File.Exists("/usr/bin/time")) { report.Add("launch", "not measured", "needs /usr/bin/time (GNU time) for the peak memory"); return; }

        var work = Directory.CreateTempSubdirectory("decant-launch-").FullName;
        try
        {
            using var x = XServer.Start();
            if (x == null) { report.Add("launch", "not measured", "Xvfb could not be started"); return; }
            string alsa = Path.Combine(work, "asound.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\n");
            var env = new Dictionary<string, string>
            {
                ["DISPLAY"] = x.display,
                ["ALSA_CONFIG_PATH"] = alsa,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(work, "no-sound-server"),
            };

            string warmCache = Path.Combine(work, "cache-warm"), warmData = Path.Combine(work, "data-warm");
            var warmUp = Launch(game, GameArgs(warmData), env, warmCache, work); // fills the cache for the next-launch series
            Launch(minimal, Array.Empty<string>(), env, null, work);               // and lets both files sit in the page cache
            var mins = new List<Sample>(); var firsts = new List<Sample>(); var nexts = new List<Sample>();
            for (int i = 0; i < Runs; i++)
            {
                mins.Add(Launch(minimal, Array.Empty<string>(), env, null, work));
                firsts.Add(Launch(game, GameArgs(Path.Combine(work, $"data-{i}")), env, Path.Combine(work, $"cache-{i}"), work));
                nexts.Add(Launch(game, GameArgs(warmData), env, warmCache, work));
            }
            if (warmUp.ms < 0 || mins.Concat(firsts).Concat(nexts).Any(s => s.ms < 0))
            {
                report.Add("launch", "not measured", "a run did not report ready: " + mins.Concat(firsts).Concat(nexts).Append(warmUp).First(s => s.ms < 0).output);
                return;
            }
            var m = Summary.Of(mins); var f = Summary.Of(firsts); var n = Summary.Of(nexts);
            string spread(Summary s) => $"spread {s.minMs}–{s.maxMs} ms over {Runs} runs";
            report.Add("launch: minimal Raylib-cs window (exec → first frame)", $"{m.medianMs} ms", spread(m));
            report.Add("launch: game, first launch (exec → interactive)", $"{f.medianMs} ms", $"{spread(f)}; ratio {f.medianMs / (double)m.medianMs:0.00}× (goal ≤ 4×)");
            report.Add("launch: game, next launch (exec → interactive)", $"{n.medianMs} ms", $"{spread(n)}; ratio {n.medianMs / (double)m.medianMs:0.00}× (goal ≤ 2.5×)");
            report.Add("peak resident: minimal window", $"{m.medianMiB:0} MiB", $"range {m.minMiB:0}–{m.maxMiB:0} MiB");
            report.Add("peak resident: game, first launch", $"{f.medianMiB:0} MiB", $"range {f.minMiB:0}–{f.maxMiB:0} MiB; ratio {f.medianMiB / m.medianMiB:0.00}× (goal ≤ 1.75×)");
            report.Add("peak resident: game, next launch", $"{n.medianMiB:0} MiB", $"range {n.minMiB:0}–{n.maxMiB:0} MiB; ratio {n.medianMiB / m.medianMiB:0.00}×");
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string[] GameArgs(string dataDir) => new[] { "--quit-when-ready", "--frames", "1200", "--data-dir", dataDir };

    record Sample(int ms, double mib, string output);

    record Summary(int medianMs, int minMs, int maxMs, double medianMiB, double minMiB, double maxMiB)
    {
        public static Summary Of(List<Sample> s)
        {
            var ms = s.Select(x => x.ms).OrderBy(x => x).ToArray();
            var mib = s.Select(x => x.mib).OrderBy(x => x).ToArray();
            return new Summary(ms[ms.Length / 2], ms[0], ms[^1], mib[mib.Length / 2], mib[0], mib[^1]);
        }
    }

    /// <summary>
    /// One run under GNU time, which reports the child's ru_maxrss as wait4 returns it. A run whose
    /// window lost the X server (it happens now and then on a busy machine) is run again.
    /// </summary>
    static Sample Launch(string exe, string[] args, Dictionary<string, string> env, string cacheDir, string work)
    {
        Sample s = null;
        for (int attempt = 0; attempt < 3 && (s == null || s.ms < 0 && (s.output.Contains("open display") || s.output.StartsWith("exit 139"))); attempt++)
            s = LaunchOnce(exe, args, env, cacheDir, work);
        return s;
    }

    static Sample LaunchOnce(string exe, string[] args, Dictionary<string, string> env, string cacheDir, string work)
    {
        string rss = Path.Combine(work, "maxrss.txt");
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%M", "-o", rss, exe }.Concat(args)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        if (cacheDir != null) psi.Environment["DECANT_CACHE_DIR"] = cacheDir;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return new Sample(-1, 0, "timed out"); }
        var match = Ready.Match(stdout);
        double kib = double.TryParse(File.Exists(rss) ? File.ReadAllText(rss).Trim().Split('\n')[^1] : "", NumberStyles.Float, CultureInfo.InvariantCulture, out var k2) ? k2 : 0;
        if (!match.Success || p.ExitCode != 0) return new Sample(-1, 0, $"exit {p.ExitCode}: {stdout}{stderr.Result}");
        return new Sample(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), kib / 1024, stdout);
    }

    /// <summary>Builds a project in Release (incremental) and returns its executable, or null.</summary>
    static string Build(string root, string project, string name)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) { Console.Error.WriteLine($"building {project} failed:\n{output}{err.Result}"); return null; }
        string exe = Path.Combine(root, Path.GetDirectoryName(project)!, "bin", "Release", "net10.0", name);
        return File.Exists(exe) ? exe : null;
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Decant.sln"))) return d.FullName;
        throw new InvalidOperationException("the bench must run from inside the repository (Decant.sln not found above it)");
    }

    /// <summary>An Xvfb server of our own on a free display number, stopped when disposed.</summary>
    sealed class XServer : IDisposable
    {
        public string display;
        Process _process;

        public static XServer Start()
        {
            for (int attempt = 0; attempt < 5; attempt++)
            {
                int n = Random.Shared.Next(400, 900);
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                Process p;
                try { p = Process.Start(psi)!; } catch (System.ComponentModel.Win32Exception) { return null; }
                p.ErrorDataReceived += (_, _) => { };
                p.OutputDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < 5 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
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
}
