using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Decant.Bench;

/// <summary>
/// What a player feels at launch: from exec to the first interactive frame of the real game in the
/// real window, beside a minimal Raylib-cs program (bench/MinimalWindow: 540 × 960, 4× multisampling,
/// the audio device, one frame) that this bench builds itself. Each run is its own process on one
/// Xvfb server, with ALSA's default device set to one that takes samples at a sound card's pace
/// (<see cref="PacedSink"/>), so both programs open real audio and mix no faster than a card plays.
/// Time: the "ready after N ms" line each program prints, counted from the process's start time as
/// the kernel reports it (runtime start, JIT, window, GL, audio and, for the game, everything up to a
/// board a tap would lift). Memory: peak resident set (ru_maxrss from wait4, through /usr/bin/time).
/// First launch: an empty cache and data folder each run. Next launch: the cache and data one earlier
/// run left. Each is measured for the JIT build (dotnet build) and for the player build (NativeAOT,
/// dotnet publish), each against the minimal program built the same way. The player build's first
/// launch reads what it ships in prepared/ (as a player's does); a copy of it without that folder
/// is measured too, so that painting everything stays measured. The JIT build ships nothing: its
/// first launch paints, and compiles without the start-up profile a next launch has. Runs of all
/// the series alternate, so drift on the machine hits them alike.
/// </summary>
public static class LaunchBench
{
    const int Runs = 7;
    static readonly Regex Ready = new(@"^ready after (\d+) ms", RegexOptions.Multiline);

