using System.Globalization;
using System.Text;
using System.Text.Json;
using Decant.Engine;
using Decant.Engine.Platform;

namespace Quorbit.Tracking;

/// <summary>
/// Appends analytics events, user properties and ad-event milestones as JSON lines to
/// <see cref="FileName"/>: one object per line with the time, the kind and the name. The file sits
/// beside the game's save file (the data folder) once the store is a file; a game on an in-memory
/// store (tests, tools) keeps only the <see cref="recent"/> lines. Each game (<see cref="GameContext"/>)
/// has its own. Safe from any thread; a write that fails is logged and dropped, never thrown.
/// </summary>
public static class EventLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Past this size the log is moved aside to <see cref="OldFileName"/> and started afresh.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;
    public const string OldFileName = "analytics.old.jsonl";

    /// <summary>How many of the latest lines are kept in memory.</summary>
    public const int RecentCount = 256;

    /// <summary>One game's log; its lock also keeps its appends whole.</summary>
    sealed class State
    {
        public readonly Queue<string> recent = new();
        public string failedFolder;
        public string folder;
    }

    static State Game => GameContext.Current.Get<State>();

    /// <summary>The folder written to; null to follow the store (its file's folder, or none for an in-memory store).</summary>
    public static string folder
    {
        get { var g = Game; lock (g) return g.folder; }
        set { var g = Game; lock (g) g.folder = value; }
    }

    /// <summary>The file written to, or null when the lines stay in memory.</summary>
    public static string path
    {
        get
        {
            string dir = folder ?? Path.GetDirectoryName(KeyValueStore.Current.FilePath);
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, FileName);
        }
    }

    /// <summary>The latest lines written (without their line ends), oldest first.</summary>
    public static string[] recent
    {
        get { var g = Game; lock (g) return g.recent.ToArray(); }
    }

    /// <summary>Forgets the lines kept in memory (tests).</summary>
    internal static void ClearRecent()
    {
        var g = Game;
        lock (g) g.recent.Clear();
    }

    internal static void Append(string kind, string name, Action<Utf8JsonWriter> writeFields = null)
    {
        string line = Line(kind, name, writeFields);
        string file = path;
        var g = Game;
        lock (g)
        {
            g.recent.Enqueue(line.TrimEnd('\n'));
            while (g.recent.Count > RecentCount) g.recent.Dequeue();
            if (file == null) return;
            string folder = Path.GetDirectoryName(file);
            try
            {
                var info = new FileInfo(file);
                Directory.CreateDirectory(folder);
                // a pipe in the log's place would hold the main thread until something read it
                if (FileKinds.IsPipe(file)) throw new IOException("it is not a plain file");
                if (info.Exists && info.Length > MaxBytes) File.Move(file, Path.Combine(folder, OldFileName), overwrite: true);
                using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                var bytes = Encoding.UTF8.GetBytes(line);
                stream.Write(bytes, 0, bytes.Length);
                g.failedFolder = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one line per folder that fails, not one per event
                if (g.failedFolder != folder) Log.Warn($"Analytics log {file} cannot be written ({e.Message}); events are dropped.");
                g.failedFolder = folder;
            }
        }
    }

    static string Line(string kind, string name, Action<Utf8JsonWriter> writeFields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name ?? "");
            writeFields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
