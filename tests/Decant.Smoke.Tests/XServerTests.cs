using Decant.Engine.Platform;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// The game against an X server of the test's own: one that resets when its last client leaves
/// (the window used to die in the reset, SIGSEGV, no word) and one that dies under the running game
/// (exit 1 used to come without crash.log).
/// </summary>
[Collection("window")]
public sealed class XServerTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-xserver-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>About one launch in 25 met the reset; forty in a row all open their window.</summary>
    [WindowFact]
    public void The_window_opens_on_a_server_that_resets_when_its_last_client_leaves()
    {
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        var codes = new List<int>();
        for (int launch = 0; launch < 40; launch++)
        {
            var result = GameProcess.RunWith(server.Use, "--test-pattern", "--frames", "2", "--data-dir", Path.Combine(_dir, "data"));
            codes.Add(result.ExitCode);
            if (result.ExitCode != 0) output.WriteLine($"launch {launch}: {result}");
        }
        Assert.All(codes, c => Assert.Equal(0, c));
    }

    [WindowFact]
    public void When_the_X_server_dies_under_the_game_the_crash_is_recorded_and_the_save_written()
    {
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        var data = Path.Combine(_dir, "data");
        using var game = RunningGame.Start(server.Use, "--data-dir", data, "--level", "3");
        Assert.True(game.WaitFor("first frame shown"), game.All);
        Thread.Sleep(500);

        server.Kill();
        var result = game.WaitForExit();
        output.WriteLine(result.ToString());

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("the connection to the X display", result.Errors);
        var log = File.ReadAllText(Path.Combine(data, "crash.log"));
        Assert.Contains("crashed: the connection to the X display " + server.display + " was lost", log);
        using var store = KeyValueStore.Open(Path.Combine(data, KeyValueStore.DefaultFileName));
        Assert.True(store.HasKey(WindowPlacement.StoreKey), "the window's place was not kept");
        Assert.Equal(3, store.GetInt("currentLevel", -1));
    }
}
