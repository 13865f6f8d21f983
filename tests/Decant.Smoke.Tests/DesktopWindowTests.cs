/*
 * Starts the built game as a separate process with a real window and judges it by its exit code,
 * its printed text and its screenshots. Most tests go through Game, which fixes level, seed and
 * time step so that two runs can be compared pixel by pixel; those that check the printed text
 * call GameProcess directly. Runs within one test share the data folder under _dir, so a later run
 * finds what an earlier one kept, and their order is part of the test. xUnit makes a new instance
 * for each case, so cases start with an empty folder.
 */
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>The desktop's conventions in the real window under Xvfb: the kept window, the focus from the keys and the pad, the pause while away.</summary>
[Collection("window")]
public sealed class DesktopWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The board is on screen and settled well before this frame.</summary>
    const int OnBoard = 170;

    readonly string _dir = Directory.CreateTempSubdirectory("decant-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Needs a new name for each run in a test, since the name becomes the screenshot's file name.
    /// Null taps leave the option out.
    /// </summary>
    Picture Game(string name, int frames, string taps, params string[] more)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--data-dir", Data, "--level", "3", "--frames", $"{frames}", "--fixed-step", "--seed", "1", "--screenshot", shot };
        if (taps != null) args.AddRange(new[] { "--taps", taps });
        args.AddRange(more);
        var result = GameProcess.RunInWindow(args.ToArray());
        output.WriteLine(result.ToString());
        Assert.Equal(0, result.ExitCode);
        // With --screenshot-at the files carry the frame number in their names, such as
        // away-0190.png, so the caller loads them itself and gets null here.
        return more.Contains("--screenshot-at") ? null : Picture.Load(shot);
    }

    /// <summary>Pixels light in <paramref name="a"/> that are dark in <paramref name="b"/>.</summary>
    static int NewWhite(Picture a, Picture b)
    {
        // The gap between 140 and 180 keeps small shifts in brightness out: a pixel going from 130
        // to 190 counts, one from 150 to 190 does not. The loop runs over a's size, so b must be
        // at least as large.
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (Picture.Luminance(a.At(x, y)) > 180 && Picture.Luminance(b.At(x, y)) < 140) n++;
        return n;
    }

    static int Different(Picture a, Picture b)
    {
        // Exact comparison: the smallest change of colour counts, so zero means identical pictures
        // over a's area.
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }

    [WindowFact]
    public void TheWindowOpensAtTheSizeTheLastRunLeftIt()
    {
        Game("first", 5, null, "--width", "700", "--height", "900");
        // No size is given here, so 700 × 900 can only come from the data folder the first run
        // wrote.
        var second = Game("second", 5, null);
        Assert.Equal((700, 900), (second.Width, second.Height));
        var given = Game("third", 5, null, "--width", "600", "--height", "800");
        Assert.Equal((600, 800), (given.Width, given.Height)); // the command line wins
    }

    /// <summary>A window asked for under 360 × 480 opened and was kept at that size; it is raised, said, and kept raised.</summary>
    [WindowTheory]
    [InlineData(300, 300, 360, 480)]
    [InlineData(300, 900, 360, 900)]
    [InlineData(700, 200, 700, 480)]
    public void AWindowAskedForUnderTheMinimumOpensAtItAndIsKeptThere(int width, int height, int shownWidth, int shownHeight)
    {
        var shot = Path.Combine(_dir, "small.png");
        var asked = GameProcess.RunInWindow("--data-dir", Data, "--frames", "5", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot);
        output.WriteLine(asked.ToString());
        Assert.Equal(0, asked.ExitCode);
        // Each side is raised on its own: 300 × 900 becomes 360 × 900, its height untouched.
        Assert.Contains($"the window size {width} × {height} is under the smallest the game lays out well (360 × 480): the window opens at {shownWidth} × {shownHeight}", asked.All);
        Assert.Equal((shownWidth, shownHeight), (Picture.Load(shot).Width, Picture.Load(shot).Height));

        // A run without a size shows which one was stored: the raised size, not the one asked for.
        var kept = Game("kept", 5, null);
        Assert.Equal((shownWidth, shownHeight), (kept.Width, kept.Height));
    }

    [WindowTheory]
    [InlineData(-9000, -9000, 700, 900, "lies on no monitor", 700, 900)] // the place is not used, the size is
    [InlineData(0, 0, 16384, 16384, "is larger than the monitor's 1280 × 1024", 1280, 1024)] // an edited save: took a minute and 9 GiB to open
    public void AKeptPlaceTheMonitorsCannotShowIsFittedToThem(int x, int y, int width, int height, string said, int shownWidth, int shownHeight)
    {
        Directory.CreateDirectory(Data);
        // The store is closed at the end of this statement, before the game opens the same file.
        // The folder is made by hand because no run has come before.
        using (var store = Engine.Platform.KeyValueStore.Open(Path.Combine(Data, Engine.Platform.KeyValueStore.DefaultFileName)))
            new Engine.Platform.WindowPlacement(x, y, width, height, false).Save(store);
        var shot = Path.Combine(_dir, "kept.png");
        var result = GameProcess.RunInWindow("--data-dir", Data, "--frames", "5", "--screenshot", shot);
        output.WriteLine(result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(said, result.All);
        var picture = Picture.Load(shot);
        Assert.Equal((shownWidth, shownHeight), (picture.Width, picture.Height));
    }

    [WindowTheory]
    [InlineData("key:F11")]
    [InlineData("key:LeftAlt@5;key:Enter")]
    public void F11OrAltEnterFillTheScreenWhichTheNextRunKeepsAndTheSameKeysLeave(string keys)
    {
        // The suffix lands on the last key only, which is why the Alt case carries its own: it
        // becomes key:LeftAlt@5;key:Enter@5, both on frame 5.
        var full = Game("full", 20, $"{keys}@5");
        Assert.Equal((1280, 1024), (full.Width, full.Height)); // the display the tests give the game
        // No keys are sent, so a full screen here comes from the kept state; the run after it then
        // leaves that state with the same keys.
        var kept = Game("kept", 20, null);
        Assert.Equal((1280, 1024), (kept.Width, kept.Height));
        var back = Game("back", 20, $"{keys}@5");
        Assert.Equal((540, 960), (back.Width, back.Height)); // the window it was before
    }

    [WindowTheory]
    [InlineData("key:Right")]
    [InlineData("pad:DPadRight")]
    public void AnArrowOrTheDPadRingsTheFirstTube(string press)
    {
        // Both runs end at frame 180 and differ only in the press at 170, so newly white pixels
        // come from the press, with ten frames for the ring to show.
        var plain = Game("plain", OnBoard + 10, null);
        var ringed = Game("ringed", OnBoard + 10, $"{press}@{OnBoard}");
        int ring = NewWhite(ringed, plain);
        output.WriteLine($"{ring} pixels turned white");
        Assert.True(ring > 300, $"only {ring} pixels of a focus ring");
    }

    [WindowFact]
    public void NothingMovesWhileTheWindowIsAway()
    {
        // the focus ring pulses on real time: half a second apart it looks different, unless the window is away
        string ring = $"key:Right@{OnBoard}";
        // The ring is asked for at frame 170, the window goes away at 175, and the pictures are
        // taken at 190 and 220, both before the run ends at 230.
        var awayAt = OnBoard + 5;
        Game("away", OnBoard + 60, $"{ring};window:away@{awayAt}", "--screenshot-at", $"{OnBoard + 20},{OnBoard + 50}");
        var awayA = Picture.Load(Path.Combine(_dir, $"away-{OnBoard + 20:D4}.png"));
        var awayB = Picture.Load(Path.Combine(_dir, $"away-{OnBoard + 50:D4}.png"));
        Assert.Equal(0, Different(awayA, awayB));

        // The same frames without going away: if the ring did not pulse at all, the equality above
        // would hold for the wrong reason.
        Game("here", OnBoard + 60, ring, "--screenshot-at", $"{OnBoard + 20},{OnBoard + 50}");
        var hereA = Picture.Load(Path.Combine(_dir, $"here-{OnBoard + 20:D4}.png"));
        var hereB = Picture.Load(Path.Combine(_dir, $"here-{OnBoard + 50:D4}.png"));
        Assert.True(Different(hereA, hereB) > 100, "the pulse moves while the window is here");
    }
}
