using System.Diagnostics;
using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// The authors' commands: build the packaged catalogue, chart it. Each writes a readable report
/// and returns 0 on success, 1 when something failed and 2 when it could not start.
/// </summary>
public static class AuthoringCommands
{
    /// <summary>The packaged catalogue copied beside the tool.</summary>
    public static string PackagedFolder => Path.Combine(AppContext.BaseDirectory, "assets", LevelNames.folder);

    /// <summary>Builds the packaged catalogue into the folder (assets/Levels) and reports its shape.</summary>
    /// <param name="terminal">Where the count of levels built is shown as it goes (a terminal), or null.</param>
    public static int BuildCatalogue(string assetsLevelsFolder, int seed, int count, TextWriter output, int threads = 0, TextWriter terminal = null)
    {
        if (string.IsNullOrWhiteSpace(assetsLevelsFolder))
        {
            output.WriteLine("No catalogue folder given");
            return 2;
        }
        if (count < 2)
        {
            output.WriteLine($"A catalogue needs at least the two tutorial levels, not {count}");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        CatalogueLevel[] levels;
        using (var progress = new Decant.Engine.Options.ToolProgress("building", count - CatalogueCurve.firstBuilt, terminal))
            levels = CatalogueBuilder.Build(seed, count, threads, progress.Step);
        var built = clock.Elapsed;
        List<string> failures;
        try { failures = CatalogueBuilder.Write(assetsLevelsFolder, levels); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the catalogue to {assetsLevelsFolder}: {e.Message}");
            output.WriteLine($"Could not write to {assetsLevelsFolder}: {e.Message}");
            return 1;
        }
        foreach (var failure in failures)
        {
            Log.Error($"Could not write level {failure}");
            output.WriteLine($"Could not write {failure}");
        }

        output.WriteLine($"{levels.Length} levels (seed {seed}) built in {built.TotalSeconds:0.00} s, written in {(clock.Elapsed - built).TotalSeconds:0.00} s to {assetsLevelsFolder}");
        output.WriteLine("levels     colours  shapes  par (mean)  difficulty (median, points)  aim (median)  random wins (max)  breathers  signature");
        foreach (var (from, to) in Blocks(levels.Length))
        {
            var block = levels[from..to];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{LevelNames.Name(from)}-{LevelNames.Name(to - 1)}  {block.Min(l => BoardShape.Of(l.data).colours),2}-{block.Max(l => BoardShape.Of(l.data).colours),-2}    {block.Select(l => BoardShape.Of(l.data)).Distinct().Count(),3}     {block.Average(l => l.data.par),6:0.0}      {Median(block.Select(l => l.difficulty.score)),6:0.0}                   {Median(block.Select(l => l.target)),6:0.0}        {block.Max(l => l.difficulty.randomWinChance),8:0.000}           {block.Count(l => l.breather),2}        {block.Count(l => l.signature)}"));
        }
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Draws the curve of the catalogue in the folder (documents 0000 … up to the first gap, as the
    /// game loads them) into a PNG. 2 when the picture cannot be made, 1 when a document is refused.
    /// </summary>
    public static int CatalogueReport(string catalogueFolder, string pngPath, TextWriter output)
    {
        if (string.IsNullOrWhiteSpace(pngPath) || !pngPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            output.WriteLine($"The report is a PNG file: give a path ending in .png, not \"{pngPath}\"");
            return 2;
        }
        if (Directory.Exists(pngPath))
        {
            // said now, not after measuring the whole catalogue (and not as "access denied")
            output.WriteLine($"{pngPath} is a folder: give the path of the PNG file to write");
            return 2;
        }
        var levels = new List<LevelData>();
        int refused = 0;
        for (int n = 0; ; n++)
        {
            var path = Path.Combine(catalogueFolder, LevelNames.Name(n) + LevelNames.packagedExtension);
            if (!File.Exists(path)) break;
            string text = RegularFile.TryReadText(path, LevelDocument.maxDocumentBytes, out var unread);
            if (text == null) Log.Error($"Level {path} could not be read: {unread}");
            if (!LevelDocument.TryParse(LevelNames.Name(n), text, out var level, out var reason))
            {
                output.WriteLine($"{LevelNames.Name(n)}: refused: {reason}; drawn as an empty board");
                refused++;
                level = new LevelData();
            }
            levels.Add(level);
        }
        if (levels.Count == 0)
        {
            output.WriteLine($"No catalogue in {catalogueFolder}");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var rows = global::CatalogueReport.Measure(levels);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            global::CatalogueReport.Draw(rows, pngPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the catalogue report {pngPath}: {e.Message}");
            output.WriteLine($"Could not write {pngPath}: {e.Message}");
            return 2;
        }
        output.WriteLine($"{levels.Count} levels measured and drawn to {pngPath} in {clock.Elapsed.TotalSeconds:0.0} s");
        return refused == 0 ? 0 : 1;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>The tutorials, the first levels in small blocks, then hundreds.</summary>
    static IEnumerable<(int from, int to)> Blocks(int count)
    {
        var bounds = new List<int> { 0, 2, 10, 20, 30, 50, 100 };
        for (int b = 200; b < count; b += 100) bounds.Add(b);
        bounds.Add(count);
        bounds = bounds.Where(b => b <= count).Distinct().ToList();
        for (int i = 1; i < bounds.Count; i++) yield return (bounds[i - 1], bounds[i]);
    }

    /// <summary>Writes the icon as the Windows build embeds it; 1 when the file cannot be written.</summary>
    public static int WindowsIcon(string icoPath, TextWriter output)
    {
        try { File.WriteAllBytes(icoPath, IcoFile.Build()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"Could not write {icoPath}: {e.Message}");
            return 1;
        }
        output.WriteLine($"The icon at {string.Join(", ", IcoFile.Sizes)} pixels is in {icoPath}");
        return 0;
    }
}
