/*
 * Runs the level generator scene headlessly through ToolScreens and checks the documents it leaves
 * in a temporary Levels folder. A test builds the scene, steps frames by hand, since one frame
 * yields one document, then compares files on disk with the generator's own counters and labels.
 * Written lists the folder, and AssertRunDocument parses a document back and checks the rules of
 * its board. The seeded test also compares the scene's files with those of the command line
 * generator, so both must draw the same levels from the same seed.
 */
using Decant.Engine;

/// <summary>The generator's scene: one document per frame into the data folder's Levels, shown as it goes.</summary>
public class LevelGeneratorTests
{
    /// <summary>
    /// The second argument of Range is a count, so this runs from 2 to 50, "0002.txt" to
    /// "0050.txt", already in the ordinal order Written returns.
    /// </summary>
    static readonly string[] RunNames = Enumerable.Range(2, 49).Select(n => n.ToString("D4") + ".txt").ToArray();

    /// <summary>
    /// GetFiles promises no order, hence the sort before comparing with RunNames. It also skips
    /// folders, and a Levels folder that does not exist yet reads as empty.
    /// </summary>
    static string[] Written(ToolScreens s) =>
        Directory.Exists(s.levels) ? Directory.GetFiles(s.levels).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray() : Array.Empty<string>();

    /// <summary>What every document of the run holds: two empty tubes, 3 … 11 filled ones, full, four of each colour.</summary>
    static LevelData AssertRunDocument(string path)
    {
        var text = File.ReadAllText(path);
        Assert.DoesNotContain(" ", text);
        Assert.True(LevelDocument.TryParse(Path.GetFileName(path), text, out var level, out var reason), reason);
        Assert.Equal(text, LevelDocument.Write(level)); // the compact form, as written
        Assert.Equal(2, level.empty);
        Assert.InRange(level.tubeCount, 3, 11);
        // Balls must be listed tube by tube, four slots each with no gaps: index 5 is tube 5 / 4 =
        // 1, slot 5 % 4 = 1.
        Assert.Equal(
            Enumerable.Range(0, 4 * level.tubeCount).Select(i => new IntPoint(i / 4, i % 4)),
            level.ballDatas.Select(b => b.startPosition));
        // Colour ids must be 0 to tubeCount - 1 without a hole, so there are as many colours as
        // filled tubes.
        Assert.Equal(Enumerable.Range(0, level.tubeCount), level.ballDatas.Select(b => b.colorID).Distinct().Order());
        Assert.All(level.ballDatas.GroupBy(b => b.colorID), g => Assert.Equal(4, g.Count()));
        return level;
    }

    [Fact]
    public void The_scene_writes_0002_to_0050_one_per_frame_and_shows_the_last_board()
    {
        using var s = new ToolScreens(GameScenes.Generator);
        var generator = s.h.host.FindFirst<LevelGenerator>();

        s.h.Frames(1);
        Assert.Equal(new[] { "0002.txt" }, Written(s));
        // One frame has already run, so nine more make ten documents and leave the run unfinished,
        // which the running flag and the disabled button rely on.
        s.h.Frames(9);
        Assert.Equal(RunNames.Take(10), Written(s));
        Assert.True(generator.running);
        Assert.False(generator.againBtn.interactable);
        Assert.Equal("10 / 49", generator.progressText.text);

        // 39 documents remain, so 60 frames run past the end and also show that nothing is written
        // after 0050.
        s.h.Frames(60);
        Assert.False(generator.running);
        Assert.Equal(RunNames, Written(s));
        var levels = RunNames.Select(n => AssertRunDocument(s.File(n))).ToArray();
        Assert.Equal(3, levels[0].tubeCount);
        Assert.Equal(3, levels[1].tubeCount);

        Assert.Equal(1f, generator.progressFill.fillAmount);
        Assert.Equal("49 / 49", generator.progressText.text);
        Assert.StartsWith("0050.txt", generator.fileText.text);
        Assert.Equal(s.dataFolder + "/Levels", generator.pathText.text);
        Assert.Equal("Done: 49 levels written", generator.statusText.text);
        Assert.True(generator.againBtn.interactable);
        // The preview shows the two empty tubes as well, which tubeCount leaves out.
        Assert.Equal(levels[^1].tubeCount + 2, generator.preview.shownTubes);
    }

    [Fact]
    public void A_seeded_run_writes_what_the_command_line_writes_and_running_again_rewrites_it()
    {
        string command = Path.Combine(Path.GetTempPath(), "decant-generate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The seed here must equal the one given to ToolScreens below, or the file comparison
            // means nothing.
            Assert.Equal(0, LevelCommands.Generate(command, 7, TextWriter.Null));
            using var s = new ToolScreens(GameScenes.Generator, seed: 7);
            s.h.Frames(60);
            foreach (var name in RunNames)
                Assert.Equal(File.ReadAllText(Path.Combine(command, name)), File.ReadAllText(s.File(name)));

            // Spoiling a file first proves the second run wrote it again; an untouched file would
            // still match the first run.
            File.WriteAllText(s.File("0002.txt"), "scribbled over");
            s.Tap(s.ButtonNamed("Run Again"));
            s.h.Frames(60);
            Assert.Equal(File.ReadAllText(Path.Combine(command, "0002.txt")), File.ReadAllText(s.File("0002.txt")));
            Assert.Equal(RunNames, Written(s));
        }
        finally { Directory.Delete(command, recursive: true); }
    }

    [Fact]
    public void A_document_that_cannot_be_written_is_logged_with_its_path_and_the_run_goes_on()
    {
        // a folder where 0010.txt should be: that one file cannot be put in place
        using var s = new ToolScreens(GameScenes.Generator, beforeStart: levels => Directory.CreateDirectory(Path.Combine(levels, "0010.txt")));
        // The blocking folder is already there, because ToolScreens calls beforeStart before it
        // builds the harness and runs a frame.
        var generator = s.h.host.FindFirst<LevelGenerator>();
        s.h.Frames(60);

        // the log is shared with tests running beside this one: count the generator's own lines
        var error = Assert.Single(s.h.log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level", StringComparison.OrdinalIgnoreCase) && !l.Message.Contains("configuration"));
        Assert.Contains(s.File("0010.txt"), error.Message);
        // One of the 49 names is blocked, which leaves 48 written.
        Assert.Equal(48, generator.written);
        Assert.Equal(1, generator.failed);
        Assert.StartsWith("1 could not be written (0010.txt: ", generator.statusText.text);
        Assert.Empty(Directory.GetFiles(s.levels, "*.tmp"));
        // The last document lies well after the blocked one, so its presence shows the failure did
        // not end the run.
        Assert.True(File.Exists(s.File("0050.txt")));
    }

    [Fact]
    public void The_editor_button_opens_the_editor_on_the_same_folder()
    {
        using var s = new ToolScreens(GameScenes.Generator);
        s.h.Frames(60);
        s.Tap(s.ButtonNamed("Open Editor"));
        s.h.Frames(2);

        Assert.Equal(GameScenes.Editor, s.h.host.activeScene.buildIndex);
        Assert.Equal(s.levels, s.editor.path);
    }
}
