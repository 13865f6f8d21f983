/*
 * Runs the game once per case with DISPLAY unset, naming a display number nobody serves, or naming
 * an Xvfb started without GLX, then looks for the same reason in the error output and the log.
 */
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// Where no window can be made, the game says so and exits with code 3, the reason also in
/// crash.log, and never dies inside the window set-up.
/// </summary>
[Collection("window")]
public sealed class NoDisplayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each case, so a crash.log found here comes from that case's
    /// run alone.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("decant-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("none", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("gone", "cannot be opened")]
    [InlineData("without GLX", "has no GLX extension")]
    public void The_game_exits_with_code_3_and_records_why(string display, string reason)
    {
        // Null in the other two cases; otherwise disposed at the method's end, so the display
        // outlives the game.
        using var server = display == "without GLX" ? XServer.TryStart("-extension", "GLX") : null;
        if (display == "without GLX" && server == null)
        {
            output.WriteLine("skipped: Xvfb is not installed or would not start");
            return;
        }
        // The last arm serves only "without GLX", where the return above has ruled out a null
        // server.
        string value = display switch { "none" => null, "gone" => ":" + XServer.FreeNumber(), _ => server.display };

        var result = GameProcess.RunWith(env =>
        {
            // A value inherited from the desktop would make "neither DISPLAY nor WAYLAND_DISPLAY
            // is set" untrue.
            env.Remove("WAYLAND_DISPLAY");
            if (value == null) env.Remove("DISPLAY"); else env["DISPLAY"] = value;
        }, "--frames", "5", "--data-dir", _dir);
        output.WriteLine(result.ToString());

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("no display available: ", result.Errors);
        Assert.Contains(reason, result.Errors);
        var log = File.ReadAllText(Path.Combine(_dir, "crash.log"));
        Assert.Contains("could not start: no display available: ", log);
        Assert.Contains(reason, log);
    }
}
