/*
 * Checks how level documents in an author's folder are laid over the packaged ones: which source
 * answers for a number, what the log reports, and how a broken or unwinnable level is handled. The
 * constructor gives every test a fresh temporary root with four packaged documents, and Dispose
 * removes it. The first tests ask the document source or the catalogue directly, others start a
 * whole game over a folder. The last one goes from generator to editor to a won game, in the data
 * folder that ToolScreens makes.
 */
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>Playing an author's folder: its documents over the packaged catalogue, and the whole round trip from the tools.</summary>
public sealed class AuthoredLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a root of its
    /// own.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "decant-authored-" + Guid.NewGuid().ToString("N"));
    string Packaged => Path.Combine(_root, "assets");
    string Authored => Path.Combine(_root, "mine");

    public AuthoredLevelsTests()
    {
        Directory.CreateDirectory(Path.Combine(Packaged, "Levels"));
        Directory.CreateDirectory(Authored);
        // The texts are markers rather than level JSON: they only show which source answered.
        // Numbers stop at 0003, so a higher one can come from the author's folder alone.
        for (int n = 0; n < 4; n++) File.WriteAllText(Path.Combine(Packaged, "Levels", $"{n:D4}.json"), "packaged " + n);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_folder_answers_for_the_numbers_it_has_and_the_packaged_levels_fill_the_rest()
    {
        File.WriteAllText(Path.Combine(Authored, "0002.txt"), "mine 2");
        File.WriteAllText(Path.Combine(Authored, "0003.json"), "mine 3 json");
        File.WriteAllText(Path.Combine(Authored, "0003.txt"), "mine 3 txt");
        File.WriteAllText(Path.Combine(Authored, "0007.txt"), "mine 7");
        File.WriteAllText(Path.Combine(Authored, "-0004.txt"), "a draft");
        var docs = AuthoredLevelDocuments.For(Authored, new PackagedDocuments(Packaged));

        Assert.Equal("packaged 0", docs.Load("Levels/0000"));
        Assert.Equal("packaged 1", docs.Load("Levels/0001"));
        Assert.Equal("mine 2", docs.Load("Levels/0002"));
        Assert.Equal("mine 3 json", docs.Load("Levels/0003")); // the packaged order: .json before .txt
        // Neither source has 0004, and the draft "-0004.txt" is not taken for it.
        Assert.Null(docs.Load("Levels/0004"));
        Assert.Equal("mine 7", docs.Load("Levels/0007"));
        Assert.Null(docs.Load("Levels/-0004"));
        // A name that is not a plain level number gets null, although mine/0002.txt exists.
        Assert.Null(docs.Load("Levels/../mine/0002"));
    }

    [Fact]
    public void The_log_says_which_numbers_came_from_the_folder_and_which_from_the_packaged_levels()
    {
        File.WriteAllText(Path.Combine(Authored, "0000.txt"), "mine 0");
        File.WriteAllText(Path.Combine(Authored, "0001.json"), "mine 1");
        File.WriteAllText(Path.Combine(Authored, "0003.txt"), "mine 3"); // 0002 is a gap the packaged level fills
        var docs = (AuthoredLevelDocuments)AuthoredLevelDocuments.For(Authored, new PackagedDocuments(Packaged));

        // Neighbouring numbers are joined into a range and a lone one stands by itself: of the
        // four numbers asked about, 0 and 1 read "0000-0001" and 3 reads "0003".
        Assert.Equal($"Levels 0000-0001, 0003 come from {Authored}; 0002 from the packaged catalogue", docs.DescribeSources(4));
        // The packaged root keeps its documents one level down in "Levels", so used as an author's
        // folder it has none of its own.
        Assert.Equal($"Levels none come from {Packaged}; 0000-0003 from the packaged catalogue",
            ((AuthoredLevelDocuments)AuthoredLevelDocuments.For(Packaged, new PackagedDocuments(Packaged))).DescribeSources(4));
    }

    [Fact]
    public void A_broken_document_is_named_by_its_file_in_the_log()
    {
        var folder = RewardsGame.WriteLevels(Path.Combine(_root, "broken"), 2);
        File.WriteAllText(Path.Combine(folder, "0001.json"), "{ broken");
        var catalogue = new LevelCatalogue(AuthoredLevelDocuments.For(folder, new PackagedDocuments(Packaged), quiet: true));
        catalogue.AddNext();
        catalogue.AddNext();
        // The capture starts after both AddNext calls, so the message it holds must come from
        // reading the entries by index below.
        using var log = new LogCapture();

        Assert.Same(catalogue[0], catalogue[1]); // the previous level stands in
        Assert.Contains(log.Messages, m => m.Contains(Path.Combine(folder, "0001.json")) && m.Contains("is replaced by the previous level"));
    }

    [Fact]
    public void A_game_over_a_folder_with_a_gap_logs_where_each_level_came_from()
    {
        var folder = RewardsGame.WriteLevels(Path.Combine(_root, "gap"), 3);
        File.Delete(Path.Combine(folder, "0001.json"));
        using var g = new RewardsGame(levelsFolder: folder);

        // The text is matched only up to "0003-", which leaves the packaged catalogue's last
        // number open.
        Assert.Contains(g.h.log.Messages, m => m.StartsWith($"Levels 0000, 0002 come from {folder}; 0001, 0003-") && m.EndsWith(" from the packaged catalogue"));
    }

    /// <summary>
    /// In the first case both tubes are full, so nothing can move. In the second the two BA tubes
    /// can pour into each other, but the search runs out after 4 positions. In the third, joining
    /// the B to BBB and the A to AAA wins, so nothing may be logged.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AABB", "BBAA" }, 0, "Level 0003: 2 filled + 0 empty tubes, 2 colours: cannot be won: no pour is possible at the start")]
    [InlineData(new[] { "AACC", "CBCB", "BA", "BA" }, 0, "Level 0003: 4 filled + 0 empty tubes, 3 colours: cannot be won: unsolvable (4 positions explored)")]
    [InlineData(new[] { "AAAB", "BBB", "A" }, 0, null)]
    public void A_level_of_the_folder_that_cannot_be_won_is_named_in_the_log_when_it_is_played(string[] tubes, int empty, string line)
    {
        var folder = RewardsGame.WriteLevels(Path.Combine(_root, "dead"), 4);
        var level = GameHarness.Level(empty, tubes);
        File.WriteAllText(Path.Combine(folder, "0003.json"), LevelDocument.Write(level));
        using var g = new RewardsGame(startLevel: 3, levelsFolder: folder);
        Assert.Equal(3, g.gamePlay.level);
        // The check may still be running once the game is up. Waiting for it, then running frames,
        // lets its result reach the log before the messages are read; without that the silent case
        // could pass too early.
        g.h.host.FindFirst<WinnableCheck>().pending?.Wait();
        g.Frames(2);

        var said = g.h.log.Messages.Where(m => m.Contains("cannot be won")).ToArray();
        if (line == null) Assert.Empty(said);
        else Assert.Equal(new[] { line }, said); // once, in the validator's words
    }

    [Fact]
    public void No_folder_or_a_missing_one_plays_the_packaged_levels_and_says_so()
    {
        using var log = new LogCapture();
        var packaged = new PackagedDocuments(Packaged);

        // Without a usable folder the packaged source itself comes back, unwrapped, so the casts
        // to AuthoredLevelDocuments in the other tests rely on their folder existing.
        Assert.Same(packaged, AuthoredLevelDocuments.For(null, packaged));
        Assert.Same(packaged, AuthoredLevelDocuments.For(Path.Combine(_root, "nowhere"), packaged));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Path.Combine(_root, "nowhere")));
    }

    /// <summary>
    /// Generate, open one document in the editor, save it, press Play, and win it in the game,
    /// which reads it from the editor's folder.
    /// </summary>
    [Fact]
    public void A_generated_level_opened_and_saved_in_the_editor_is_played_from_the_editors_folder()
    {
        using var s = new ToolScreens(GameScenes.Generator, seed: 11); // no services yet: they come up through scene 0
        s.h.Frames(60);
        // Picks the first generated document that parses and can be solved, since the solver's
        // moves win it at the end. File numbers count from 0 and the editor's field from 1, hence
        // n + 1 when typing.
        int n = Enumerable.Range(2, 49).First(k =>
            LevelDocument.TryParse("", File.ReadAllText(s.File($"{k:D4}.txt")), out var l, out _) && LevelSolver.Solve(l).solvable);

        s.Tap(s.ButtonNamed("Open Editor"));
        s.h.Frames(2);
        s.Type(s.editor.levelIDIF, (n + 1).ToString());
        s.Tap(s.ButtonNamed("Open"));
        s.LetItLoad();
        Assert.All(s.Counts(), c => Assert.Equal("X", c));

        // take the top unit of the first tube back and put it in again: the board is complete, so save is allowed
        var top = s.Slot(0, 0);
        // The colour is picked first because the first tap empties the slot and the second fills
        // it with the picked colour.
        s.PickColour(top.colorID);
        s.Tap(top);
        s.Tap(top);
        Assert.True(s.editor.saveBtn.interactable);
        var before = File.ReadAllText(s.File($"{n:D4}.txt"));
        // With the old file gone, the comparison after the save can only pass if the save wrote
        // the document again.
        File.Delete(s.File($"{n:D4}.txt"));
        s.Tap(s.editor.saveBtn);
        Assert.Equal(before, File.ReadAllText(s.File($"{n:D4}.txt")));
        s.h.Run(0.5f);

        s.Type(s.editor.levelIDIF, (n + 1).ToString());
        Prefs.SetInt(StoredKeys.currentLevel, 41); // the player's own progress
        s.Tap(s.ButtonNamed("Play"));
        s.h.Run(3f); // the start scene, the catalogue, the short wait before the level
        Assert.Equal(GameScenes.Game, s.h.host.activeScene.buildIndex);
        Assert.Equal(s.levels, s.options.levelsFolder);
        var gp = GamePlay.instance;
        Assert.NotNull(gp);
        Assert.Equal(n, gp.level);
        Assert.Equal(before, LevelDocument.Write(gp.levelData));

        // This harness was built from the scene list, so it is pointed at the running game's
        // GamePlay before tubes are tapped through it.
        s.h.gamePlay = gp;
        // Each move taps the tube to pour from (x), then the one to pour into (y), and settles so
        // that the next move starts from a board at rest.
        foreach (var move in LevelSolver.Solve(gp.levelData).solution)
        {
            s.h.TapTube(move.x);
            s.h.TapTube(move.y);
            s.h.Settle();
        }
        Assert.True(gp.won);
        // The win moves the level on in DataManager, while the stored value stays at 41.
        Assert.Equal(n + 1, DataManager.instance.currentLevel);
        Assert.Equal(41, Prefs.GetInt(StoredKeys.currentLevel)); // trying a level never moves the player's progress
    }
}
