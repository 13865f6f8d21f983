/*
 * Ends a windowed run in two ways and checks what the save holds afterwards. One test closes the
 * window through openbox and reads a lone copy of the file; the other kills the process just after
 * a win and lets a second, headless launch credit the drops. Both poll the save while the game is
 * still running to find the moment to act, and wait for the process to end before checking the
 * results. When a needed program is missing they write a line and return, which counts as a pass.
 */
using System.Diagnostics;
using Decant.Engine.Platform;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>The window's run ended from outside: closed by its window manager as a player closes it (the save written and closed), or killed outright.</summary>
[Collection("window")]
public sealed class WindowEndTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests never share a save.
    /// </summary>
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
            Assert.True(AcrossLaunchesTests.KeptAPour(data), "the pour was never kept:\n" + game.All);
            // Openbox handles this key and asks the window to close, so the game gets to run its
            // own shutdown, unlike with a kill.
            server.Run("xdotool", "key", "alt+F4"); // the window manager's close, as a click on the title bar's cross
            // Throws if the game does not end in time, so the checks below only see files the game
            // has finished with.
            var result = game.WaitForExit();
            output.WriteLine(result.ToString());

            Assert.Equal(0, result.ExitCode);
            Assert.False(File.Exists(Path.Combine(data, KeyValueStore.DefaultFileName + "-wal")), "the journal was left beside the file");
            // The copy goes to a folder of its own with no journal beside it, so the values read
            // must come from the main file.
            var alone = Path.Combine(_dir, "copy", KeyValueStore.DefaultFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(alone)!);
            File.Copy(Path.Combine(data, KeyValueStore.DefaultFileName), alone);
            using var store = KeyValueStore.Open(alone);
            Assert.Contains("\"moves\":[{", store.GetString(StoredKeys.boardInPlay));
            Assert.Equal(1, store.GetInt(StoredKeys.poursMade));
            Assert.True(store.HasKey(WindowPlacement.StoreKey), "the window's place was not kept");
        }
        finally
        {
            if (!openbox.HasExited) openbox.Kill();
        }
    }

    /// <summary>
    /// Reads one number over a separate read-only connection, so it can be called while the game
    /// has the save open. It returns -1 when the row is missing, the value is not an integer or
    /// SQLite reports an error, such as the file not existing yet; a polling caller then simply
    /// tries again. Pooling is off so that disposing the connection really closes the file.
    /// </summary>
    static int StoredInt(string data, string key)
    {
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, KeyValueStore.DefaultFileName)};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT value FROM kv WHERE key = '{key}'";
            return cmd.ExecuteScalar() is long v ? (int)v : -1;
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return -1; }
    }

    /// <summary>
    /// Killed outright (no chance to write anything) between the win and its panel, at the window's
    /// pace: the level and the drops it earned were stored in one step, and the next launch credits them.
    /// </summary>
    [WindowFact]
    public void A_kill_between_the_win_and_its_panel_loses_neither_the_level_nor_its_drops()
    {
        using var server = XServer.TryStart();
        if (server == null) { output.WriteLine("skipped: Xvfb is not installed or would not start"); return; }
        var data = Path.Combine(_dir, "data");
        var levels = Directory.CreateDirectory(Path.Combine(_dir, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "0005.json"), AcrossLaunchesTests.QuickLevel);
        // Two pours, tube 1 into 2 and then tube 3 into 1. Without --fixed-step the game runs in
        // real time, which leaves a gap to kill it in.
        using (var game = RunningGame.Start(server.Use, "--data-dir", data, "--levels", levels, "--level", "5", "--taps", "key:D1@100;key:D2@103;key:D3@190;key:D1@193"))
        {
            // The stored level turning from 5 to 6 marks the win. Polling every 20 ms gives about
            // 90 looks within 1.8 s, so the kill lands well before the panel.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (StoredInt(data, StoredKeys.currentLevel) != 6 && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(20);
            Process.GetProcessById(game.Id).Kill(); // SIGKILL, inside the 1.8 s before the panel
            // The process must be gone before the save is read and before another launch uses the
            // same folder.
            game.WaitForExit();
        }
        // Zero or less also accepts the -1 of a key that was never written.
        Assert.True(StoredInt(data, StoredKeys.waterDrop) <= 0, "the panel had opened before the kill");
        Assert.Equal(6, StoredInt(data, StoredKeys.currentLevel));
        Assert.Equal(8, StoredInt(data, StoredKeys.pendingDrops));

        // The stored values are checked before this launch because it changes them: the 8 pending
        // drops move to the player's count.
        var next = GameProcess.RunWithoutDisplay("--headless", "--data-dir", data, "--levels", levels, "--frames", "60");
        output.WriteLine(next.ToString());
        Assert.Contains("the 8 drops of a win whose panel did not open before the game ended are credited now", next.Errors);
        Assert.Equal(8, StoredInt(data, StoredKeys.waterDrop));
    }
}
