/*
 * Draws the report's chart from small catalogues in a temporary folder and checks the exit code,
 * the printed text and the pixels of the decoded PNG. PutCatalogue writes the level documents,
 * with Solvable supplying boards from a fixed random seed, and Count then tallies the pixels that
 * fall in a colour range. Exit code 0 means the chart was drawn, 2 that the request was refused,
 * and 1 that a document was refused though the chart was still written.
 */
using StbImageSharp;

namespace Decant.Authoring.Tests;

public sealed class CatalogueReportTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("decant-report-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Nothing here creates the "out" folder, so the command has to make it before it can write.
    /// </summary>
    string Png => Path.Combine(_folder, "out", "curve.png");

    /// <summary>A small catalogue: the tutorials, then dealt boards growing by a colour every few levels, some without par.</summary>
    void PutCatalogue(int count)
    {
        var rng = new Random(3);
        for (int n = 0; n < count; n++)
        {
            // The colours grow by n / 8: levels 2 to 7 have 3, levels 8 to 15 have 4, and level 49
            // has 9.
            var level = n switch
            {
                0 => CatalogueBuilder.FirstTutorial(),
                1 => CatalogueBuilder.SecondTutorial(),
                _ => Solvable(rng, new BoardShape(3 + n / 8, 2)),
            };
            // Even levels take the solver's move count as par; odd ones keep whatever they were
            // made with.
            if (n % 2 == 0) level.par = LevelSolver.Solve(level).moves;
            File.WriteAllText(Path.Combine(_folder, LevelNames.Name(n) + ".json"), LevelDocument.Write(level));
        }
    }

    static LevelData Solvable(Random rng, BoardShape shape)
    {
        // Each rejected deal moves the shared rng on, so the next try differs, and so do the
        // levels after it. There is no limit on tries.
        while (true)
        {
            var level = CatalogueRules.Deal(rng, shape);
            if (!LevelSolver.StartsWithFullTube(level) && LevelSolver.Solve(level).solvable) return level;
        }
    }

    [Fact]
    public void Draws_the_curve_into_a_png_with_its_text()
    {
        // Fifty levels reach past 35, so there are breathers to find.
        PutCatalogue(50);
        var output = new StringWriter();

        Assert.Equal(0, AuthoringCommands.CatalogueReport(_folder, Png, output));

        Assert.Contains("50 levels measured and drawn", output.ToString());
        var image = ImageResult.FromMemory(File.ReadAllBytes(Png), ColorComponents.RedGreenBlue);
        Assert.Equal((CatalogueReport.width, CatalogueReport.height), (image.Width, image.Height));
        // The title is dark text on white across the top: the font was found and drawn.
        Assert.True(Count(image, 0, 50, p => p.r < 90 && p.g < 90 && p.b < 90) > 500, "no title text");
        // Levels in blue, breathers in orange (from level 35).
        Assert.True(Count(image, 50, image.Height, p => p.b > 200 && p.r < 90) > 100, "no levels drawn");
        Assert.True(Count(image, 50, image.Height, p => p.r > 220 && p.g is > 110 and < 160 && p.b < 80) > 20, "no breathers drawn");
    }

    [Theory]
    [InlineData("curve.jpg", "PNG")]
    [InlineData("", "PNG")]
    [InlineData("folder.png", "is a folder")]
    public void Refuses_a_path_that_is_not_a_png(string file, string said)
    {
        PutCatalogue(3);
        // The folder's name ends in .png, so this case gets past the extension and meets the
        // folder check.
        Directory.CreateDirectory(Path.Combine(_folder, "folder.png"));
        var output = new StringWriter();

        // An empty name is passed as it is, because Path.Combine would turn it into the folder's
        // own path.
        Assert.Equal(2, AuthoringCommands.CatalogueReport(_folder, file == "" ? "" : Path.Combine(_folder, file), output));
        Assert.Contains(said, output.ToString());
    }

    [Fact]
    public void Reports_a_missing_catalogue_and_a_refused_document()
    {
        var output = new StringWriter();
        Assert.Equal(2, AuthoringCommands.CatalogueReport(_folder, Png, output));
        Assert.Contains("No catalogue", output.ToString());

        PutCatalogue(4);
        // The JSON stops after a key, so level 2 cannot be read while the other three can.
        File.WriteAllText(Path.Combine(_folder, "0002.json"), "{\"tube_count\":");
        output = new StringWriter();
        Assert.Equal(1, AuthoringCommands.CatalogueReport(_folder, Png, output));
        Assert.Contains("0002: refused", output.ToString());
        Assert.True(File.Exists(Png));
    }

    static int Count(ImageResult image, int fromRow, int toRow, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // Pixels are three bytes each, row after row: in an image 100 wide, x 5 of row 2
                // starts at (2 * 100 + 5) * 3 = 615.
                int i = (y * image.Width + x) * 3;
                if (match((image.Data[i], image.Data[i + 1], image.Data[i + 2]))) n++;
            }
        return n;
    }
}
