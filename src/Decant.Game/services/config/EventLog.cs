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
/// store (tests, tools) keeps only the <see cref="recent"/> lines. Safe from any thread; a write
/// that fails is logged and dropped, never thrown.
/// </summary>
public static class EventLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Past this size the log is moved aside to <see cref="OldFileName"/> and started afresh.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;
    public const string OldFileName = "analytics.old.jsonl";

    /// <summary>How many of the latest lines are kept in memory.</summary>
    public const int RecentCount = 256;

    static readonly object Gate = new();
    static readonly Queue<string> Recent = new();
    static string _failedFolder;
    static string _folder;

    /// <summary>The folder written to; null to follow the store (its file's folder, or none for an in-memory store).</summary>
    public static string folder
    {
        get { lock (Gate) return _folder; }
        set { lock (Gate) _folder = value; }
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
        get { lock (Gate) return Recent.ToArray(); }
    }

    /// <summary>Forgets the lines kept in memory (tests).</summary>
    internal static void ClearRecent()
    {
        lock (Gate) Recent.Clear();
    }

    internal static void Append(string kind, string name, Action<Utf8JsonWriter> writeFields = null)
    {
        string line = Line(kind, name, writeFields);
        string file = path;
        lock (Gate)
        {
            Recent.Enqueue(line.TrimEnd('\n'));
            while (Recent.Count > RecentCount) Recent.Dequeue();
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
                _failedFolder = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one line per folder that fails, not one per event
                if (_failedFolder != folder) Log.Warn($"Analytics log {file} cannot be written ({e.Message}); events are dropped.");
                _failedFolder = folder;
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
