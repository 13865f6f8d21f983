using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Bench;

/// <summary>
/// What the real game costs in a real window while the player looks at a still board, at the
/// banner, and while pouring, at 540 × 960 and at 3840 × 2160: each run is the game as a process of
/// its own on an Xvfb server this bench starts, on the real clock, and the game itself (asked by
/// DECANT_MEASURE_FROM) reports, over 10 s after a 12 s warm-up, the whole process's CPU time (every
/// thread: game, software GL, audio), the bytes every thread allocated, and the frames it ran and
/// presented. Beside it a minimal raylib program redrawing a 540 × 960 window with 4× multisampling
/// at 60 fps, measured from outside over the same span. Runs of all the series alternate, three
/// rounds, median and spread. The X server's own work is not counted, nor sound mixing (no sound card).
/// </summary>
public static class WindowBench
{
    public const string MinimalLoopArg = "minimal-window-loop";
    const int FrameRate = 60, WarmUpFrames = 12 * FrameRate, MeasuredFrames = 10 * FrameRate, Rounds = 3;
    static readonly Regex Measured = new(@"^measured: .*?, ([\d.]+) s, (\d+) frames run, (\d+) presented, (\d+) bytes allocated by the whole process, ([\d.]+) CPU-seconds", RegexOptions.Multiline);

    sealed record Sample(double cpuShare, double fps, double presentedPerSecond, double bytesPerSecond);

    sealed class Series(string game, string name, int width, int height, bool banner, bool pour)
    {
        public readonly string game = game, name = name;
        public readonly int width = width, height = height;
        public readonly bool banner = banner, pour = pour;
        public readonly List<Sample> samples = new();
        public string failure;
        public string Size => $"{width} × {height}";
    }

