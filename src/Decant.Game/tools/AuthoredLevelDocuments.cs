using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// An author's folder of level documents laid over the packaged catalogue: "Levels/0007" is the
/// folder's 0007.json or 0007.txt when there is one, and the packaged level otherwise. The tools
/// write numbers 2 … 50 (and whatever the editor saved), and the game reads the catalogue from 0000
/// up to the first gap, so without the packaged levels filling in, a generator's folder would
/// play nothing at all.
/// </summary>
public sealed class AuthoredLevelDocuments : PackagedDocuments
{
    static readonly string[] Extensions = { LevelNames.packagedExtension, LevelNames.toolExtension };
    const string Prefix = LevelNames.folder + "/";

    /// <summary>Full path of the author's folder: the documents are directly in it.</summary>
    public string folder { get; }

    /// <summary>The numbers the folder held when the catalogue was last counted (see <see cref="LevelRun"/>).</summary>
    internal bool[] listed;

    public AuthoredLevelDocuments(string folder, string packagedRoot) : base(packagedRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    /// <summary>
    /// The documents the game scene reads: the author's folder over the packaged set, or the
    /// packaged set alone (said in the log) when no folder is given or it does not exist.
    /// </summary>
    /// <param name="quiet">Say nothing in the log (a look at the catalogue before the game starts).</param>
    public static PackagedDocuments For(string folderOrNull, PackagedDocuments packaged = null, bool quiet = false)
    {
        packaged ??= PackagedDocuments.Current;
        if (string.IsNullOrWhiteSpace(folderOrNull)) return packaged;
        string full;
        try { full = Path.GetFullPath(folderOrNull); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            if (!quiet) Log.Warn($"Level folder \"{folderOrNull}\" cannot be used ({e.Message}); playing the packaged levels");
            return packaged;
        }
        if (!Directory.Exists(full))
        {
            if (!quiet) Log.Warn($"No level folder at {full}; playing the packaged levels");
            return packaged;
        }
        if (!quiet) Log.Info($"Playing the levels in {full}; packaged levels fill the numbers it does not have");
        return new AuthoredLevelDocuments(full, packaged.Root);
    }

    /// <summary>
    /// Which of the first <paramref name="count"/> levels come from the folder and which from the
    /// packaged catalogue, as ranges of document numbers: a gap in the folder is filled without a word otherwise.
    /// </summary>
    public string DescribeSources(int count)
    {
        var own = new System.Text.StringBuilder();
        var packaged = new System.Text.StringBuilder();
        var inFolder = listed ?? LevelRun.Numbers(folder);
        bool InFolder(int n) => n < inFolder.Length && inFolder[n];
        for (int start = 0, end; start < count; start = end)
        {
            bool mine = InFolder(start);
            for (end = start + 1; end < count && InFolder(end) == mine; end++) { }
            var list = mine ? own : packaged;
            if (list.Length > 0) list.Append(", ");
            list.Append(LevelNames.Name(start));
            if (end - start > 1) list.Append('-').Append(LevelNames.Name(end - 1));
        }
        return $"Levels {(own.Length > 0 ? own.ToString() : "none")} come from {folder}; "
            + $"{(packaged.Length > 0 ? packaged.ToString() : "none")} from the packaged catalogue";
    }

    public override string Find(string name)
    {
        if (name != null && name.StartsWith(Prefix, StringComparison.Ordinal))
        {
            // Only plain level names ("0007", "12345") are looked up in the folder: digits cannot leave it.
            string stem = name.Substring(Prefix.Length);
            int number = LevelNames.NumberOf(stem);
            if (number >= 0 && LevelNames.Name(number) == stem)
                foreach (var extension in Extensions)
                {
                    string path = Path.Combine(folder, stem + extension);
                    if (File.Exists(path)) return path;
                }
        }
        return base.Find(name);
    }
}
