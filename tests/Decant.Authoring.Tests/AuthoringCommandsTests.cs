/*
 * Runs the authoring commands in process against a temporary folder and checks their exit codes,
 * the files they leave and the text they print. The build tests fill the folder, call
 * BuildCatalogue and read the directory back, while the packaged-levels test compares shipped
 * documents with freshly built ones. The option tests only parse a command line and run no
 * command. xUnit makes a new instance for each test case, so each has its own folder, which
 * Dispose deletes.
 */
namespace Decant.Authoring.Tests;

public sealed class AuthoringCommandsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("decant-authoring-").FullName;

    public void Dispose()
    {
        // An IOException, such as a file still held open, leaves the folder behind rather than
        // failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    void Put(string file, string text) => File.WriteAllText(Path.Combine(_folder, file), text);

    [Fact]
    public void Build_writes_the_catalogue_and_removes_numbered_documents_past_its_end()
    {
        // Eight levels take the numbers 0 to 7, so 0008 is the first document past the end and
        // 0100 one far beyond it; readme.txt has no number and must survive.
        Put("0008.json", "{}");
        Put("0100.json", "{}");
        Put("readme.txt", "kept");
        var output = new StringWriter();

        // the tutorials and the first opening levels: a catalogue in small
        Assert.Equal(0, AuthoringCommands.BuildCatalogue(_folder, 99, 8, output));

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 8).Select(n => LevelNames.Name(n) + ".json").Append("readme.txt"), files);
        Assert.Contains("8 levels (seed 99)", output.ToString());
        Assert.Equal(0, LevelCommands.Validate(_folder, TextWriter.Null));
    }

    [Fact]
    public void Build_refuses_a_catalogue_without_its_tutorials()
    {
        var output = new StringWriter();

        // A count of 1 cannot hold the two tutorials. The refusal must come before any write, so
        // the folder is still empty afterwards.
        Assert.Equal(2, AuthoringCommands.BuildCatalogue(_folder, 1, 1, output));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void The_packaged_levels_come_from_the_default_seed()
    {
        var built = CatalogueBuilder.Build(CatalogueBuilder.defaultSeed, CatalogueCurve.firstBuilt);

        // A longer catalogue starts with the levels of a shorter one (each level is chosen against
        // the ones before it only), so the tutorials and the made opening are enough to compare;
        // the levels after them need every shape measured first, minutes of work.
        var folder = AuthoringCommands.PackagedFolder;
        // The text is compared exactly, so a change to the document format fails here as surely as
        // a change to the chosen levels.
        foreach (var level in built)
            Assert.Equal(File.ReadAllText(Path.Combine(folder, LevelNames.Name(level.number) + ".json")), LevelDocument.Write(level.data));
    }

    [Theory]
    [InlineData("--build-catalogue out", "build-catalogue", "out", CatalogueBuilder.defaultSeed, CatalogueBuilder.defaultCount)]
    [InlineData("--build-catalogue out --seed 7 --count 40", "build-catalogue", "out", 7, 40)]
    [InlineData("--count=40 --build-catalogue=out", "build-catalogue", "out", CatalogueBuilder.defaultSeed, 40)]
    [InlineData("--catalogue-report chart.png --levels lv", "catalogue-report", "chart.png", CatalogueBuilder.defaultSeed, CatalogueBuilder.defaultCount)]
    public void The_command_line_reads_a_command_and_its_options(string line, string command, string target, int seed, int count)
    {
        // The line is cut at each space, so a case cannot hold a value with a space in it.
        var o = AuthoringOptions.Parse(line.Split(' '));

        Assert.Equal((command, target, seed, count), (o.command, o.target, o.seed, o.count));
    }

    [Theory]
    [InlineData("--build-catalogue out --count abc", "--count takes a whole number, not 'abc'")]
    [InlineData("--build-catalogue out --count 1", "--count must be at least 2")]
    [InlineData("--build-catalogue out --seed", "--seed needs a value")]
    [InlineData("--catalogue-report chart.png --count 40", "--count belongs to --build-catalogue, not --catalogue-report")]
    [InlineData("--build-catalogue out --levels lv", "--levels belongs to --catalogue-report")]
    [InlineData("--build-catalogue out --catalogue-report chart.png", "one command at a time")]
    [InlineData("--seed 4", "no command")]
    [InlineData("--frames 4", "unknown option --frames")]
    [InlineData("--help=yes", "--help takes no value")]
    public void A_line_that_cannot_be_run_is_refused_with_its_reason(string line, string reason)
    {
        // Assert.Throws wants this exact exception type; a derived one would fail.
        var e = Assert.Throws<Decant.Engine.Options.CommandLineException>(() => AuthoringOptions.Parse(line.Split(' ')));

        Assert.Contains(reason, e.Message);
    }
}
