namespace Decant;

/// <summary>
/// The folders under the user's data folder that the desktop entry's files go into: which of them
/// an install makes (recorded in the entry itself), and taking those away again once empty.
/// </summary>
public static class DesktopFolders
{
    /// <summary>The database update-desktop-database keeps beside the entries.</summary>
    public const string Database = "mimeinfo.cache";

    /// <summary>Every folder the entry's files need, relative to the data folder, parents first.</summary>
    public static IEnumerable<string> Needed()
    {
        yield return "applications";
        yield return "metainfo";
        yield return "icons";
        yield return Path.Combine("icons", "hicolor");
        foreach (var size in AppIcon.ThemeSizes)
        {
            yield return Path.Combine("icons", "hicolor", $"{size}x{size}");
            yield return Path.Combine("icons", "hicolor", $"{size}x{size}", "apps");
        }
    }

    /// <summary>The needed folders that are not there yet: the ones an install is about to make.</summary>
    public static IEnumerable<string> Missing(string dataHome) => Needed().Where(f => !Directory.Exists(Path.Combine(dataHome, f)));

    /// <summary>The folders an installed entry says its install made (none when there is no entry or it says nothing).</summary>
    public static string[] Recorded(string desktopFile)
    {
        string[] lines;
        try { lines = File.Exists(desktopFile) ? File.ReadAllLines(desktopFile) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
        var prefix = DesktopEntry.MadeFoldersKey + "=";
        var line = lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        if (line == null) return Array.Empty<string>();
        // only the names it could have written: an edited entry cannot send the removal elsewhere
        var known = Needed().ToHashSet(StringComparer.Ordinal);
        return line[prefix.Length..].Split(';', StringSplitOptions.RemoveEmptyEntries).Where(known.Contains).ToArray();
    }

    /// <summary>
    /// Where the install made the entries' folder and nothing but the database update-desktop-database
    /// wrote for the entry is left in it, removes that database (the folder then goes with the others).
    /// </summary>
    public static bool RemoveDatabaseIfAlone(string dataHome, IReadOnlyCollection<string> made)
    {
        var applications = Path.Combine(dataHome, "applications");
        if (!made.Contains("applications") || !Directory.Exists(applications)) return false;
        var left = Directory.GetFileSystemEntries(applications);
        if (left.Length == 0) return true;
        if (left.Length != 1 || Path.GetFileName(left[0]) != Database) return false;
        try { File.Delete(left[0]); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Removes the folders the install made that are now empty, deepest first; returns how many went.</summary>
    public static int RemoveEmpty(string dataHome, IReadOnlyCollection<string> made)
    {
        int removed = 0;
        foreach (var folder in made.OrderByDescending(f => f.Length))
        {
            var path = Path.Combine(dataHome, folder);
            try
            {
                if (!Directory.Exists(path) || Directory.EnumerateFileSystemEntries(path).Any()) continue;
                Directory.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Decant: the folder {path} could not be removed: {e.Message}");
            }
        }
        return removed;
    }
}
