using System.Globalization;

/// <summary>
/// The authors' tool's command line: one command and the options that belong to it. A value that
/// is not what the option takes, an option of another command or a second command is refused
/// (exit code 2) rather than quietly replaced by a default.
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

    sealed record Option(string name, string valueName, string[] commands, string help, Action<AuthoringOptions, string> apply);

    const string Build = "build-catalogue", Report = "catalogue-report";

    static readonly Option[] Options =
    {
        new("--help", null, null, "Show this help and exit.", (o, _) => o.help = true),
        new("--build-catalogue", "DIR", null, "Rebuild the packaged level catalogue into DIR (the shipped one is assets/Levels), each level proven solvable with its par.", (o, v) => o.Command(Build, v)),
        new("--seed", "N", new[] { Build }, $"Seed of the catalogue (default {CatalogueBuilder.defaultSeed}, the shipped one).", (o, v) => o.seed = Integer("--seed", v, int.MinValue)),
        new("--count", "N", new[] { Build }, $"Number of levels (default {CatalogueBuilder.defaultCount}, at least 2).", (o, v) => o.count = Integer("--count", v, 2)),
        new("--threads", "N", new[] { Build }, "Levels built at once (default one per core; the result is the same).", (o, v) => o.threads = Integer("--threads", v, 1)),
        new("--catalogue-report", "PATH.png", null, "Chart the catalogue into a PNG: difficulty with its aim, par, board shapes and mechanics by level, breathers and signature levels marked.", (o, v) => o.Command(Report, v)),
        new("--levels", "DIR", new[] { Report }, "The catalogue to chart (default: the packaged one beside the tool).", (o, v) => o.levels = v),
    };

    /// <exception cref="FormatException">when the line cannot be run; the message says why.</exception>
    public static AuthoringOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AuthoringOptions();
        var given = new List<Option>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i], value = null;
            int eq = name.IndexOf('=');
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 2) { value = name[(eq + 1)..]; name = name[..eq]; }
            var option = Array.Find(Options, x => x.name == name)
                ?? throw new FormatException(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{name}'");
            if (option.valueName != null && value == null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{name} needs a value: {name} {option.valueName}");
                value = args[++i];
            }
            else if (option.valueName == null && value != null) throw new FormatException($"{name} takes no value");
            option.apply(o, value);
            given.Add(option);
        }
        if (o.help) return o;
        if (o.command == null) throw new FormatException("no command: give --build-catalogue DIR or --catalogue-report PATH.png");
        foreach (var option in given)
            if (option.commands != null && !option.commands.Contains(o.command))
                throw new FormatException($"{option.name} belongs to --{string.Join(" or --", option.commands)}, not --{o.command}");
        return o;
    }

    void Command(string name, string value)
    {
        if (command != null) throw new FormatException($"one command at a time: --{command} and --{name}");
        command = name;
        target = value;
    }

    static int Integer(string name, string value, int least)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"{name} takes a whole number, not '{value}'");
        if (n < least) throw new FormatException($"{name} must be at least {least}, not {n}");
        return n;
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: decant-authoring --build-catalogue DIR [--seed N] [--count N] [--threads N]", "       decant-authoring --catalogue-report PATH.png [--levels DIR]", "" };
        foreach (var o in Options)
            lines.Add($"  {(o.name + (o.valueName == null ? "" : " " + o.valueName)),-28} {o.help}");
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }
}
