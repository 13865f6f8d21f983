using System.Diagnostics;
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// The level tools as commands of the executable: check a folder of documents, write the
/// generator's run, build the packaged catalogue. Each writes a readable report and returns 0 on
/// success, 1 when something failed and 2 when it could not start.
/// </summary>
public static class LevelCommands
{
    /// <summary>The packaged catalogue beside the executable.</summary>
    public static string PackagedFolder => Path.Combine(AppContext.BaseDirectory, "assets", LevelNames.folder);

    /// <summary>
    /// Checks every numbered document (".json" or ".txt") of the folder, or of the packaged catalogue
    /// when the folder is null: structure, then whether it can be won without the extra tube and in
    /// how many pours, which must be the document's par where it gives one. In the packaged catalogue a missing number is a fault too, since the game
    /// stops loading at the first gap.
    /// </summary>
    /// <param name="terminal">Where the count of documents checked is shown as it goes (a terminal), or null.</param>
    public static int Validate(string folderOrNullForPackaged, TextWriter output, TextWriter terminal = null) =>
        Validate(folderOrNullForPackaged ?? PackagedFolder, output, catalogue: folderOrNullForPackaged == null, terminal);

    /// <param name="catalogue">Check the folder as a catalogue: it must start at 0000 and have no gap.</param>
    internal static int Validate(string folder, TextWriter output, bool catalogue, TextWriter terminal = null)
    {
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"No level folder at {folder}");
            return 2;
        }

        var documents = Directory.EnumerateFiles(folder)
            .Where(p => p.EndsWith(LevelNames.packagedExtension, StringComparison.Ordinal) || p.EndsWith(LevelNames.toolExtension, StringComparison.Ordinal))
            .Select(p => (path: p, number: LevelNames.NumberOf(Path.GetFileName(p))))
            .Where(d => d.number >= 0)
            .OrderBy(d => d.number).ThenBy(d => d.path, StringComparer.Ordinal)
            .ToArray();
        if (documents.Length == 0)
        {
            output.WriteLine($"No level documents in {folder}");
            return catalogue ? 1 : 0;
        }

        var clock = Stopwatch.StartNew();
        var lines = new string[documents.Length];
        var failed = new bool[documents.Length];
        // Each search may hold up to a million positions; eight at a time bounds the memory.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) };
        using (var progress = new Decant.Engine.Options.ToolProgress("checking", documents.Length, terminal))
            Parallel.For(0, documents.Length, parallel, i =>
            {
                var name = Path.GetFileName(documents[i].path);
                (failed[i], lines[i]) = Check(name, documents[i].path);
                progress.Step();
            });

        int failures = 0;
        for (int i = 0; i < documents.Length; i++)
        {
            output.WriteLine(lines[i]);
            if (failed[i]) failures++;
        }

        var numbers = documents.Select(d => d.number).Distinct().ToArray();
        foreach (var duplicate in documents.GroupBy(d => d.number).Where(g => g.Count() > 1))
            output.WriteLine($"{LevelNames.Name(duplicate.Key)}: more than one document has this number");
        if (catalogue)
        {
            int gap = Enumerable.Range(0, numbers.Length + 1).First(n => n >= numbers.Length || numbers[n] != n);
            if (gap < numbers[^1])
            {
                output.WriteLine($"{LevelNames.Name(gap)} is missing: the game stops loading there and never plays the {Plural(numbers.Count(n => n > gap), "document")} after it");
                failures++;
            }
        }
        output.WriteLine($"{documents.Length} documents in {folder}: {documents.Length - failed.Count(f => f)} playable, {failed.Count(f => f)} failed ({clock.Elapsed.TotalSeconds:0.00} s)");
        return failures == 0 ? 0 : 1;
    }

    static (bool failed, string line) Check(string name, string path)
    {
        var bytes = RegularFile.TryRead(path, LevelDocument.maxDocumentBytes, out var unread, out bool tooLarge);
        if (tooLarge) return (true, $"{name}: refused: {LevelDocument.TooLarge()}");
        if (bytes == null)
        {
            Log.Error($"Level {name} could not be read from {path}: {unread}");
            return (true, $"{name}: could not be read: {unread}");
        }

        if (!LevelDocument.TryParse(name, bytes, out var level, out var reason))
            return (true, $"{name}: refused: {reason}");

        var result = LevelSolver.Solve(level);
        var board = WinnableCheck.Describe(level);
        var note = LevelSolver.StartsWithFullTube(level) ? "; a tube starts full of one colour and must be poured out and refilled" : "";
        if (result.solvable && result.optimal && level.par > 0 && level.par != result.moves)
            return (true, $"{name}: {board}: par says {level.par} pours but the shortest solution takes {result.moves}");
        return result.status switch
        {
            SolveStatus.Solved => (false, $"{name}: {board}: {result}{note}"),
            SolveStatus.Unsolvable => (true, $"{name}: {board}: cannot be won: {result}"),
            _ => (true, $"{name}: {board}: not proven solvable: {result}"),
        };
    }

    static string Plural(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";

    /// <summary>
    /// The generator's run: documents 0002 … 0050 as ".txt" files in the folder, each written
    /// through a temporary file. A random seed when none is given.
    /// </summary>
    public static int Generate(string outputFolder, int? seed, TextWriter output)
    {
        if (string.IsNullOrWhiteSpace(outputFolder))
        {
            output.WriteLine("No output folder given");
            return 2;
        }
        try { Directory.CreateDirectory(outputFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not create the level folder {outputFolder}: {e.Message}");
            output.WriteLine($"Could not create {outputFolder}: {e.Message}");
            return 2;
        }

        var rules = new GeneratorRules(seed.HasValue ? new Random(seed.Value) : new Random());
        int written = 0, failures = 0;
        while (!rules.finished)
        {
            var level = rules.GenerateLevel();
            var path = Path.Combine(outputFolder, GeneratorRules.FileName(rules.lastLevel) + LevelNames.toolExtension);
            if (AtomicFile.TryWrite(path, LevelDocument.Write(level), out var reason))
            {
                written++;
                output.WriteLine($"{Path.GetFileName(path)}: {level.tubeCount} colours, {level.empty} empty tubes");
            }
            else
            {
                failures++;
                Log.Error($"Could not write level {path}: {reason}");
                output.WriteLine($"Could not write {path}: {reason}");
            }
            if (!rules.checkColorCount())
            {
                output.WriteLine("loi level");
                failures++;
            }
        }
        output.WriteLine($"{written} documents written to {outputFolder}");
        return failures == 0 ? 0 : 1;
    }
}
