namespace Decant.Engine.Platform;

/// <summary>
/// Text documents packaged with the game: files under a root folder (by default "assets" beside the
/// executable), looked up by a name without extension — "Levels/0000" finds Levels/0000.json or
/// Levels/0000.txt. A missing document is null. Names that would leave the root are refused.
/// </summary>
public class PackagedDocuments
{
    /// <summary>Largest document read; far above any level or configuration document.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Tried in this order.</summary>
    static readonly string[] Extensions = { ".json", ".txt" };

    /// <summary>The documents the current game (<see cref="GameContext"/>) reads; by default the assets folder beside the executable.</summary>
    public static PackagedDocuments Current
    {
        get => LazyInitializer.EnsureInitialized(ref GameContext.Current.documents, () => new PackagedDocuments(DefaultRoot));
        set => Volatile.Write(ref GameContext.Current.documents, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Full path of the root folder, without a trailing separator.</summary>
    public string Root { get; }

    /// <param name="root">The folder documents are looked up in, such as an author's own level folder.</param>
    public PackagedDocuments(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The document's text, or null when there is no such document or the name is refused.</summary>
    public string Load(string name)
    {
        string path = Find(name);
        if (path == null) return null;
        // a document the game reads is a few kilobytes: a huge file, a device or a pipe is never read
        var text = RegularFile.TryReadText(path, MaxBytes, out var refusal);
        if (text == null) Log.Warn($"Packaged document {path} cannot be read: {refusal}");
        return text;
    }

    public bool Exists(string name) => Find(name) != null;

    /// <summary>The file that holds the document, or null. A folder laid over this one answers here.</summary>
    public virtual string Find(string name)
    {
        string relative = RelativePathOf(name);
        if (relative == null) return null;
        foreach (var extension in Extensions)
        {
            string path = Path.Combine(Root, relative + extension);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The name as a path below the root, or null (logged) for a name that could escape it.</summary>
    string RelativePathOf(string name)
    {
        string refusal = Refusal(name);
        if (refusal == null)
        {
            string relative = name.Replace('\\', '/').Replace('/', Path.DirectorySeparatorChar);
            string full = Path.GetFullPath(Path.Combine(Root, relative));
            if (full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return relative;
            refusal = "it leads outside the documents folder";
        }
        Log.Warn($"Packaged document name \"{name}\" refused: {refusal}.");
        return null;
    }

    static string Refusal(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "it is empty";
        if (Path.IsPathRooted(name) || name[0] is '/' or '\\') return "it is an absolute path";
        if (name.Contains(':')) return "it names a drive or stream";
        foreach (char c in name)
            if (char.IsControl(c)) return "it holds a control character";
        foreach (var part in name.Split('/', '\\'))
            if (part is "" or "." or "..") return "it has an empty, '.' or '..' part";
        return null;
    }
}
