/*
 * Adapts command-line switches to LevelCommands and SoundBank, which do the work. Each method
 * receives the arguments that follow its switch, picks out the folder and options by position or
 * name, and returns an int as the command's result. The methods share no state.
 */
using System.Globalization;
using Decant.Engine;

/// <summary>The level tools as commands of the executable: --validate [DIR], --generate DIR [--seed N].</summary>
public static class LevelToolCommands
{
    [GameCommand("validate")]
    public static int Validate(string[] args) =>
        LevelCommands.Validate(args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null, Console.Out, Decant.Engine.Options.ToolProgress.Terminal);

    [GameCommand("generate")]
    public static int Generate(string[] args)
    {
        string folder = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : null;
        int? seed = null;
        // With "out --seed 7", i is 1 and the seed becomes 7; a missing or unparsable number
        // leaves it null, which is passed on without an error.
        int i = Array.IndexOf(args, "--seed");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) seed = s;
        return LevelCommands.Generate(folder, seed, Console.Out);
    }
}

/// <summary>The sound set as WAV files: --export-sounds DIR.</summary>
public static class SoundToolCommands
{
    [GameCommand("export-sounds")]
    public static int Export(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: --export-sounds DIR"); return 2; }
        string[] written;
        // Only path and disk failures become result 2; other exceptions propagate. Names are
        // printed after ExportAll returns, so a failed export lists none.
        try { written = SoundBank.ExportAll(args[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the sounds into {args[0]}: {e.Message}");
            Console.Error.WriteLine($"Could not write the sounds into {args[0]}: {e.Message}");
            return 2;
        }
        foreach (var p in written) Console.WriteLine(p);
        return 0;
    }
}
