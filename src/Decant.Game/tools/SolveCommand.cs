using System.Globalization;
using Decant.Engine.Platform;

/// <summary>
/// --solve FILE: a shortest pour sequence for one level document, one pour a line as "FROM TO"
/// (tube indices in the document's order, from 0), then "N pours". Exit 0 when solved, 1 when the
/// level cannot be won, 2 when the document cannot be read or played, 3 when the search ran out of
/// its budget before it found the shortest sequence.
/// </summary>
public static class SolveCommand
{
    public const int Solved = 0, Unwinnable = 1, Broken = 2, OutOfBudget = 3;

    [GameCommand("solve")]
    public static int Run(string[] args) => Run(args.Length > 0 ? args[0] : null, Console.Out, Console.Error);

    public static int Run(string path, TextWriter output, TextWriter errors, int maxStates = LevelSolver.defaultMaxStates)
    {
        if (string.IsNullOrWhiteSpace(path)) { errors.WriteLine("usage: --solve FILE"); return Broken; }
        var bytes = RegularFile.TryRead(path, LevelDocument.maxDocumentBytes, out var unread, out bool tooLarge);
        if (tooLarge) { errors.WriteLine($"{path}: not a playable level: {LevelDocument.TooLarge()}"); return Broken; }
        if (bytes == null)
        {
            errors.WriteLine($"{path}: could not be read: {unread}");
            return Broken;
        }
        if (!LevelDocument.TryParse(Path.GetFileName(path), bytes, out var level, out var reason, quiet: true))
        {
            errors.WriteLine($"{path}: not a playable level: {reason}");
            return Broken;
        }

        var result = LevelSolver.Solve(level, maxStates: maxStates);
        if (result.status == SolveStatus.Unsolvable)
        {
            errors.WriteLine($"{path}: cannot be won ({result.statesExplored} positions explored)");
            return Unwinnable;
        }
        if (result.status != SolveStatus.Solved || !result.optimal)
        {
            errors.WriteLine($"{path}: no shortest sequence within {maxStates} positions; {result}");
            return OutOfBudget;
        }
        foreach (var pour in result.solution)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pour.x} {pour.y}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.moves} pours"));
        return Solved;
    }
}
