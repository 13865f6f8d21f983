using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// Real X events from outside the process (xdotool against the test card's window): a press and its
/// release that both arrive between two frames, as touchpads' taps and fast key taps send them, were
/// lost (raylib reads the state once a frame). Every one counts.
/// </summary>
[Collection("window")]
public sealed class RealInputTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <param name="burst">xdotool's commands for one burst, sent with no pause inside it.</param>
    [WindowTheory]
    [InlineData("mousedown 1 mouseup 1", 1, "test pattern: world tap on the blue square")]
    [InlineData("mousedown 1 mouseup 1 mousedown 1 mouseup 1", 2, "test pattern: world tap on the blue square")] // a double tap inside one frame
    [InlineData("keydown space keyup space", 1, "test pattern: Space pressed")]
    [InlineData("keydown space keyup space keydown space keyup space", 2, "test pattern: Space pressed")]
    public void Every_press_counts_though_its_release_comes_before_the_next_frame(string burst, int pressesInBurst, string said)
    {
        if (Display.Xdotool == null) { output.WriteLine("skipped: xdotool is not installed"); return; }
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        using var game = RunningGame.Start(server.Use, "--test-pattern", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(game.WaitFor("first frame shown"), game.All);
        var window = server.Run(Display.Xdotool, "search", "--sync", "--name", "^Decant$").Split('\n')[0].Trim();
        var blue = new Layout(540, 960).World(TestPattern.BlueAt);
        server.Run(Display.Xdotool, "mousemove", "--window", window, $"{(int)blue.X}", $"{(int)blue.Y}");
        Thread.Sleep(300);

        const int bursts = 4;
        for (int i = 0; i < bursts; i++)
        {
            server.Run(Display.Xdotool, burst.Split(' '));
            Thread.Sleep(250);
        }

        int seen = game.WaitForCount(said, bursts * pressesInBurst, TimeSpan.FromSeconds(10));
        output.WriteLine(game.All);
        Assert.Equal(bursts * pressesInBurst, seen);
    }
}