    public static void Run(Report report)
    {
        // DECANT_BENCH_GAME: other builds to measure instead, ';'-separated (runs of each alternate)
        var games = Environment.GetEnvironmentVariable("DECANT_BENCH_GAME")?.Split(';', StringSplitOptions.RemoveEmptyEntries)
            ?? new[] { LaunchBench.Build(LaunchBench.RepoRoot(), Path.Combine("src", "Decant", "Decant.csproj"), "Decant") };
        if (games.Any(g => g == null)) { report.Add("window", "not measured", "building src/Decant failed"); return; }
        using var x = XServer.Start("3840x2160x24");
        if (x == null) { report.Add("window", "not measured", "Xvfb could not be started"); return; }
        var work = Directory.CreateTempSubdirectory("decant-window-").FullName;
        try
        {
            string levels = Path.Combine(work, "levels");
            WritePourLevel(levels);
            var series = new List<Series>();
            foreach (var game in games)
            {
                series.Add(new(game, "still board", 540, 960, banner: false, pour: false));
                series.Add(new(game, "board with the banner", 540, 960, banner: true, pour: false));
                series.Add(new(game, "board with the banner", 3840, 2160, banner: true, pour: false));
                series.Add(new(game, "pouring, banner up", 540, 960, banner: true, pour: true));
                series.Add(new(game, "pouring, banner up", 3840, 2160, banner: true, pour: true));
            }
            var minimal = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                foreach (var s in series)
                {
                    var sample = RunGame(s.game, s, levels, Path.Combine(work, $"data-{round}-{series.IndexOf(s)}"), x.display, out var why);
                    if (sample != null) s.samples.Add(sample);
                    else s.failure ??= why;
                }
                minimal.Add(MinimalShare(x.display));
            }
            double min = Median(minimal);
            report.Add("window: minimal raylib loop, 540 × 960", $"{min * 100:0.0} % of a core",
                $"4× MSAA, redrawn at 60 fps; whole process from outside over {MeasuredFrames / FrameRate} s, median of {Rounds}, spread {Spread(minimal, v => v * 100, "0.0")} %");
            foreach (var s in series)
            {
                string row = games.Length > 1 ? $"window ({s.game}): {s.name}, {s.Size}" : $"window: {s.name}, {s.Size}";
                if (s.samples.Count == 0) { report.Add(row, "failed", s.failure ?? ""); continue; }
                double cpu = Median(s.samples.Select(v => v.cpuShare));
                string goal = (s.banner, s.pour, s.width) switch
                {
                    (_, true, 540) => " (goal ≤ 0.5×)",
                    (true, false, 540) => " (goal ≤ 0.05×)",
                    (true, false, _) => " (goal ≤ 0.2 of a core)",
                    _ => "",
                };
                report.Add(row + ", CPU", $"{cpu * 100:0.0} % of a core",
                    $"real window, real clock, whole process (every thread); {cpu / min:0.00}× the minimal loop{goal}; median of {s.samples.Count}, spread {Spread(s.samples.Select(v => v.cpuShare), v => v * 100, "0.0")} %");
                double fps = Median(s.samples.Select(v => v.fps));
                report.Add(row + ", frames", $"{fps:0.0} fps",
                    $"frames the loop ran a second{(s.pour && s.width > 540 ? " (goal 60)" : "")}, {Median(s.samples.Select(v => v.presentedPerSecond)):0.0} a second presented to the window; spread {Spread(s.samples.Select(v => v.fps), v => v, "0.0")}");
                report.Add(row + ", allocated", $"{Median(s.samples.Select(v => v.bytesPerSecond)):0} B/s",
                    $"every thread of the game process (GC.GetTotalAllocatedBytes), goal 0; spread {Spread(s.samples.Select(v => v.bytesPerSecond), v => v, "0")}"
                    + (s.banner ? "" : "; no ad fills, so the ad network's retries (2 to 64 s apart) fall in the span"));
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A level on which a pour can go back and forth for ever: the second tube has room for one
    /// layer, so pouring the first tube's red into it moves one layer, and pouring back moves it back.
    /// </summary>
    static void WritePourLevel(string folder)
    {
        Directory.CreateDirectory(folder);
        var balls = new List<object>();
        void Put(int tube, int top, params int[] colours)
        {
            for (int i = 0; i < colours.Length; i++) balls.Add(new { color_id = colours[i], pos_x = tube, pos_y = top + i });
        }
        Put(0, 0, 0, 0, 1, 1);
        Put(1, 1, 0, 1, 1);
        Put(2, 3, 0);
        // level 6: past the tutorial's pointing hand
        File.WriteAllText(Path.Combine(folder, "0005.json"), JsonSerializer.Serialize(new { tube_count = 3, empty = 1, par = 3, balls }));
    }

    /// <summary>Taps pouring the first tube into the second and back, one pour every 1.5 s through the run.</summary>
    static string PourTaps(int width, int height)
    {
        // where the two tubes stand (window pixels) at the two sizes measured
        var (a, b, y) = width == 540 ? (120, 220, 460) : (1242, 1693, 1398);
        var taps = new List<string>();
        for (int f = 120, n = 0; f < WarmUpFrames + MeasuredFrames; f += 90, n++)
        {
            var (from, to) = n % 2 == 0 ? (a, b) : (b, a);
            taps.Add($"{from},{y}@{f}");
            taps.Add($"{to},{y}@{f + 4}");
        }
        return string.Join(";", taps);
    }

    static Sample RunGame(string game, Series s, string levels, string data, string display, out string why)
    {
        why = null;
        var psi = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { "--data-dir", data, "--levels", levels, "--level", "5", "--width", $"{s.width}", "--height", $"{s.height}", "--frames", $"{WarmUpFrames + MeasuredFrames}" };
        if (!s.banner) args.AddRange(new[] { "--ad-fill", "0" });
        if (s.pour) args.AddRange(new[] { "--taps", PourTaps(s.width, s.height) });
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["DECANT_MEASURE_FROM"] = $"{WarmUpFrames}";
        psi.Environment["DECANT_CACHE_DIR"] = data + "-cache";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); why = "timed out"; return null; }
        var m = Measured.Match(output);
        if (!m.Success) { why = $"exit {p.ExitCode}, no measured line: {output}{err.Result}".Trim(); return null; }
        double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        double seconds = D(1);
        return new Sample(D(5) / seconds, D(2) / seconds, D(3) / seconds, D(4) / seconds);
    }

    /// <summary>The minimal loop (this bench again) over the same span, its user+system time read from outside.</summary>
    static double MinimalShare(string display)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        psi.ArgumentList.Add(MinimalLoopArg);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi);
        if (p == null) return double.NaN;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (p.WaitForExit(WarmUpFrames * 1000 / FrameRate)) return double.NaN;
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            if (p.WaitForExit(MeasuredFrames * 1000 / FrameRate)) return double.NaN;
            p.Refresh();
            return (p.TotalProcessorTime - cpu0).TotalSeconds / sw.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        }
    }

    /// <summary>The comparison program: a window redrawn every frame until it is closed or killed.</summary>
    public static int MinimalLoop()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "minimal");
        RL.InitAudioDevice();
        RL.SetTargetFPS(60);
        while (!RL.WindowShouldClose())
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.DarkBlue);
            RL.DrawCircle(270, 480, 100, Color.SkyBlue);
            RL.EndDrawing();
        }
        RL.CloseAudioDevice();
        RL.CloseWindow();
        return 0;
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.Where(d => !double.IsNaN(d)).OrderBy(d => d).ToArray();
        return v.Length == 0 ? double.NaN : v[v.Length / 2];
    }

    static string Spread(IEnumerable<double> values, Func<double, double> scale, string format)
    {
        var v = values.Where(d => !double.IsNaN(d)).Select(scale).ToArray();
        return v.Length == 0 ? "–" : $"{v.Min().ToString(format, CultureInfo.InvariantCulture)}–{v.Max().ToString(format, CultureInfo.InvariantCulture)}";
    }
}
