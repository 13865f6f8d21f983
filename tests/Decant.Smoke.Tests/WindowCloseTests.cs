/*
 * Plays one scripted pour in a real window, closes that window through a window manager, and then
 * reads what the save file holds. The order matters: openbox has to be running before the close
 * key is sent, the pour has to be on disk before that, and the game has to have ended before its
 * files are examined. Without Xvfb, openbox or xdotool the test writes a line and returns, which
 * counts as a pass.
 */
using System.Diagnostics;
using Decant.Engine.Platform;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>The window closed by its window manager, as a player closes it: the run ends as every run does, the save written and closed.</summary>
[Collection("window")]
public sealed class WindowCloseTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("decant-close-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Closing_the_window_writes_the_board_and_the_counts_and_leaves_the_file_alone_holding_them()
    {
        if (ProgramPath.Find("openbox") == null || ProgramPath.Find("xdotool") == null) { output.WriteLine("skipped: openbox or xdotool is not installed"); return; }
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        var wm = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        wm.Environment["DISPLAY"] = server.display;
        // Disposing a Process only releases the handle and leaves the program running, so the
        // finally block has to kill openbox.
        using var openbox = Process.Start(wm)!;
        try
        {
            var data = Path.Combine(_dir, "data");
            var levels = Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName;
            File.WriteAllText(Path.Combine(levels, "0005.json"), AcrossLaunchesTests.QuickLevel); // tube 1 pours into tube 2
            using var game = RunningGame.Start(server.Use, "--data-dir", data, "--levels", levels, "--level", "5", "--taps", "key:D1@100;key:D2@103");
            Assert.True(game.WaitFor("first frame shown"), game.All);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60); // frame 100 and the pour's end, at the window's pace
            while (!AcrossLaunchesTests.KeptAPour(data) && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(100);
            // The loop also stops on the deadline or when the game ends, so the condition is
            // checked again here.
            Assert.True(AcrossLaunchesTests.KeptAPour(data), "the pour was never kept:\n" + game.All);
            server.Run("xdotool", "key", "alt+F4"); // the window manager's close, as a click on the title bar's cross
            var result = game.WaitForExit();
            output.WriteLine(result.ToString());

            Assert.Equal(0, result.ExitCode);
            Assert.False(File.Exists(Path.Combine(data, KeyValueStore.DefaultFileName + "-wal")), "the journal was left beside the file");
            // Only the main file is copied, so anything still sitting in a journal would be
            // missing from the copy and the checks below would fail.
            var alone = Path.Combine(_dir, "copy", KeyValueStore.DefaultFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(alone)!);
            File.Copy(Path.Combine(data, KeyValueStore.DefaultFileName), alone);
            using var store = KeyValueStore.Open(alone);
            // The text matches only a list with at least one move in it; an empty "moves":[] does
            // not.
            Assert.Contains("\"moves\":[{", store.GetString(StoredKeys.boardInPlay));
            Assert.Equal(1, store.GetInt(StoredKeys.poursMade));
            Assert.True(store.HasKey(WindowPlacement.StoreKey), "the window's place was not kept");
        }
        finally
        {
            if (!openbox.HasExited) openbox.Kill();
        }
    }
}
