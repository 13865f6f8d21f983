using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// One copy of the game plays on a data folder: a second launch on it says so, brings the running
/// window forward and ends with code 6; the tools that only read still run beside it, and a copy that
/// crashed leaves the folder free.
/// </summary>
[Collection("window")]
public sealed class SingleCopyTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-single-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string Data => Path.Combine(_dir, "data");

    static string PackagedLevel => Path.Combine(AppContext.BaseDirectory, "assets", "Levels", "0002.json");

    /// <summary>A copy playing on <see cref="Data"/> in a window on <paramref name="server"/>, its first frame shown.</summary>
    RunningGame Owner(XServer server)
    {
        var game = RunningGame.Start(server.Use, "--data-dir", Data, "--level", "3");
        Assert.True(game.WaitFor("first frame shown"), game.All);
        return game;
    }

    public static TheoryData<string, int, string> Beside => new()
    {
        { "play", 6, "already running on the data folder" },
        { "play --headless", 6, "already running on the data folder" },
        { "play elsewhere", 0, null },
        { "--validate", 0, "1 playable" },
        { "--solve", 0, " pours" },
    };

    [WindowTheory]
    [MemberData(nameof(Beside))]
    public void A_second_launch_beside_a_running_copy(string launch, int exitCode, string said)
    {
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        using var owner = Owner(server);
        var levels = Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName;
        File.Copy(PackagedLevel, Path.Combine(levels, "0000.json"));

        var second = GameProcess.RunWith(server.Use, launch switch
        {
            "play" => new[] { "--data-dir", Data, "--frames", "30" },
            "play --headless" => new[] { "--headless", "--data-dir", Data, "--frames", "30" },
            "play elsewhere" => new[] { "--data-dir", Path.Combine(_dir, "other"), "--frames", "30" },
            "--validate" => new[] { "--validate", levels },
            _ => new[] { "--solve", PackagedLevel },
        });
        output.WriteLine(second.ToString());

        Assert.Equal(exitCode, second.ExitCode);
        if (said != null) Assert.Contains(said, second.All);
        if (exitCode == 6)
        {
            Assert.Contains($"(process {owner.Id}); its window was brought forward", second.Errors);
            Assert.True(owner.WaitFor("asked for the window: it is brought forward", TimeSpan.FromSeconds(10)), owner.All);
        }
        Assert.False(owner.HasExited, "the running copy ended");
    }

    [WindowFact]
    public void A_copy_killed_outright_leaves_the_folder_to_the_next_launch()
    {
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        using (var owner = Owner(server)) { } // killed, with no chance to tidy up
        Assert.True(File.Exists(Path.Combine(Data, "decant.lock")));

        var next = GameProcess.RunWith(server.Use, "--data-dir", Data, "--frames", "30");
        output.WriteLine(next.ToString());
        Assert.Equal(0, next.ExitCode);
    }

    /// <summary>Raylib held a minimised window's loop until a window event came: the call for it was never seen.</summary>
    [WindowFact]
    public void A_minimised_window_is_restored_and_focused_when_another_launch_asks_for_it()
    {
        if (Display.Xdotool == null || Display.Openbox == null) { output.WriteLine("skipped: xdotool or openbox is not installed"); return; }
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        server.Start(Display.Openbox);
        using var owner = Owner(server);
        var window = server.Run(Display.Xdotool, "search", "--sync", "--name", "^Decant$").Split('\n')[0].Trim();
        server.Run(Display.Xdotool, "windowminimize", "--sync", window);

        var second = GameProcess.RunWith(server.Use, "--data-dir", Data, "--frames", "30");
        output.WriteLine(second.ToString());
        Assert.Equal(6, second.ExitCode);

        Assert.True(owner.WaitFor("it is brought forward", TimeSpan.FromSeconds(10)), owner.All);
        for (int i = 0; i < 50 && server.Run(Display.Xdotool, "getactivewindow").Trim() != window; i++) Thread.Sleep(100);
        Assert.Equal(window, server.Run(Display.Xdotool, "getactivewindow").Trim());
    }
}
