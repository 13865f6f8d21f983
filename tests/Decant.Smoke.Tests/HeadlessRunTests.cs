using Xunit.Abstractions;

namespace Decant.Smoke.Tests;

/// <summary>The executable without a window: headless runs, help, and refusals of a bad command line.</summary>
public sealed class HeadlessRunTests(ITestOutputHelper output)
{
    RunResult Run(params string[] args)
    {
        var result = GameProcess.RunWithoutDisplay(args);
        output.WriteLine(result.ToString());
        return result;
    }

    [Fact]
    public void HeadlessRunNeedsNoDisplay()
    {
        var result = Run("--headless", "--frames", "60");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("headless run finished after 60 frames (1.00 s)", result.Errors);
    }

    [Fact]
    public void HeadlessTapsReachTheWorldAndTheCanvas()
    {
        var result = Run("--headless", "--test-pattern", "--frames", "10", "--taps", "w:0,-6@2;c:240,90@6");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("test pattern: world tap on the blue square", result.Errors);
        Assert.Contains("test pattern: canvas tap on the bar", result.Errors);
    }

    [Fact]
    public void TapsOnEmptySpaceReachNothing()
    {
        var result = Run("--headless", "--test-pattern", "--frames", "10", "--taps", "w:0,-8@2;c:800,90@6");
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("test pattern:", result.Errors);
    }

