using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// Frames under a translucent cover of the whole window are drawn as a kept picture of what lies
/// under it with the cover and what is above it drawn over that. Across the launch's fading cover
/// and splash, a dialog opening over a pour, the window going full screen and back with the dialog
/// up, and the level's panel coming over it as the dialog closes, what the window shows is the very
/// picture of a run that draws every frame whole and plainly, pixel for pixel; also when the X
/// server refuses every partial copy.
/// </summary>
[Collection("window")]
public sealed class VeilRedrawTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-veil-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // pour the first tube into the second (it solves the level), open the settings while it flies,
    // full screen and back once the liquid is still (the switch comes when the window system makes
    // it, and a layout that moves wobbling liquid would make each run's waves differ), close
    const string Taps = "220,460@40;320,460@44;50,50@50;key:F11@160;key:F11@200;key:Escape@240";
    // the launch: cover and splash fading over the game, the splash alone, the board; the dialog coming
    // up over the flying tube and the pour under it; full screen (some frames after the switch); back;
    // the dialog going and the level's panel coming
    static readonly int[] Shots = { 10, 16, 24, 25, 26, 52, 56, 62, 80, 100, 150, 168, 176, 208, 216, 242, 246, 250, 256 };

    string[] Run(string name, bool whole, bool refused = false)
    {
        var shot = Path.Combine(_dir, name + ".png");
        // no ads: a banner arriving on the real clock would come at another frame in each run
        var variables = new Dictionary<string, string> { ["DECANT_SCREENSHOT_WINDOW"] = "1", ["DECANT_OFFLINE"] = "1" };
        if (whole) variables["DECANT_FULL_REDRAW"] = "1";
        if (refused) variables["DECANT_OVERSIZED_COPY"] = "1";
        var result = GameProcess.RunInWindowWith(variables, "--data-dir", Path.Combine(_dir, name), "--fixed-step", "--seed", "1",
            "--taps", Taps, "--frames", "257", "--screenshot-at", string.Join(',', Shots), "--screenshot", shot);
        output.WriteLine(result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(!whole, result.All.Contains("the window is shown only the regions of a frame that changed"));
        Assert.Equal(refused, result.All.Contains("the X server refused to show part of a frame"));
        return Shots.Select(f => Path.Combine(_dir, $"{name}-{f:D4}.png")).ToArray();
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatTheWindowShowsUnderAFadingCoverIsWhatAWholeRedrawShows(bool refused)
    {
        // a first run paints the art cache, so both compared runs reach the board at the same frame
        Assert.Equal(0, GameProcess.RunInWindow("--data-dir", Path.Combine(_dir, "warm"), "--quit-when-ready", "--frames", "1200").ExitCode);
        var kept = Run(refused ? "refused" : "kept", whole: false, refused);
        var full = Run("whole", whole: true);
        for (int i = 0; i < Shots.Length; i++)
        {
            var a = Picture.Load(kept[i]);
            var b = Picture.Load(full[i]);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            Assert.True(Different(a, b) == 0, $"after frame {Shots[i]} {Different(a, b)} pixels differ from the whole redraw");
        }
        // the runs did what they were meant to: the cover faded, the dialog came over a moving board,
        // the window changed size with it up and came back, and the panels changed after that
        Picture Shot(int frame) => Picture.Load(full[Array.IndexOf(Shots, frame)]);
        Assert.True(Different(Shot(10), Shot(24)) > 10_000, "the cover never faded");
        Assert.True(Different(Shot(26), Shot(56)) > 50_000, "the dialog never came up");
        Assert.True(Different(Shot(52), Shot(62)) > 500, "the picture stood still while the dialog came up over the pour");
        Assert.True(Shot(176).Width > 540 && Shot(216).Width == 540, "the window never went full screen and back");
        Assert.True(Different(Shot(216), Shot(256)) > 50_000, "nothing came or went once the window was back");
    }

    static int Different(Picture a, Picture b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return a.Width * a.Height;
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }
}
