/*
 * Runs LevelCommands.Validate and LevelCommands.Generate against real files in a temporary folder
 * and checks both the returned code and the text written to the given writer. Tests place
 * documents with Put, often built by Document from a drawn board, then run a command on the
 * folder. The codes expected here are 0 for success, 1 when a document fails or cannot be written,
 * and 2 when the folder itself is missing or cannot be made. The constructor creates the folder
 * and Dispose removes it, so no test depends on files left by another.
 */
using Decant.Engine;

namespace Decant.Game.Tests.Levels;

public sealed class LevelCommandsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case its own
    /// folder, even when test classes run in parallel.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "decant-levels-" + Guid.NewGuid().ToString("N"));

    public LevelCommandsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is still open must not turn a passing
        // test into a failure. Only IOException is swallowed; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    void Put(string file, string text) => File.WriteAllText(Path.Combine(_folder, file), text);

    /// <summary>
    /// Each group in tubes is one filled tube from the mouth down, with a dot for an empty slot.
    /// Boards that cannot be won can be written this way too, which the validation tests rely on.
    /// </summary>
    static string Document(string tubes, int empty) => LevelDocument.Write(Boards.Level(tubes, empty));

    /// <summary>
    /// The second board is sound except for its colours: two full tubes, each colour four times.
    /// Only the palette check can refuse it, and the first unit, 500, is the one named.
    /// </summary>
    [Theory]
    [InlineData("{\"tube_count\":0,\"empty\":1,\"balls\":[]}", "the board holds no water")]
    [InlineData("{\"tube_count\":2,\"empty\":1,\"balls\":[{\"color_id\":500,\"pos_x\":0,\"pos_y\":3},{\"color_id\":500,\"pos_x\":0,\"pos_y\":2},{\"color_id\":500,\"pos_x\":0,\"pos_y\":1},{\"color_id\":500,\"pos_x\":0,\"pos_y\":0},"
        + "{\"color_id\":501,\"pos_x\":1,\"pos_y\":3},{\"color_id\":501,\"pos_x\":1,\"pos_y\":2},{\"color_id\":501,\"pos_x\":1,\"pos_y\":1},{\"color_id\":501,\"pos_x\":1,\"pos_y\":0}]}", "unit 0 has colour 500; the palette has colours 0 … 15")]
    public void Validation_refuses_a_board_without_water_or_with_colours_past_the_palette(string document, string reason)
    {
        Put("0000.json", document);
        var output = new StringWriter();

        Assert.Equal(1, LevelCommands.Validate(_folder, output));
        Assert.Contains("0000.json: refused: " + reason, output.ToString());
    }

    /// <summary>
    /// One folder mixes seven numbered documents, .json and .txt alike, with a file that is no
    /// level. Only 0000 and 0006 are playable; the other five each fail for a different reason, and
    /// one failure is enough for code 1.
    /// </summary>
    [Fact]
    public void Validation_names_each_broken_document_and_why_and_fails()
    {
        Put("0000.json", Document("..AA ..AA", 0));
        Put("0001.json", "{\"tube_count\":2,");
        // This document parses, but three full tubes with no empty one leave no room for a pour,
        // so it fails at solving rather than at reading.
        Put("0002.json", Document("AAAB BBBA CCCC", 0));
        Put("0003.txt", "{\"tube_count\":1,\"balls\":[{\"pos_y\":2}]}");
        // Without color_id every unit reads as colour 0, giving five of them. The fifth stands on
        // the bottom of tube 1, so the stacking rule holds and the count is what fails.
        Put("0005.json", "{\"tube_count\":2,\"balls\":[{\"pos_y\":3},{\"pos_y\":2},{\"pos_y\":1},{\"pos_y\":0},{\"pos_x\":1,\"pos_y\":3}]}");
        // The tube of four A draws a remark about being poured out and refilled, yet the document
        // still counts as playable.
        Put("0006.json", Document("AAAA BCBC CBCB", 1));
        Put("0007.json", "{\"name\":\"" + new string('x', 70_000) + "\"}");
        Put("notes.md", "not a level");
        var output = new StringWriter();

        int code = LevelCommands.Validate(_folder, output);

        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("0000.json: 2 filled + 0 empty tubes, 1 colour: solvable in 1 pour (shortest", text);
        Assert.Contains("0001.json: refused: not valid JSON", text);
        Assert.Contains("0002.json: 3 filled + 0 empty tubes, 3 colours: cannot be won", text);
        Assert.Contains("0003.txt: refused: tube 0 has a unit in slot 2 above the empty slot 3", text);
        Assert.Contains("0005.json: refused: colour 0 occurs 5 times", text);
        Assert.Contains("0006.json: 3 filled + 1 empty tubes, 3 colours: solvable", text);
        Assert.Contains("a tube starts full of one colour and must be poured out and refilled", text);
        Assert.Contains("0007.json: refused: the document is larger than 64 KiB", text);
        Assert.DoesNotContain("notes.md", text);
        Assert.Contains("7 documents", text);
        Assert.Contains("2 playable, 5 failed", text);
    }

    /// <summary>
    /// Par must equal the shortest solution exactly: 2 is too low and 5 too high for a board that
    /// takes 3, and both fail.
    /// </summary>
    [Theory]
    [InlineData(3, true)]   // the shortest solution of AABB BBAA with one empty tube
    [InlineData(0, true)]   // no par: unknown, nothing to compare
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void Validation_holds_a_documents_par_to_the_shortest_solution(int par, bool passes)
    {
        var level = Boards.Level("AABB BBAA", 1);
        level.par = par;
        Put("0000.json", LevelDocument.Write(level));
        var output = new StringWriter();

        Assert.Equal(passes ? 0 : 1, LevelCommands.Validate(_folder, output));
        if (!passes) Assert.Contains($"par says {par} pours but the shortest solution takes 3", output.ToString());
    }

    /// <summary>
    /// The same folder is validated twice. Loose documents may have gaps in their numbers; as a
    /// catalogue, the gap at 0002 leaves 0003 unreachable, which is the one document the message
    /// counts.
    /// </summary>
    [Fact]
    public void As_a_catalogue_a_missing_number_fails_since_the_game_stops_loading_there()
    {
        Put("0000.json", Document("..AA ..AA", 0));
        Put("0001.json", Document("AABB BBAA", 1));
        Put("0003.json", Document("AABB BBAA", 1));

        var loose = new StringWriter();
        Assert.Equal(0, LevelCommands.Validate(_folder, loose, catalogue: false));
        var catalogue = new StringWriter();
        Assert.Equal(1, LevelCommands.Validate(_folder, catalogue, catalogue: true));
        Assert.Contains("0002 is missing: the game stops loading there and never plays the 1 document after it", catalogue.ToString());
    }

    [Fact]
    public void Validation_of_a_missing_folder_says_so()
    {
        var output = new StringWriter();

        Assert.Equal(2, LevelCommands.Validate(Path.Combine(_folder, "nowhere"), output));
        Assert.Contains("No level folder at", output.ToString());
    }

    [Fact]
    public void Generate_writes_files_0002_to_0050_and_nothing_else()
    {
        var output = new StringWriter();

        Assert.Equal(0, LevelCommands.Generate(_folder, 17, output));

        // Directory.GetFiles promises no order, so the names are sorted before being compared with
        // the sequence.
        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        // Range takes a start and a count: 49 numbers from 2 end at 50.
        Assert.Equal(Enumerable.Range(2, 49).Select(n => LevelNames.Name(n) + ".txt"), files);
        foreach (var file in files)
            Assert.True(LevelDocument.TryParse(file, File.ReadAllText(Path.Combine(_folder, file)), out _, out var reason), reason);
        Assert.True(LevelDocument.TryParse("0002", File.ReadAllText(Path.Combine(_folder, "0002.txt")), out var first, out _));
        Assert.True(LevelDocument.TryParse("0003", File.ReadAllText(Path.Combine(_folder, "0003.txt")), out var second, out _));
        Assert.Equal((3, 3), (first.tubeCount, second.tubeCount));
        Assert.Contains("49 documents written", output.ToString());
        Assert.Equal(0, LevelCommands.Validate(_folder, TextWriter.Null));
    }

    [Fact]
    public void Generate_with_a_seed_repeats_and_replaces_earlier_files()
    {
        // The run with seed 6 in between overwrites the first result, so the final comparison
        // cannot pass merely because the file was left untouched. The count of 49 shows that
        // reruns replace files instead of adding some.
        LevelCommands.Generate(_folder, 5, TextWriter.Null);
        var firstRun = File.ReadAllText(Path.Combine(_folder, "0030.txt"));
        LevelCommands.Generate(_folder, 6, TextWriter.Null);
        LevelCommands.Generate(_folder, 5, TextWriter.Null);

        Assert.Equal(firstRun, File.ReadAllText(Path.Combine(_folder, "0030.txt")));
        Assert.Equal(49, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_failed_write_is_logged_with_its_path_and_the_other_files_are_written()
    {
        // A folder where the document should go makes its move fail.
        Directory.CreateDirectory(Path.Combine(_folder, "0010.txt"));
        using var log = new LogCapture();
        var output = new StringWriter();

        int code = LevelCommands.Generate(_folder, 3, output);

        Assert.Equal(1, code);
        var path = Path.Combine(_folder, "0010.txt");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith($"Could not write level {path}: "));
        Assert.Contains($"Could not write {path}", output.ToString());
        // GetFiles leaves out directories, so the folder named 0010.txt is not counted: 49
        // documents less the failed one make 48.
        Assert.Equal(48, Directory.GetFiles(_folder).Length); // no temporary file left behind
        // 0050 is the highest number, so its presence shows that writing went on past the failure
        // at 0010.
        Assert.True(File.Exists(Path.Combine(_folder, "0050.txt")));
    }

    [Fact]
    public void Generate_into_a_folder_that_cannot_be_made_stops_with_a_reason()
    {
        // A plain file used as a parent directory makes creating the folder fail whatever rights
        // the test runs with.
        Put("plain-file", "x");
        var output = new StringWriter();

        Assert.Equal(2, LevelCommands.Generate(Path.Combine(_folder, "plain-file", "Levels"), 1, output));
        Assert.Contains("Could not create", output.ToString());
    }
}
