using System.Text.Json;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// Only the regions of a frame that changed are drawn again and shown to the window: over a pour
/// back and forth, with the banner up, what the window shows is the very picture a run that draws
/// and swaps every changed frame whole shows, pixel for pixel.
/// </summary>
[Collection("window")]
public sealed class PartialRedrawTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-partial-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Level 6 of a folder: the second tube has room for one layer, so red goes into it and back for ever.</summary>
    string PourLevels()
    {
        var folder = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(folder);
        var balls = new List<object>();
        void Put(int tube, int top, params int[] colours)
        {
            for (int i = 0; i < colours.Length; i++) balls.Add(new { color_id = colours[i], pos_x = tube, pos_y = top + i });
        }
        Put(0, 0, 0, 0, 1, 1);
        Put(1, 1, 0, 1, 1);
        Put(2, 3, 0);
        File.WriteAllText(Path.Combine(folder, "0005.json"), JsonSerializer.Serialize(new { tube_count = 3, empty = 1, par = 3, balls }));
        return folder;
    }

    // the flight out, the tilt and the stream, the return, the flight back: tilted pictures are redrawn band by band
    static readonly int[] Shots = { 206, 215, 222, 230, 240, 250, 270, 296, 300, 304, 310, 316, 330, 370 };

    string[] Run(string name, int width, int height, string taps, bool whole, bool refused = false)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var variables = new Dictionary<string, string> { ["DECANT_SCREENSHOT_WINDOW"] = "1" };
        if (whole) variables["DECANT_FULL_REDRAW"] = "1";
        if (refused) variables["DECANT_OVERSIZED_COPY"] = "1";
        var result = GameProcess.RunInWindowWith(variables, "--data-dir", Path.Combine(_dir, name), "--levels", PourLevels(), "--level", "5",
            "--width", $"{width}", "--height", $"{height}", "--fixed-step", "--seed", "1", "--ad-delay", "0.2",
            "--taps", taps, "--frames", "380", "--screenshot-at", string.Join(',', Shots), "--screenshot", shot);
        output.WriteLine(result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("picture cannot be read", result.All);
        Assert.Equal(!whole, result.All.Contains("the window is shown only the regions of a frame that changed"));
        Assert.Equal(refused, result.All.Contains("the X server refused to show part of a frame"));
        return Shots.Select(f => Path.Combine(_dir, $"{name}-{f:D4}.png")).ToArray();
    }

    [WindowTheory]
    [InlineData(540, 960, 120, 220, 460)]
    [InlineData(1200, 700, 380, 527, 460)]
    public void WhatTheWindowShowsOverAPourIsWhatAWholeRedrawShows(int width, int height, int tubeA, int tubeB, int y)
    {
        string taps = $"{tubeA},{y}@200;{tubeB},{y}@204;{tubeB},{y}@290;{tubeA},{y}@294";
        // a first run paints the art cache, so both compared runs reach the board at the same frame
        Assert.Equal(0, GameProcess.RunInWindow("--data-dir", Path.Combine(_dir, "warm"), "--quit-when-ready", "--frames", "1200").ExitCode);
        var partial = Run("partial", width, height, taps, whole: false);
        var full = Run("whole", width, height, taps, whole: true);
        for (int i = 0; i < Shots.Length; i++)
        {
            var a = Picture.Load(partial[i]);
            var b = Picture.Load(full[i]);
            Assert.Equal((width, height), (a.Width, a.Height));
            Assert.True(Different(a, b) == 0, $"after frame {Shots[i]} {Different(a, b)} pixels differ from the whole redraw");
        }
        // the pour moved things: the comparison was over pictures that changed
        Assert.True(Different(Picture.Load(full[0]), Picture.Load(full[Array.IndexOf(Shots, 250)])) > 1000, "the tube never moved");
        Assert.True(Different(Picture.Load(full[Array.IndexOf(Shots, 250)]), Picture.Load(full[^1])) > 1000, "the pour back never happened");
    }

    /// <summary>
    /// A copy the X server refuses (the driver's picture still at the window's old size) would end the
    /// process under Xlib's own error handler: the game says so once and shows that frame whole.
    /// </summary>
    [WindowFact]
    public void AFrameTheServerWillNotShowInPartIsShownWhole()
    {
        string taps = "120,460@200;220,460@204";
        Assert.Equal(0, GameProcess.RunInWindow("--data-dir", Path.Combine(_dir, "warm"), "--quit-when-ready", "--frames", "1200").ExitCode);
        var refused = Run("refused", 540, 960, taps, whole: false, refused: true);
        var full = Run("whole", 540, 960, taps, whole: true);
        for (int i = 0; i < Shots.Length; i++)
            Assert.True(Different(Picture.Load(refused[i]), Picture.Load(full[i])) == 0, $"after frame {Shots[i]} the refused copies left a different picture");
    }

    static int Different(Picture a, Picture b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }
}
