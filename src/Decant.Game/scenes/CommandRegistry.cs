using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Decant.Engine;

/// <summary>
/// Marks a static method <c>int Name(string[] args)</c> as a command of the executable, run by
/// <c>--name</c> instead of the game. Such methods are found on first use, so a tool lights up
/// without anyone editing the executable.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GameCommandAttribute(string name) : Attribute
{
    public string name { get; } = name;
}

/// <summary>
/// The executable's commands by name ("validate", "generate", "export-sounds" …). A command gets
/// the values written after its option, followed by "--seed", N when a seed was given, and
/// returns the process exit code. Owners register with <see cref="Register"/> or
/// <see cref="GameCommandAttribute"/>.
/// </summary>
public static class CommandRegistry
{
    // the executable's commands: registered at its start, the same for every game of the process
    static readonly object Gate = new();
    static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal);
    static bool _scanned;

    public static void Register(string name, Func<string[], int> run)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(run);
        lock (Gate) Commands[name] = run;
    }

    public static bool TryGet(string name, out Func<string[], int> run)
    {
        lock (Gate)
        {
            ScanOnce();
            return Commands.TryGetValue(name, out run);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The executable roots this assembly for trimming (TrimmerRootAssembly), so every type and method stays.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The executable roots this assembly for trimming (TrimmerRootAssembly), so every type and method stays.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "The executable roots this assembly for trimming (TrimmerRootAssembly), so every type and method stays.")]
    static void ScanOnce()
    {
        if (_scanned) return;
        _scanned = true;
        foreach (var type in typeof(CommandRegistry).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var mark = method.GetCustomAttribute<GameCommandAttribute>();
            if (mark == null) continue;
            var ps = method.GetParameters();
            if (method.ReturnType != typeof(int) || ps.Length != 1 || ps[0].ParameterType != typeof(string[]))
            {
                Log.Error($"command '{mark.name}' ({type.Name}.{method.Name}) must be static int {method.Name}(string[] args)");
                continue;
            }
            // An explicit registration wins over a marked method of the same name.
            if (!Commands.ContainsKey(mark.name)) Commands[mark.name] = method.CreateDelegate<Func<string[], int>>();
        }
    }
}
