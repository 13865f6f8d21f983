using Decant.Engine;
using Decant.Engine.Platform;

namespace Decant;

/// <summary>
/// One copy of the game plays on a data folder at a time: two would each keep their own view of
/// the progress, and whichever wrote last would win. A second launch on the folder says so, asks
/// the running copy to bring its window forward, and ends. The tools that only read (--validate,
/// --solve) never ask.
/// </summary>
public static class SingleCopy
{
    public const int ExitCode = 6;

    /// <summary>The folder's owner for this run (kept for the process's life), or null when another copy owns it (said).</summary>
    public static DataFolderOwner Claim(string dataDir)
    {
        var folder = CrashLog.DataFolder(dataDir);
        var owner = DataFolderOwner.TryTake(folder);
        if (owner != null) return owner;
        int? pid = DataFolderOwner.AskOwnerToShow(folder);
        Console.Error.WriteLine(pid is int p
            ? $"Decant: the game is already running on the data folder {folder} (process {p}); its window was brought forward. Give this copy another --data-dir to run both."
            : $"Decant: the game is already running on the data folder {folder} (another copy holds {Path.Combine(folder, DataFolderOwner.LockFileName)}); close it first, or give this copy another --data-dir.");
        Log.Info($"another copy owns the data folder {folder}: this launch ends (exit code {ExitCode})");
        return null;
    }
}
