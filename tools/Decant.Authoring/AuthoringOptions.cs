using Decant.Engine.Options;
using static Decant.Engine.Options.OptionValues;

/// <summary>
/// The authors' tool's command line: one command and the options that belong to it, on the same
/// option table as the game's. A value that is not what the option takes, an option of another
/// command or a second command is refused (exit code 2) rather than quietly replaced by a default.
/// </summary>
public sealed class AuthoringOptions
{
    public string command;
    public string target;
    public int seed = CatalogueBuilder.defaultSeed;
    public int count = CatalogueBuilder.defaultCount;
    public int threads;
    public string levels;
    public bool help;

    const string Build = "build-catalogue", Report = "catalogue-report";

    static readonly OptionTable<AuthoringOptions> Options = new OptionTable<AuthoringOptions>((o, c, v) => { o.command = c; o.target = v; })
        .RequireCommand("no command: give --build-catalogue DIR, --catalogue-report PATH.png or --windows-icon PATH.ico")
        .Flag("--help", "Show this help and exit.", o => o.help = true)
        .Command("--build-catalogue", "DIR", "Rebuild the packaged level catalogue into DIR (the shipped one is assets/Levels), each level proven solvable with its par.")
        .Value("--seed", "N", $"Seed of the catalogue (default {CatalogueBuilder.defaultSeed}, the shipped one).", Integer(), (o, v) => o.seed = v, Build)
        .Value("--count", "N", $"Number of levels (default {CatalogueBuilder.defaultCount}, at least 2).", Integer(min: 2), (o, v) => o.count = v, Build)
        .Value("--threads", "N", "Levels built at once (default one per core; the result is the same).", Integer(min: 1), (o, v) => o.threads = v, Build)
        .Command("--catalogue-report", "PATH.png", "Chart the catalogue into a PNG: difficulty with its aim, par, board shapes and mechanics by level, breathers and signature levels marked.")
        .Value("--levels", "DIR", "The catalogue to chart (default: the packaged one beside the tool).", Text, (o, v) => o.levels = v, Report)
        .Command("--windows-icon", "PATH.ico", "Write the game's icon, as its painter draws it, into a Windows .ico (the one the Windows build embeds is src/Decant/Decant.ico).");

    /// <exception cref="CommandLineException">when the line cannot be run; the message says why.</exception>
    public static AuthoringOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AuthoringOptions();
        Options.Parse(args, o, "--help");
        return o;
    }

    public static string Usage()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("Usage: decant-authoring --build-catalogue DIR [--seed N] [--count N] [--threads N]");
        sb.AppendLine("       decant-authoring --catalogue-report PATH.png [--levels DIR]");
        sb.AppendLine("       decant-authoring --windows-icon PATH.ico");
        sb.AppendLine();
        Options.WriteHelp(sb);
        return sb.ToString();
    }
}
