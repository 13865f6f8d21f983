namespace Decant.Engine.Platform;

/// <summary>
/// Where the game keeps what it can make again (painted pictures, synthesised sound): the user's
/// cache folder plus "Decant" — XDG_CACHE_HOME (or ~/.cache) on Linux, the local application data
/// folder elsewhere (under Decant/cache). DECANT_CACHE_DIR or the command line's --cache-dir names
/// another folder; tests and benches use that so they never touch the player's cache.
/// </summary>
public static class CacheFolder
{
    public const string EnvironmentVariable = "DECANT_CACHE_DIR";

    /// <summary>The folder beside the executable where a player's build ships what its first launch would otherwise make.</summary>
    public const string ShippedFolderName = "prepared";

    /// <summary>The shipped folder of this executable, or null when it has none (a developer's build, or one published without it).</summary>
    public static string Shipped
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, ShippedFolderName);
            return Directory.Exists(path) ? path : null;
        }
    }

    /// <summary>The folder to use: the override, else the environment's, else the user's cache folder.</summary>
    public static string Resolve(string overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string Resolve(string overrideDir, Func<string, string> environment, bool linux)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string named = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named)) return Path.GetFullPath(named);
        if (linux)
        {
            // XDG: a relative XDG_CACHE_HOME is invalid and ignored.
            string baseDir = environment("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir))
            {
                string home = environment("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                baseDir = Path.Combine(home, ".cache");
            }
            return Path.GetFullPath(Path.Combine(baseDir, DataFolder.AppFolderName));
        }
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.GetFullPath(Path.Combine(local, DataFolder.AppFolderName, "cache"));
    }
}
