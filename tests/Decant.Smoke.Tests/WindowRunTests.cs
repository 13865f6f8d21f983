using System.Numerics;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>The real window under Xvfb: the game and the backend's test card, checked through screenshots.</summary>
[Collection("window")]
public sealed class WindowRunTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    RunResult RunWindow(params string[] args)
    {
        var result = GameProcess.RunInWindow(args);
        output.WriteLine(result.ToString());
        return result;
    }

    Picture Shoot(int width, int height, params string[] more)
    {
        var shot = Path.Combine(_dir, "shot.png");
        var result = RunWindow(new[] { "--test-pattern", "--frames", "8", "--fixed-step", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot }.Concat(more).ToArray());
        Assert.Equal(0, result.ExitCode);
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return picture;
    }

    [WindowFact]
    public void GameStartsAndWritesAScreenshotOfTheWindow()
    {
        var shot = Path.Combine(_dir, "game.png");
        var result = RunWindow("--frames", "30", "--screenshot", shot);
        Assert.Equal(0, result.ExitCode);
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.DoesNotContain("Unhandled exception", result.All);
    }

    [WindowTheory]
    [InlineData(540, 960)]   // the default portrait window
    [InlineData(1280, 720)]  // landscape: the play area is pillarboxed in the middle
    [InlineData(700, 900)]   // wider than the play area's narrowest shape
    public void TestCardLandsWhereTheLayoutPutsIt(int width, int height)
    {
        var picture = Shoot(width, height);
        var layout = new Layout(width, height);

        // y up: red is above the blue square, left of green.
        Picture.AssertColour(TestPattern.Red, picture.At(layout.World(TestPattern.RedAt)), "red square (world top left)");
        Picture.AssertColour(TestPattern.Green, picture.At(layout.World(TestPattern.GreenAt)), "green square (world top right)");
        Picture.AssertColour(TestPattern.Blue, picture.At(layout.World(TestPattern.BlueAt)), "blue square (world bottom)");
        Picture.AssertColour(TestPattern.Yellow, picture.At(layout.World(TestPattern.HexagonAt)), "hexagon (world centre)");
        var bar = new Vector2(TestPattern.BarRect.X + TestPattern.BarRect.Z / 2, TestPattern.BarRect.Y + TestPattern.BarRect.W / 2);
        Picture.AssertColour(TestPattern.Orange, picture.At(layout.Canvas(bar)), "bar (canvas bottom left)");
        Picture.AssertColour(TestPattern.Background, picture.At(2, 2), "window corner");
        // Just outside a square's edge is background again: the square is drawn at its size, not stretched.
        var redEdge = layout.World(TestPattern.RedAt + new Vector2(0.8f + 0.15f, 0));
        Picture.AssertColour(TestPattern.Background, picture.At(redEdge), "right of the red square");
    }

    [WindowFact]
    public void TextIsDrawnUprightWithTheGameFont()
    {
        var picture = Shoot(540, 960);
        var layout = new Layout(540, 960);
        // The title's line is centred at world y 8.3: bright glyph pixels there, none just above the line.
        var centre = layout.World(new Vector2(0, 8.3f));
        int bright = 0, above = 0;
        for (int x = 0; x < picture.Width; x++)
        {
            for (int dy = -12; dy <= 12; dy++) if (Picture.Luminance(picture.At(x, (int)centre.Y + dy)) > 200) bright++;
            if (Picture.Luminance(picture.At(x, (int)centre.Y - 40)) > 200) above++;
        }
        Assert.True(bright > 300, $"only {bright} bright pixels on the title's line");
        Assert.Equal(0, above);
        // "Decant test card" has ascenders (D, t, d) but no descenders, so upright its lower half,
        // where every letter has ink, is much fuller than its upper half; upside down it is the reverse.
        int first = -1, last = -1;
        for (int y = (int)centre.Y - 40; y <= (int)centre.Y + 40; y++)
            for (int x = 0; x < picture.Width; x++)
                if (Picture.Luminance(picture.At(x, y)) > 200) { if (first < 0) first = y; last = y; break; }
        int middle = (first + last) / 2, upper = 0, lower = 0;
        for (int y = first; y <= last; y++)
            for (int x = 0; x < picture.Width; x++)
                if (Picture.Luminance(picture.At(x, y)) > 200) { if (y < middle) upper++; else lower++; }
        output.WriteLine($"title rows {first}..{last}: {upper} bright pixels above the middle, {lower} below");
        Assert.True(lower > upper * 1.3, $"the title looks upside down: {upper} bright pixels above its middle, {lower} below");
    }

    [WindowFact]
    public void PolygonEdgesAreSmoothAndSpritesHaveNoDarkFringe()
    {
        var shot = Path.Combine(_dir, "edges.png");
        var result = RunWindow("--test-pattern", "--frames", "3", "--screenshot", shot);
        Assert.Equal(0, result.ExitCode);
        var picture = Picture.Load(shot);
        var layout = new Layout(540, 960);

        if (!result.All.Contains("multisampling is not available"))
        {
            // Walking out of the hexagon across its slanted left edge meets blended pixels, not a hard step.
            int y = (int)layout.World(TestPattern.HexagonAt + new Vector2(0, 1.2f)).Y;
            int between = 0;
            for (int x = 0; x < picture.Width / 2; x++)
            {
                var c = picture.At(x, y);
                float l = Picture.Luminance(c);
                if (l > Picture.Luminance((TestPattern.Background.R, TestPattern.Background.G, TestPattern.Background.B)) + 15 &&
                    l < Picture.Luminance((TestPattern.Yellow.R, TestPattern.Yellow.G, TestPattern.Yellow.B)) - 15) between++;
            }
            Assert.InRange(between, 1, 4);
        }

        // Across the disc's edge into the light panel, nothing is darker than the blue disc itself.
        var disc = layout.World(new Vector2(3, -2.5f));
        float radius = 0.9f * layout.WorldScale;
        float floor = Picture.Luminance((TestPattern.Blue.R, TestPattern.Blue.G, TestPattern.Blue.B));
        for (float r = radius - 4; r <= radius + 4; r += 0.5f)
        {
            var c = picture.At(disc + new Vector2(r, 0));
            Assert.True(Picture.Luminance(c) >= floor - 6, $"dark fringe at {r - radius:0.0} px from the disc's edge: {c}");
        }
    }

    [WindowFact]
    public void ScriptedTapsReachTheWorldAndTheCanvas()
    {
        var picture = Shoot(540, 960, "--taps", "w:0,-6@3; c:240,90@5");
        var layout = new Layout(540, 960);
        Picture.AssertColour(TestPattern.Tapped, picture.At(layout.World(TestPattern.BlueAt)), "tapped square");
        Picture.AssertColour(TestPattern.Tapped, picture.At(layout.Canvas(new Vector2(240, 90))), "tapped bar");
        Picture.AssertColour(TestPattern.Red, picture.At(layout.World(TestPattern.RedAt)), "untapped square");
    }

    [WindowFact]
    public void NumberedScreenshotsAreWrittenAfterTheirFrames()
    {
        var shot = Path.Combine(_dir, "run", "shot.png");
        var result = RunWindow("--test-pattern", "--frames", "6", "--fixed-step", "--taps", "w:0,-6@4", "--screenshot", shot, "--screenshot-at", "2,5");
        Assert.Equal(0, result.ExitCode);
        var before = Picture.Load(Path.Combine(_dir, "run", "shot-0002.png"));
        var after = Picture.Load(Path.Combine(_dir, "run", "shot-0005.png"));
        var blue = new Layout(540, 960).World(TestPattern.BlueAt);
        Picture.AssertColour(TestPattern.Blue, before.At(blue), "before the tap");
        Picture.AssertColour(TestPattern.Tapped, after.At(blue), "after the tap");
        Assert.False(File.Exists(shot), "with --screenshot-at only the numbered shots are written");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void WideWindowsSpreadTheBoardOverTheWidthWithTubesTwiceTheirPillarboxedSize(int width, int height)
    {
        var shot = Path.Combine(_dir, "wide.png");
        var result = RunWindow("--level", "30", "--frames", "120", "--fixed-step", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot);
        Assert.Equal(0, result.ExitCode);
        var picture = Picture.Load(shot);

        // Across the middle of the row of tubes: runs of strongly coloured water, one per filled tube
        // (the glass's highlight streak over the water is a short gap inside a run; the threshold
        // keeps the water's darker rim by the glass and stays well above the background's 60).
        int y = (int)(height * 0.66f), first = -1, last = -1, start = -1, end = -1, widest = 0, runs = 0;
        for (int x = 0; x < width; x++)
        {
            var c = picture.At(x, y);
            if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) <= 90) continue;
            if (first < 0) first = x;
            last = x;
            if (start < 0 || x - end > 12) { start = x; runs++; }
            end = x;
            widest = Math.Max(widest, end - start + 1);
        }
        output.WriteLine($"water from x {first} to {last}, {runs} runs, the widest {widest} px");
        // The pillarboxed board showed the water about 0.72 units wide (as measured here) at height / 19.2 pixels a unit.
        float pillarboxed = 0.72f * height / 19.2f;
        Assert.True(widest >= 1.9f * pillarboxed, $"the water is {widest} px wide, {widest / pillarboxed:0.00} times the pillarboxed {pillarboxed:0} px");
        float pillarbox = height * 9f / 16f;
        Assert.True(last - first > 1.2f * pillarbox, $"the board spans only x {first} … {last}, hardly wider than the {pillarbox:0} px pillarbox");
        Assert.True(runs >= 4, $"only {runs} tubes of water across the row");
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsWithCodeThree()
    {
        var result = GameProcess.RunWithoutDisplay("--frames", "5");
        output.WriteLine(result.ToString());
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("no display available", result.Errors);
        Assert.Contains("--headless", result.Errors);
        Assert.DoesNotContain("   at ", result.All); // no stack trace
    }

    /// <summary>
    /// The way the README gives to see the connection guard: the game told it is offline, from the
    /// eighth level, with a configuration that switches the guard on (served over http, as always).
    /// </summary>
    [WindowTheory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheConnectionGuardCoversTheBoardTheWayTheReadmeSays(int checkInternet, bool covered)
    {
        string document = "{\"checkInternet\":" + checkInternet + ",\"LevelAllowADS\":3,\"timeIntersitialDefault\":45}";
        string body = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["mobile_ads_android"] = document });
        // The answer comes late, once the level is on the board, as it may from a real server.
        using var server = new Decant.Testing.LoopbackHttpServer(async x =>
        {
            await Task.Delay(TimeSpan.FromSeconds(6), x.Stop);
            await x.Respond(200, "OK", body);
        });
        var shot = Path.Combine(_dir, "guard.png");
        var result = GameProcess.RunInWindowWith(new Dictionary<string, string> { ["DECANT_OFFLINE"] = "1" },
            "--data-dir", Path.Combine(_dir, "data"), "--config-url", server.Url("/config"), "--level", "7",
            "--frames", "840", "--fixed-step", "--screenshot", shot);
        output.WriteLine(result.ToString());
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("thanh cong roi", result.All); // the configuration was applied
        Assert.Equal(covered, result.All.Contains("No internet connection: the board is covered", StringComparison.Ordinal));

        // The guard's white card in the middle of the screen, over the dimmed board.
        var picture = Picture.Load(shot);
        var layout = new Layout(picture.Width, picture.Height);
        float card = Picture.Luminance(picture.At(layout.Canvas(new Vector2(200, 1100))));
        if (covered) Assert.True(card > 230, $"no guard card where it belongs (luminance {card})");
        else Assert.True(card < 150, $"the board is covered (luminance {card})");
    }
}
