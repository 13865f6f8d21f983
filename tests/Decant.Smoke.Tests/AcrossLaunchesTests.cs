using Decant.Engine.Platform;
using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>
/// Where features meet across launches, through the real executable: headless runs with scripted
/// keys on one data folder, the save read between them as the next launch would read it.
/// </summary>
public sealed class AcrossLaunchesTests(ITestOutputHelper output) : IDisposable
{
    // Two filled tubes and one holding a single unit: the first pour (tube 1 into 2) finishes a
    // tube, the second (3 into 1) wins. Numbers past the tutorials, so every tube may be lifted.
    internal const string QuickLevel = "{\"tube_count\":3,\"empty\":0,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":3},{\"color_id\":0,\"pos_x\":0,\"pos_y\":2},{\"color_id\":0,\"pos_x\":0,\"pos_y\":1},{\"color_id\":1,\"pos_x\":0,\"pos_y\":0},{\"color_id\":1,\"pos_x\":1,\"pos_y\":3},{\"color_id\":1,\"pos_x\":1,\"pos_y\":2},{\"color_id\":1,\"pos_x\":1,\"pos_y\":1},{\"color_id\":0,\"pos_x\":2,\"pos_y\":3}]}";
    // One pour wins it from the first tube: the only tube the first level lets the player lift.
    const string OnePourLevel = "{\"tube_count\":2,\"empty\":0,\"balls\":[{\"color_id\":0,\"pos_x\":0,\"pos_y\":3},{\"color_id\":0,\"pos_x\":0,\"pos_y\":2},{\"color_id\":0,\"pos_x\":1,\"pos_y\":3},{\"color_id\":0,\"pos_x\":1,\"pos_y\":2}]}";
    const int Level6 = 5;
    // the board takes keys well before frame 100; a pour is over within 90 frames
    const string FirstPour = "key:D1@100;key:D2@103";
    const string SecondPour = "key:D3@190;key:D1@193";
    const string SecondPourAtOnce = "key:D3@100;key:D1@103";
    // the winning pour ends by frame 260; the panel opens 1.8 s (108 frames) later
    const int InsideTheWinDelay = 300, AfterThePanel = 420;

    readonly string _root = Directory.CreateTempSubdirectory("decant-launches-").FullName;
    string Data => Path.Combine(_root, "data");
    string Levels => Path.Combine(_root, "levels");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    void WriteLevels(string document, params int[] numbers)
    {
        Directory.CreateDirectory(Levels);
        foreach (int n in numbers) File.WriteAllText(Path.Combine(Levels, n.ToString("D4") + ".json"), document);
    }

    RunResult Launch(int frames, string taps, params string[] more)
    {
        var args = new List<string> { "--headless", "--data-dir", Data, "--levels", Levels, "--frames", frames.ToString() };
        if (taps != null) { args.Add("--taps"); args.Add(taps); }
        args.AddRange(more);
        var result = GameProcess.RunWithoutDisplay(args.ToArray());
        output.WriteLine(string.Join(' ', args));
        output.WriteLine(result.ToString());
        Assert.Equal(0, result.ExitCode);
        return result;
    }

    /// <summary>The save as the next launch reads it: the file alone, copied away from the journal the game may have left beside it.</summary>
    Dictionary<string, object> Saved()
    {
        var copy = Path.Combine(_root, "copy-" + Guid.NewGuid().ToString("N"), KeyValueStore.DefaultFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(Path.Combine(Data, KeyValueStore.DefaultFileName), copy);
        using var store = KeyValueStore.Open(copy);
        var keys = new[] { StoredKeys.currentLevel, StoredKeys.waterDrop, StoredKeys.pendingDrops, StoredKeys.levelsSolved, StoredKeys.poursMade, StoredKeys.boardInPlay, StoredKeys.bestPours + "0" };
        return keys.ToDictionary(k => k, k => store.HasKey(k) ? (object)(store.GetInt(k, int.MinValue) is var i && i != int.MinValue ? i : store.GetString(k)) : null);
    }

    static int Int(Dictionary<string, object> saved, string key) => saved[key] is int i ? i : 0;

    [Fact]
    public void A_level_left_after_a_finished_tube_is_resumed_with_its_drops_and_won_at_the_next_launch()
    {
        WriteLevels(QuickLevel, Level6);
        Launch(250, FirstPour, "--level", Level6.ToString());
        var left = Saved();
        Assert.Equal(Level6, Int(left, StoredKeys.currentLevel));
        Assert.Contains("\"paid\":[1]", (string)left[StoredKeys.boardInPlay]);
        Assert.Equal(1, Int(left, StoredKeys.poursMade)); // the run's count written on the way out

        var second = Launch(AfterThePanel, SecondPourAtOnce);
        Assert.Contains("level 6 resumed where it was left: 1 pour, 5 rewinds left, 4 drops so far", second.Errors);
        Assert.Contains("level 6 is won in 2 pours, 8 drops earned", second.Errors);
        var won = Saved();
        Assert.Equal(Level6 + 1, Int(won, StoredKeys.currentLevel));
        Assert.Equal("", won[StoredKeys.boardInPlay]);
        Assert.Equal(8, Int(won, StoredKeys.waterDrop)); // the four of the tube finished before leaving, and four more
    }

    [Fact]
    public void A_win_ended_inside_the_delay_before_its_panel_credits_its_drops_once_at_the_next_launch()
    {
        WriteLevels(QuickLevel, Level6);
        Launch(InsideTheWinDelay, FirstPour + ";" + SecondPour, "--level", Level6.ToString());
        var ended = Saved();
        Assert.Equal(Level6 + 1, Int(ended, StoredKeys.currentLevel));
        Assert.Equal(8, Int(ended, StoredKeys.pendingDrops)); // stored with the win, in the same step
        Assert.Equal(0, Int(ended, StoredKeys.waterDrop));

        var next = Launch(60, null);
        Assert.Contains("the 8 drops of a win whose panel did not open before the game ended are credited now", next.Errors);
        Assert.Equal(8, Int(Saved(), StoredKeys.waterDrop));

        var after = Launch(60, null);
        Assert.DoesNotContain("credited now", after.Errors);
        Assert.Equal(8, Int(Saved(), StoredKeys.waterDrop));
        Assert.Equal(0, Int(Saved(), StoredKeys.pendingDrops));
    }

    [Fact]
    public void The_last_level_won_by_play_reaches_the_end_and_a_relaunch_opens_it_again()
    {
        const int Last = 2019; // the packaged catalogue's last level, here in a form quick to win
        WriteLevels(QuickLevel, Last);
        // the panel's Next takes the keys first (the multiplier offer shows it 3 s after opening)
        var won = Launch(AfterThePanel + 240, FirstPour + ";" + SecondPour + ";key:Enter@600;key:Enter@604", "--level", Last.ToString());
        Assert.Contains("level 2020 is won in 2 pours", won.Errors);
        Assert.Contains("every level of the catalogue (2020) is solved", won.Errors);
        Assert.Equal(Last + 1, Int(Saved(), StoredKeys.currentLevel));

        var again = Launch(120, null);
        Assert.Contains("every level of the catalogue (2020) is solved", again.Errors);
        Assert.DoesNotContain("outside the catalogue", again.Errors);
        Assert.Equal(Last + 1, Int(Saved(), StoredKeys.currentLevel));
    }

    /// <summary>The player's level 6 left after one pour: what a launch that plays something else must leave as it is.</summary>
    Dictionary<string, object> LeaveLevel6()
    {
        WriteLevels(QuickLevel, Level6);
        Launch(250, FirstPour, "--level", Level6.ToString());
        var kept = Saved();
        Assert.NotEqual("", kept[StoredKeys.boardInPlay]);
        return kept;
    }

    public static TheoryData<string, string, string, string, int> OtherPlays() => new()
    {
        // the level select opens on the player's level: one to the left is level 5, played again
        { "a replay from the level select", "--open levels", "key:Left@150;key:Left@154;key:Enter@158;key:D3@250;key:D1@253", "level 5 is played again", 400 },
        // the day's puzzle is made on a worker while the card shows; the scripted frames outrun it, so the run lasts longer
        { "the daily puzzle", "--open daily", "key:Enter@150;key:Enter@154", "the daily puzzle is played", 6000 },
    };

    [Theory]
    [MemberData(nameof(OtherPlays))]
    public void A_replay_or_the_daily_puzzle_leaves_the_kept_board_of_the_players_level(string what, string open, string taps, string said, int frames)
    {
        var before = LeaveLevel6();
        var other = Launch(frames, taps, open.Split(' '));
        Assert.Contains(said, other.Errors);
        var after = Saved();
        Assert.Equal(before[StoredKeys.boardInPlay], after[StoredKeys.boardInPlay]);
        Assert.Equal(Level6, Int(after, StoredKeys.currentLevel));

        var back = Launch(120, null);
        Assert.Contains("level 6 resumed where it was left", back.Errors);
        Assert.True(true, what);
    }

    /// <summary>
    /// A run with no end of its own, stopped from outside once its first pour has settled: the pour
    /// and the run's counts are in the file alone afterwards, and no journal is left beside it.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_the_run_with_the_board_and_counts_written_and_the_save_closed(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        WriteLevels(QuickLevel, Level6);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Decant.dll"), "--headless", "--data-dir", Data, "--levels", Levels, "--level", Level6.ToString(), "--taps", FirstPour })
            psi.ArgumentList.Add(a);
        psi.Environment["DECANT_CACHE_DIR"] = GameProcess.CacheDir;
        using var game = System.Diagnostics.Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        // the signal comes once the pour is kept (read beside the running game, never written)
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!KeptAPour() && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(100);
        Assert.True(KeptAPour(), "the pour was never kept:\n" + errors);
        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })!) kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not end after the signal");
        game.WaitForExit();
        output.WriteLine(errors.ToString());
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"SIG{signal} received: the game closes", errors.ToString());
        Assert.False(File.Exists(Path.Combine(Data, KeyValueStore.DefaultFileName + "-wal")), "the journal was left beside the file");
        var saved = Saved();
        Assert.Contains("\"moves\":[{", (string)saved[StoredKeys.boardInPlay]);
        Assert.Equal(1, Int(saved, StoredKeys.poursMade));
    }

    bool KeptAPour() => KeptAPour(Data);

    /// <summary>Whether the game running on <paramref name="data"/> has kept a board with a pour on it (read beside it, never written).</summary>
    internal static bool KeptAPour(string data)
    {
        string path = Path.Combine(data, KeyValueStore.DefaultFileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM kv WHERE key = 'boardInPlay'";
            return cmd.ExecuteScalar() is string board && board.Contains("\"moves\":[{");
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return false; } // not made yet, or busy
    }

    [Fact]
    public void An_editor_trial_won_leaves_the_players_level_board_drops_and_statistics()
    {
        var before = LeaveLevel6();
        var trials = Path.Combine(Data, "Levels"); // the editor's own folder, where its Play reads from
        Directory.CreateDirectory(trials);
        File.WriteAllText(Path.Combine(trials, "0000.txt"), OnePourLevel);
        // the editor's Play (bottom right of its 1080-unit canvas), then the one pour that wins level 1
        var trial = Launch(AfterThePanel, "c:915,125@30;key:D1@150;key:D2@154", "--scene", "editor");
        Assert.Contains("level 1 is tried from the editor", trial.Errors);
        Assert.Contains("level 1 is won in 1 pour", trial.Errors);
        Assert.Equal(before, Saved());

        var back = Launch(120, null);
        Assert.Contains("level 6 resumed where it was left", back.Errors);
    }
}
