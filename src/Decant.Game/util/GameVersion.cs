using System.Reflection;

/// <summary>The game's version, set once in the build (Directory.Build.props) and read from the assembly.</summary>
public static class GameVersion
{
    /// <summary>"X.Y.Z", as the build stamped it.</summary>
    public static readonly string text = Read();

    /// <summary>The day this version was released (yyyy-mm-dd), set beside the version in the build.</summary>
    public static readonly string releaseDate = typeof(GameVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "ReleaseDate")?.Value ?? "";

    /// <summary>"Decant X.Y.Z": what --version prints and the settings panel shows.</summary>
    public static string title => "Decant " + text;

    static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(stamped)) stamped = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A source revision may follow a '+' (build metadata); the player sees the release number only.
        int plus = stamped.IndexOf('+');
        return plus > 0 ? stamped[..plus] : stamped;
    }
}
