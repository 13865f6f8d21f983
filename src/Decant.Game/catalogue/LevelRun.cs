using System.IO.Enumeration;
using System.Runtime.CompilerServices;
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// Which level documents a folder holds, from one listing of it: a catalogue of twenty thousand
/// levels is counted from a single read of the folder instead of a look-up (a path built, a file
/// asked for) for every number. Answers as <see cref="PackagedDocuments.Exists"/> would: a file
/// named by the level's number with a document extension, not a folder. The folders are listed on
/// a worker while the game starts (<see cref="Preload"/>); the first count takes that listing when it is done (else it lists them itself), a
/// later one (the game scene started again) reads the folders afresh. The listings waiting to be
/// taken are the game's own (<see cref="current"/>).
/// </summary>
public sealed class LevelRun
{
    readonly Dictionary<string, Task<bool[]>> _preloaded = new();

    /// <summary>The listings of the game the calling code belongs to (<see cref="GameContext"/>).</summary>
    static LevelRun current => GameContext.Current.Get<LevelRun>();

    /// <summary>Starts listing the folders <paramref name="docs"/> reads levels from, on a worker.</summary>
    public static void Preload(PackagedDocuments docs)
    {
        var preloaded = current._preloaded;
        lock (preloaded)
            foreach (var folder in Folders(docs))
                if (!preloaded.ContainsKey(folder)) preloaded[folder] = Task.Run(() => List(folder));
    }

    /// <summary>Drops a listing taken before the folder changed.</summary>
    public static void Forget(string folder)
    {
        var preloaded = current._preloaded;
        lock (preloaded) preloaded.Remove(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
    }

    /// <summary>
    /// The number of documents from 0000 up to the first number none of the sources has: the
    /// size of the catalogue the game plays. <paramref name="keep"/> leaves a preloaded listing
    /// for the catalogue itself (a look before the game starts).
    /// </summary>
    public static int Length(PackagedDocuments docs, bool keep = false)
    {
        var sources = Folders(docs).Select(f => Numbers(f, keep)).ToArray();
        // the log of where each level came from reads the same listing
        if (docs is AuthoredLevelDocuments authored) authored.listed = sources[0];
        int n = 0;
        while (Any(sources, n)) n++;
        return n;
    }

    static string[] Folders(PackagedDocuments docs)
    {
        string packaged = Path.Combine(docs.Root, LevelNames.folder);
        return docs is AuthoredLevelDocuments authored ? new[] { authored.folder, packaged } : new[] { packaged };
    }

    static bool Any(bool[][] sources, int n)
    {
        foreach (var s in sources) if (n < s.Length && s[n]) return true;
        return false;
    }

    /// <summary>Which numbers the folder has a level document for (index by number): the preloaded listing, or a new one.</summary>
    public static bool[] Numbers(string folder, bool keep = false)
    {
        // A listing started at launch is long done by the time the catalogue counts (it takes a few
        // milliseconds, the window's opening a hundred or more); one still under way is not waited
        // for: the folder is listed here instead.
        Task<bool[]> listing;
        var preloaded = current._preloaded;
        lock (preloaded)
            if (preloaded.TryGetValue(folder, out listing) && !keep) preloaded.Remove(folder);
        return listing is { IsCompletedSuccessfully: true } ? listing.Result : List(folder);
    }

    /// <summary>Lists the folder: which numbers it has a level document for; none when it cannot be read.</summary>
    static bool[] List(string folder)
    {
        // straight from the kernel where it can (a few milliseconds for twenty thousand names)
        var kernel = new Found { folder = folder };
        if (FolderEntries.TryList(folder, ref kernel)) return kernel.Numbers();
        var found = new Found();
        try
        {
            var listing = new FileSystemEnumerable<int>(folder, (ref FileSystemEntry e) => NumberOf(ref e),
                new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = 0 })
            {
                ShouldIncludePredicate = (ref FileSystemEntry e) => !e.IsDirectory,
            };
            foreach (int n in listing) found.Add(n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return found.Numbers();
    }

    /// <summary>The numbers a listing found, marked in an array grown as they come.</summary>
    struct Found : FolderEntries.IVisitor
    {
        public string folder;
        bool[] _has;
        int _max;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int n)
        {
            if (n < 0) return;
            _has ??= new bool[4096];
            if (n >= _has.Length) Array.Resize(ref _has, Math.Max(n + 1, 2 * _has.Length));
            _has[n] = true;
            if (n > _max) _max = n;
        }

        public void Entry(ReadOnlySpan<byte> name, FolderEntries.Kind kind)
        {
            if (kind == FolderEntries.Kind.Folder) return;
            int n = NumberOf(name);
            // a link: a look-up follows it
            if (n < 0 || kind == FolderEntries.Kind.Unknown && !File.Exists(Path.Combine(folder, System.Text.Encoding.UTF8.GetString(name)))) return;
            Add(n);
        }

        /// <summary>Indexed by number, as long as the highest found and no longer.</summary>
        public bool[] Numbers() => _has == null ? Array.Empty<bool>() : _has.Length == _max + 1 ? _has : _has.AsSpan(0, _max + 1).ToArray();
    }

    // as the file system compares names
    static readonly StringComparison NameComparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The level number of a file name in UTF-8 as the kernel lists it (Linux: names compare exactly), or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int NumberOf(ReadOnlySpan<byte> name)
    {
        int dot = name.LastIndexOf((byte)'.');
        if (dot < 0) return -1;
        var extension = name[dot..];
        if (!extension.SequenceEqual(".json"u8) && !extension.SequenceEqual(".txt"u8)) return -1;
        return StemNumber(name[..dot]);
    }

    /// <summary>The level number of a listed file ("0007.json", "12345.txt"), or −1.</summary>
    static int NumberOf(ref FileSystemEntry e)
    {
        var name = e.FileName;
        int dot = name.LastIndexOf('.');
        if (dot < 0) return -1;
        var extension = name[dot..];
        if (!extension.Equals(LevelNames.packagedExtension, NameComparison) && !extension.Equals(LevelNames.toolExtension, NameComparison)) return -1;
        return StemNumber(name[..dot]);
    }

    /// <summary>
    /// The number a name's stem spells, or −1: the canonical name only, four digits at least and no
    /// extra leading zero ("00007" is not level 7). One rule for names as bytes and as characters.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int StemNumber<T>(ReadOnlySpan<T> stem) where T : unmanaged, System.Numerics.IBinaryInteger<T>
    {
        if (stem.Length < 4 || stem.Length > 9 || stem.Length > 4 && int.CreateTruncating(stem[0]) == '0') return -1;
        int n = 0;
        foreach (var c in stem)
        {
            int digit = int.CreateTruncating(c) - '0';
            if ((uint)digit > 9) return -1;
            n = n * 10 + digit;
        }
        return n;
    }
}