    public static void Run(Report report)
    {
        string root = RepoRoot();
        var work = Directory.CreateTempSubdirectory("decant-launch-").FullName;
        try
        {
            string minimal = Build(root, Path.Combine("bench", "MinimalWindow", "MinimalWindow.csproj"), "MinimalWindow");
            string game = Build(root, Path.Combine("src", "Decant", "Decant.csproj"), "Decant");
            if (minimal == null || game == null) { report.Add("launch", "not measured", "a build failed (see above)"); return; }
            if (!File.Exists("/usr/bin/time")) { report.Add("launch", "not measured", "needs /usr/bin/time (GNU time) for the peak memory"); return; }
            // The build a player runs (README: NativeAOT), and the minimal program compiled the same way.
            string minimalAot = Publish(root, Path.Combine("bench", "MinimalWindow", "MinimalWindow.csproj"), Path.Combine(work, "minimal-aot"), "MinimalWindow", "-p:PublishAot=true");
            string gameAot = Publish(root, Path.Combine("src", "Decant", "Decant.csproj"), Path.Combine(work, "game-aot"), "Decant");
            if (gameAot != null && !Directory.Exists(Path.Combine(work, "game-aot", "prepared")))
                Console.Error.WriteLine("the published build has no prepared/ folder: its first launch paints (see the publish step's warning)");
            // the same build without what it ships: a first launch that paints everything
            string gameBare = gameAot == null ? null : CopyWithout(Path.Combine(work, "game-aot"), Path.Combine(work, "game-aot-bare"), "prepared");

            using var x = XServer.Start();
            if (x == null) { report.Add("launch", "not measured", "Xvfb could not be started"); return; }
            using var sound = PacedSink.Start(work);
            if (sound == null) { report.Add("launch", "not measured", "the paced sound device (a named pipe) could not be made"); return; }
            var env = new Dictionary<string, string>
            {
                ["DISPLAY"] = x.display,
                ["ALSA_CONFIG_PATH"] = sound.alsaConfig,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(work, "no-sound-server"),
            };

            var series = new List<Series>
            {
                new("minimal Raylib-cs window, JIT build", minimal, null, null),
                new("game, JIT build, first launch (nothing shipped: paints, compiles without a start-up profile)", game, "first", null),
                new("game, JIT build, next launch (the cache and start-up profile of an earlier run)", game, "next", null),
            };
            Series aotMinimal = null;
            if (minimalAot != null) series.Add(aotMinimal = new("minimal Raylib-cs window, NativeAOT", minimalAot, null, null));
            if (gameAot != null)
            {
                series.Add(new("game, NativeAOT (player build), first launch (reads its prepared/)", gameAot, "first", null));
                series.Add(new("game, NativeAOT (player build), first launch, nothing shipped (paints)", gameBare, "first", null) { aot = true, painting = true });
                series.Add(new("game, NativeAOT (player build), next launch", gameAot, "next", null));
            }
            // DECANT_BENCH_GAME: other player builds (NativeAOT executables, ';'-separated) measured in the same runs, to compare
            if (minimalAot != null)
                foreach (var other in (Environment.GetEnvironmentVariable("DECANT_BENCH_GAME") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    series.Add(new($"game at {other}, first launch", other, "first", null) { aot = true });
                    series.Add(new($"game at {other}, next launch", other, "next", null) { aot = true });
                }
            // The next-launch series start from the cache one earlier run of the same build left.
            foreach (var s in series.Where(s => s.launch == "next")) s.warmed = Launch(s.exe, GameArgs(s.Folder(work, "data")), env, s.Folder(work, "cache"), work);
            foreach (var s in series) Launch(s.exe, s.launch == null ? Array.Empty<string>() : GameArgs(Path.Combine(work, "page-cache")), env, Path.Combine(work, "page-cache-art"), work); // files into the page cache
            for (int i = 0; i < Runs; i++)
                foreach (var s in series)
                {
                    string data = s.launch == "next" ? s.Folder(work, "data") : s.Folder(work, $"data-{i}");
                    string cache = s.launch == "next" ? s.Folder(work, "cache") : s.Folder(work, $"cache-{i}");
                    s.samples.Add(Launch(s.exe, s.launch == null ? Array.Empty<string>() : GameArgs(data), env, cache, work));
                }
            var failed = series.SelectMany(s => s.samples.Append(s.warmed)).FirstOrDefault(x => x != null && x.ms < 0);
            if (failed != null) { report.Add("launch", "not measured", "a run did not report ready: " + failed.output); return; }

            var jitMin = Summary.Of(series[0].samples);
            var aotMin = aotMinimal != null ? Summary.Of(aotMinimal.samples) : null;
            foreach (var s in series)
            {
                var m = s.exe == minimal || s.exe == game ? jitMin : aotMin;
                var f = Summary.Of(s.samples);
                bool aot = s.exe == gameAot || s.aot;
                string goal = s.painting ? "" : aot && s.launch == "first" ? " (goal ≤ 2×)" : s.launch == "first" ? " (goal ≤ 4×)" : s.launch == "next" ? " (goal ≤ 2.5×)" : "";
                string ratio = s.launch == null ? "" : $"; {f.medianMs / (double)m.medianMs:0.00}× its minimal{goal}";
                report.Add($"launch: {s.name}", $"{f.medianMs} ms", $"median, spread {f.minMs}–{f.maxMs} ms over {Runs} runs{ratio}");
            }
            foreach (var s in series)
            {
                var m = s.exe == minimal || s.exe == game ? jitMin : aotMin;
                var f = Summary.Of(s.samples);
                bool aot = s.exe == gameAot || s.aot;
                string goal = !aot || s.painting ? "" : s.launch == "first" ? " (goal ≤ 3×)" : s.launch == "next" ? " (goal ≤ 2×)" : "";
                string ratio = s.launch == null ? "" : $"; {f.medianCpu / m.medianCpu:0.00}× its minimal{goal}";
                report.Add($"CPU to ready: {s.name}", $"{f.medianCpu:0.00} CPU-s", $"user+system of the whole process (every thread) from exec to its exit at the first interactive frame, real window, real clock; median, range {f.minCpu:0.00}–{f.maxCpu:0.00} over {Runs} runs{ratio}");
            }
            foreach (var s in series)
            {
                var m = s.exe == minimal || s.exe == game ? jitMin : aotMin;
                var f = Summary.Of(s.samples);
                string ratio = s.launch == null ? "" : $"; {f.medianMiB / m.medianMiB:0.00}× its minimal{(s.launch == "first" && !s.painting ? " (goal ≤ 1.75×)" : "")}";
                report.Add($"peak resident: {s.name}", $"{f.medianMiB:0} MiB", $"median, range {f.minMiB:0}–{f.maxMiB:0} MiB{ratio}");
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    sealed class Series(string name, string exe, string launch, Sample warmed)
    {
        public readonly string name = name, exe = exe;
        /// <summary>null for the minimal program; "first" (empty cache each run) or "next" (the cache of an earlier run).</summary>
        public readonly string launch = launch;
        public Sample warmed = warmed;
        /// <summary>Another player build (DECANT_BENCH_GAME, or the one without prepared/), set against the NativeAOT minimal program.</summary>
        public bool aot;
        /// <summary>A first launch with nothing shipped, measured to keep painting in sight: no goal is set for it.</summary>
        public bool painting;
        public readonly List<Sample> samples = new();
        public string Folder(string work, string kind) => Path.Combine(work, $"{kind}-{Math.Abs(name.GetHashCode())}");
    }

    static string[] GameArgs(string dataDir) => new[] { "--quit-when-ready", "--frames", "1200", "--data-dir", dataDir };

    /// <summary>One run: ms to ready, peak resident MiB, and user+system CPU-seconds of the whole process (every thread) to its exit at the ready frame.</summary>
    record Sample(int ms, double mib, double cpu, string output);

    record Summary(int medianMs, int minMs, int maxMs, double medianMiB, double minMiB, double maxMiB, double medianCpu, double minCpu, double maxCpu)
    {
        public static Summary Of(List<Sample> s)
        {
            var ms = s.Select(x => x.ms).OrderBy(x => x).ToArray();
            var mib = s.Select(x => x.mib).OrderBy(x => x).ToArray();
            var cpu = s.Select(x => x.cpu).OrderBy(x => x).ToArray();
            return new Summary(ms[ms.Length / 2], ms[0], ms[^1], mib[mib.Length / 2], mib[0], mib[^1], cpu[cpu.Length / 2], cpu[0], cpu[^1]);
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
        foreach (var a in new[] { "-f", "%M %U %S", "-o", rss, exe }.Concat(args)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        if (cacheDir != null) psi.Environment["DECANT_CACHE_DIR"] = cacheDir;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return new Sample(-1, 0, 0, "timed out"); }
        var match = Ready.Match(stdout);
        // GNU time's last line: peak resident KiB, user and system seconds
        var fields = (File.Exists(rss) ? File.ReadAllText(rss).Trim().Split('\n')[^1] : "").Split(' ');
        double Field(int i) => fields.Length > i && double.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (!match.Success || p.ExitCode != 0) return new Sample(-1, 0, 0, $"exit {p.ExitCode}: {stdout}{stderr.Result}");
        return new Sample(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), Field(0) / 1024, Field(1) + Field(2), stdout);
    }

    /// <summary>Publishes a project for this machine into <paramref name="output"/>; its executable, or null (said on the console).</summary>
    static string Publish(string root, string project, string output, string name, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "publish", "-c", "Release", "-r", "linux-x64", "--nologo", "-v", "q", "-o", output, project }.Concat(extra)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string exe = Path.Combine(output, name);
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.Error.WriteLine($"publishing {project} failed; its rows are left out:\n{text}{err.Result}");
        return null;
    }

    /// <summary>A copy of a published build without its folder <paramref name="leftOut"/>; the copy's executable.</summary>
    static string CopyWithout(string from, string to, string leftOut)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, dir);
            if (relative == leftOut || relative.StartsWith(leftOut + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.Combine(to, relative));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith(leftOut + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(to, relative));
        }
        return Path.Combine(to, "Decant");
    }

    /// <summary>Builds a project in Release (incremental) and returns its executable, or null.</summary>
    internal static string Build(string root, string project, string name)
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

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Decant.sln"))) return d.FullName;
        throw new InvalidOperationException("the bench must run from inside the repository (Decant.sln not found above it)");
    }
}
