using System.Diagnostics;
using Decant.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Decant.Bench;

/// <summary>
/// CPU the real game costs while the player only looks, measured from outside: the game runs as a
/// separate process in a real window on this display (Xvfb here), and after a warm-up its user and
/// system time (every thread: game, software GL, audio) is read over a span of seconds, as a share
/// of one core. Beside it the same for a minimal raylib program that redraws a 540 × 960 window
/// with 4× multisampling every frame at 60 fps, as raylib programs usually do (this bench started
/// again with <see cref="MinimalLoopArg"/>). The X server's own work is not included, nor is the
/// mixing of sound where there is no sound card: ALSA's null sink is no stand-in here, because it
/// takes samples as fast as they come and so keeps the audio thread of any raylib program busy.
/// </summary>
public static class IdleBench
{
    public const string MinimalLoopArg = "minimal-window-loop";
    const int WarmUpSeconds = 12, MeasureSeconds = 10;

    public static void Run(Report report)
    {
        if (!RaylibWindow.DisplayAvailable(out var why)) { report.Add("idle CPU", "skipped", why); return; }
        var game = LaunchBench.Build(LaunchBench.RepoRoot(), Path.Combine("src", "Decant", "Decant.csproj"), "Decant");
        if (game == null) { report.Add("idle CPU", "skipped", "building src/Decant failed"); return; }
        var data = Path.Combine(Path.GetTempPath(), "decant-idle-" + Environment.ProcessId);
        try
        {
            // Level 6 is past the tutorial (no pointer hand); with no ad filling, no banner either.
            var still = Share(game, $"--data-dir {data} --level 5 --ad-fill 0");
            report.Add("idle CPU, still board", Percent(still), $"the real window, nothing on screen moves; {WarmUpSeconds} s warm-up, then {MeasureSeconds} s of user+system time, share of one core");
            var banner = Share(game, $"--data-dir {data} --level 5");
            report.Add("idle CPU, board with the banner", Percent(banner), "the same with the banner ad up: its ripple animates, so the window gets a new picture each frame");
            var self = Environment.ProcessPath ?? "dotnet";
            var loopArgs = Path.GetFileNameWithoutExtension(self) == "dotnet" ? $"{typeof(IdleBench).Assembly.Location} {MinimalLoopArg}" : MinimalLoopArg;
            var minimal = Share(self, loopArgs);
            report.Add("idle CPU, minimal raylib loop", Percent(minimal), $"540 × 960, 4× MSAA, redrawn at 60 fps; the still board costs {(minimal > 0 ? still / minimal : 0):0.00}× this");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Percent(double share) => double.IsNaN(share) ? "failed" : $"{share * 100:0.0} % of a core";

    /// <summary>Starts the program, waits, and returns its CPU time over the measured span as a share of one core.</summary>
    static double Share(string program, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        if (p == null) return double.NaN;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (p.WaitForExit(WarmUpSeconds * 1000)) return double.NaN;
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            if (p.WaitForExit(MeasureSeconds * 1000)) return double.NaN;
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
}
