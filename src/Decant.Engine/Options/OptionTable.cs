using System.Text;

namespace Decant.Engine.Options;

/// <summary>A command line that cannot be run; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Turns an option's text into its typed value, or refuses it with a <see cref="CommandLineException"/>.</summary>
public delegate TValue ValueParser<TValue>(string option, string text);

/// <summary>
/// The options of one executable, in the order its help lists them. Each option has a typed parser
/// and says what it goes with: the program's own run (<see cref="Run"/>), any command, or only some
/// commands. The same rows make <see cref="Parse"/> and the help, so neither can miss an option, and a
/// value that does not parse or an option given to a command that does not use it is refused.
/// Options are <c>--name value</c> or <c>--name=value</c>.
/// </summary>
public sealed class OptionTable<T>
{
    /// <summary>The scope name of the program's own run, when no command is given.</summary>
    public const string Run = "";

    enum Arity { Flag, Value, OptionalValue }

    sealed record Row(string name, Arity arity, string valueName, string help, string[] goesWith, string command, Action<T, string> apply)
    {
        public string label => valueName == null ? name : $"{name} {valueName}";
    }

    readonly List<Row> _rows = new();
    readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);
    readonly Action<T, string, string> _setCommand;
    readonly Func<string, string> _scopeName;

    /// <param name="setCommand">Stores the command given (its name and the value written after it, or null).</param>
    /// <param name="scopeName">How a scope is named in messages ("" is the program's own run).</param>
    public OptionTable(Action<T, string, string> setCommand, Func<string, string> scopeName = null)
    {
        _setCommand = setCommand;
        _scopeName = scopeName ?? (s => s.Length == 0 ? "the program itself" : $"--{s}");
    }

    /// <summary>A switch with no value. <paramref name="goesWith"/> null: any run and any command.</summary>
    public OptionTable<T> Flag(string name, string help, Action<T> apply, params string[] goesWith)
    {
        _rows.Add(new Row(name, Arity.Flag, null, help, Scope(goesWith), null, (o, _) => apply(o)));
        return this;
    }

    /// <summary>An option with a value, parsed before it is applied.</summary>
    public OptionTable<T> Value<TValue>(string name, string valueName, string help, ValueParser<TValue> parse, Action<T, TValue> apply, params string[] goesWith)
    {
        _rows.Add(new Row(name, Arity.Value, valueName, help, Scope(goesWith), null, (o, v) => apply(o, parse(name, v))));
        return this;
    }

    /// <summary>
    /// An option that names a command (<c>--validate DIR</c>): the program runs that tool instead of
    /// its own run. <paramref name="valueName"/> in brackets makes the value optional; null takes none.
    /// </summary>
    public OptionTable<T> Command(string name, string valueName, string help)
    {
        var arity = valueName == null ? Arity.Flag : valueName.StartsWith('[') ? Arity.OptionalValue : Arity.Value;
        var command = name[2..];
        _rows.Add(new Row(name, arity, valueName, help, new[] { command }, command, null));
        return this;
    }

    string _commandRequired;

    /// <summary>A program that only runs commands: a line without one is refused with this message.</summary>
    public OptionTable<T> RequireCommand(string message)
    {
        _commandRequired = message;
        return this;
    }

    public OptionTable<T> Alias(string alias, string name)
    {
        _aliases[alias] = name;
        return this;
    }

    static string[] Scope(string[] goesWith) => goesWith is { Length: > 0 } ? goesWith : null;

    /// <summary>Reads the line into <paramref name="target"/>; returns the command given, or null for the program's own run.</summary>
    /// <param name="exempt">Options that, once given, lift the check of scopes (--help, --version).</param>
    /// <exception cref="CommandLineException">when the line cannot be run.</exception>
    public string Parse(IReadOnlyList<string> args, T target, params string[] exempt)
    {
        var given = new List<Row>();
        string command = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (_aliases.TryGetValue(name, out var real)) name = real;
            var row = _rows.Find(x => x.name == name)
                ?? throw new CommandLineException(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{arg}'");

            string value = null;
            switch (row.arity)
            {
                case Arity.Flag:
                    if (inline != null) throw new CommandLineException($"{name} takes no value");
                    break;
                case Arity.Value:
                    value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : throw new CommandLineException($"{name} needs a value: {row.label}"));
                    break;
                case Arity.OptionalValue:
                    value = inline ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : null);
                    break;
            }
            if (row.command != null)
            {
                if (command != null) throw new CommandLineException($"one command at a time: --{command} and {name}");
                command = row.command;
                _setCommand(target, command, value);
            }
            else row.apply(target, value);
            given.Add(row);
        }
        if (given.Exists(r => Array.IndexOf(exempt, r.name) >= 0)) return command;
        if (command == null && _commandRequired != null) throw new CommandLineException(_commandRequired);
        CheckScopes(given, command ?? Run);
        return command;
    }

    void CheckScopes(List<Row> given, string scope)
    {
        foreach (var row in given)
        {
            if (row.goesWith == null || Array.IndexOf(row.goesWith, scope) >= 0) continue;
            var with = string.Join(" or ", row.goesWith.Select(_scopeName));
            throw new CommandLineException(scope == Run
                ? $"{row.name} belongs to {with}; on its own it does nothing"
                : $"{row.name} belongs to {with}, not {_scopeName(scope)}");
        }
    }

    static bool IsOption(string s) => s.StartsWith("--", StringComparison.Ordinal);

    /// <summary>One line per option, "  --name VALUE   help", the help column aligned.</summary>
    public void WriteHelp(StringBuilder sb)
    {
        int width = _rows.Max(r => r.label.Length) + 2;
        foreach (var r in _rows) sb.Append("  ").Append(r.label.PadRight(width)).AppendLine(r.help);
    }

    /// <summary>Each option's name with the name of its value ("--frames N"), as the help shows them.</summary>
    public IEnumerable<string> labels => _rows.Select(r => r.label);
}
