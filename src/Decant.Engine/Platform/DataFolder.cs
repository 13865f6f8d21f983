namespace Decant.Engine.Platform;

/// <summary>
/// The game's writable data folder: the user's data directory plus "Decant" — XDG_DATA_HOME
/// (or ~/.local/share) on Linux, LocalApplicationData elsewhere. The command line or a test can
/// point it elsewhere with <see cref="Override"/>, for the current game (<see cref="GameContext"/>).
/// The folder is created on first use.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Decant";

    /// <summary>A folder to use instead of the default; null returns to the default.</summary>
    public static string Override
    {
        get { var game = GameContext.Current; lock (game.gate) return game.dataFolder; }
        set
        {
            if (value != null && value.Trim().Length == 0) throw new ArgumentException("the data folder cannot be an empty path", nameof(value));
            var game = GameContext.Current;
            lock (game.gate) game.dataFolder = value == null ? null : Trim(Path.GetFullPath(value));
        }
    }

    /// <summary>The data folder's full path, without a trailing separator; created if missing.</summary>
    public static string Root
    {
        get
        {
            var game = GameContext.Current;
            string root;
            lock (game.gate) root = game.dataFolder ?? DefaultRoot;
            EnsureCreated(game, root);
            return root;
        }
    }

    /// <summary>The same as <see cref="Root"/>, under the name the game code uses; paths are built as persistentDataPath + "/Levels".</summary>
    public static string persistentDataPath => Root;

    public static string DefaultRoot => ResolveDefault(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string ResolveDefault(Func<string, string> environment, bool linux)
    {
        string baseDir = linux
            ? UserDataHome(environment)
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Trim(Path.GetFullPath(Path.Combine(baseDir, AppFolderName)));
    }

    /// <summary>The base of a Linux user's data folders: $XDG_DATA_HOME when it is absolute, else ~/.local/share.</summary>
    public static string UserDataHome() => UserDataHome(Environment.GetEnvironmentVariable);

    internal static string UserDataHome(Func<string, string> environment)
    {
        // XDG: a relative XDG_DATA_HOME is invalid and ignored.
        string baseDir = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(baseDir) && Path.IsPathRooted(baseDir)) return baseDir;
        // HOME as given, whether or not the folder exists yet (the verified lookup answers "" for a missing one,
        // which would put the folder under wherever the game was started)
        string home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, ".local", "share");
    }

    static string Trim(string path) => Path.TrimEndingDirectorySeparator(path);

    static void EnsureCreated(GameContext game, string root)
    {
        lock (game.gate)
        {
            if (game.dataFolderCreated == root) return;
            try
            {
                Directory.CreateDirectory(root);
                game.dataFolderCreated = root;
            }
            catch (Exception e)
            {
                game.dataFolderCreated = root; // log once; writes into it will log their own failures
                Log.Error($"Data folder {root} cannot be created: {e.Message}");
            }
        }
    }
}