    /// <summary>Exit 0 with one "ready after" line once the board takes taps; 5 when the frames run out first.</summary>
    [Theory]
    [InlineData("--headless --quit-when-ready --frames 2000", 0)]
    [InlineData("--headless --quit-when-ready --frames 5", 5)]
    public void QuitWhenReadyExitsOnTheFirstInteractiveFrame(string line, int code)
    {
        var result = Run(line.Split(' '));
        Assert.Equal(code, result.ExitCode);
        var said = System.Text.RegularExpressions.Regex.Matches(result.Output, @"^ready after \d+ ms$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.Equal(code == 0 ? 1 : 0, said.Count);
    }

    [Theory]
    [InlineData("--skin", "999", "--skin 999 is not in the shop's list of")]
    [InlineData("--background", "99", "background 99 is not in the list of")]
    public void A_developer_choice_past_the_shops_list_plays_on_and_says_so(string option, string value, string line)
    {
        var result = Run("--headless", "--frames", "120", option, value);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(line, result.Errors);
    }

    /// <summary>--validate on a terminal counts the documents as it checks them; redirected, it says only its report.</summary>
    [Fact]
    public void A_long_tool_shows_its_progress_on_a_terminal_and_not_in_a_redirected_run()
    {
        var script = Decant.Engine.Platform.ProgramPath.Find("script"); // util-linux: runs the game on a terminal of its own
        if (script == null || !OperatingSystem.IsLinux()) return;
        var levels = Directory.CreateTempSubdirectory("decant-progress-").FullName;
        try
        {
            foreach (var n in new[] { "0000.json", "0001.json", "0002.json" })
                File.Copy(Path.Combine(Repository.Root, "assets", "Levels", n), Path.Combine(levels, n));
            var psi = new System.Diagnostics.ProcessStartInfo(script) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-qec", $"dotnet '{GameProcess.GameDll}' --validate '{levels}'", "/dev/null" }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            var onTerminal = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("\rchecking: 3/3 (100 %)", onTerminal);
            Assert.Contains("3 documents in", onTerminal);

            var redirected = Run("--validate", levels);
            Assert.Equal(0, redirected.ExitCode);
            Assert.Contains("3 documents in", redirected.Output);
            Assert.DoesNotContain("checking:", redirected.All);
        }
        finally { Directory.Delete(levels, recursive: true); }
    }

    /// <summary>An edited save from an earlier launch: each odd value is said once and the game plays on.</summary>
    [Fact]
    public void Stored_values_out_of_their_range_are_said_at_the_next_launch()
    {
        var data = Directory.CreateTempSubdirectory("decant-ranges-").FullName;
        try
        {
            using (var store = Decant.Engine.Platform.KeyValueStore.Open(Path.Combine(data, "state.db")))
            {
                store.SetFloat("musicVolume", -3f);
                store.SetFloat("sfxVolume", 1e30f);
                store.SetInt("CurrentTubeID", 999);
                store.SetFloat("TimeShowAdDefault", float.NegativeInfinity);
            }
            var result = Run("--headless", "--frames", "200", "--data-dir", data);
            Assert.Equal(0, result.ExitCode);
            foreach (var line in new[]
            {
                "the stored musicVolume -3 is outside 0 to 1 (music volume); 0 is used",
                "the stored sfxVolume 1E+30 is outside 0 to 1 (effects volume); 1 is used",
                "the stored CurrentTubeID 999 is outside 0 to 7",
                "the stored TimeShowAdDefault -Infinity is outside 0 to 3600",
            })
                Assert.Single(System.Text.RegularExpressions.Regex.Matches(result.Errors, System.Text.RegularExpressions.Regex.Escape(line)));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--headless --screenshot out.png", "needs a window")]
    [InlineData("--headless --frames 1 --scene nowhere", "no scene 'nowhere'; the scenes are: 0 start")]
    [InlineData("--headless --frames 1 --level 2020", "--level 2020 is past the catalogue: its levels are 0 … 2019")]
    [InlineData("--headless --frames 1 --open nowhere", "--open takes one of shop")]
    [InlineData("--solve /dev/null --width 500", "--width belongs to the game, not --solve")] // was ignored
    [InlineData("--validate --seed 3", "--seed belongs to the game or --generate, not --validate")] // was ignored
    [InlineData("--export-sounds /dev/null/sounds", "Could not write the sounds into /dev/null/sounds")] // was a crash
    [InlineData("--save-probe /dev/null/probe", "the folder /dev/null/probe cannot be made")] // was a crash
    [InlineData("--prepare-first-launch /dev/null/prepared", "files could not be written into /dev/null/prepared/build-")]
    public void BadCommandLineIsRefusedWithExitCodeTwo(string line, string message)
    {
        var result = Run(line.Split(' '));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
        Assert.DoesNotContain("   at ", result.All);
    }

    /// <summary>The music's first track is drawn for each launch: over a few seeds each track starts some launch.</summary>
    [Fact]
    public void Launches_start_their_music_with_different_tracks()
    {
        // The music is made once the board is up: a run that goes on long enough (its frames come as
        // fast as they can, the rendering takes seconds in a debug build) leaves every track in the
        // sound cache, so the next launches only read it.
        for (int run = 0; run < 3 && !Run("--headless", "--frames", "10000").Errors.Contains("music ready"); run++) { }
        var firsts = new HashSet<string>();
        int heard = 0;
        for (int seed = 1; seed <= 10 && firsts.Count < 2; seed++)
        {
            var result = Run("--headless", "--frames", "600", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // a machine too busy to read a track before the run ends starts the music later, without this line
            var line = System.Text.RegularExpressions.Regex.Match(result.Errors, @"music starts with (\S+)");
            if (!line.Success) continue;
            heard++;
            firsts.Add(line.Groups[1].Value);
        }
        Assert.True(heard >= 2, "the music never started with the scene");
        Assert.Equal(2, firsts.Count);
    }

    /// <summary>A level of an author's folder that the validator calls unwinnable is named in play's log too.</summary>
    [Fact]
    public void An_unwinnable_level_from_the_levels_folder_is_named_in_play_as_by_the_validator()
    {
        var root = Directory.CreateTempSubdirectory("decant-unwinnable-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(root, "levels")).FullName;
            // no empty tube and both tubes full: not one pour is possible
            File.WriteAllText(Path.Combine(levels, "0003.json"), """
                {"tube_count":2,"empty":0,"balls":[{"color_id":0,"pos_x":0,"pos_y":3},{"color_id":0,"pos_x":0,"pos_y":2},{"color_id":1,"pos_x":0,"pos_y":1},{"color_id":1,"pos_x":0,"pos_y":0},
                {"color_id":1,"pos_x":1,"pos_y":3},{"color_id":1,"pos_x":1,"pos_y":2},{"color_id":0,"pos_x":1,"pos_y":1},{"color_id":0,"pos_x":1,"pos_y":0}]}
                """);
            var validated = Run("--validate", levels);
            Assert.Contains("0003.json: 2 filled + 0 empty tubes, 2 colours: cannot be won:", validated.Output);

            var played = Run("--headless", "--frames", "120", "--levels", levels, "--level", "3", "--data-dir", Path.Combine(root, "data"));
            Assert.Equal(0, played.ExitCode);
            Assert.Contains("Level 0003: 2 filled + 0 empty tubes, 2 colours: cannot be won: no pour is possible at the start", played.Errors);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void HelpAndTheReadmeListTheSameOptions()
    {
        var result = Run("--help");
        Assert.Equal(0, result.ExitCode);
        var help = OptionNames(System.Text.RegularExpressions.Regex.Matches(result.Output, @"^  (--[a-z][a-z-]*)", System.Text.RegularExpressions.RegexOptions.Multiline));
        // the README's option table: every `--name` in the first cell of a row ("`--width W`, `--height H`" names two)
        var rows = File.ReadLines(Path.Combine(RepositoryRoot(), "README.md")).Where(l => l.StartsWith("| `--", StringComparison.Ordinal));
        var readme = OptionNames(rows.SelectMany(r => System.Text.RegularExpressions.Regex.Matches(r.Split('|')[1], @"`(--[a-z][a-z-]*)")));

        Assert.True(help.Count > 10 && readme.Count > 10, $"the tables were not found: {help.Count} options in --help, {readme.Count} in the README");
        var notInReadme = help.Except(readme).ToArray();
        var notInHelp = readme.Except(help).ToArray();
        Assert.True(notInReadme.Length == 0 && notInHelp.Length == 0,
            $"README.md does not document: {string.Join(", ", notInReadme)}; --help does not list: {string.Join(", ", notInHelp)}");
    }

    static SortedSet<string> OptionNames(IEnumerable<System.Text.RegularExpressions.Match> matches) =>
        new(matches.Select(m => m.Groups[1].Value), StringComparer.Ordinal);

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Decant.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Decant.sln not found above the test folder");
    }
}
