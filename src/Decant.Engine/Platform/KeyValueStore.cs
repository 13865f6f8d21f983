using System.Numerics;

namespace Decant.Engine.Platform;

/// <summary>
/// The persistent key-value store: string keys holding a 32-bit integer, a float or a text.
/// Reads come from an in-memory copy (game properties read it every frame); every assignment is
/// written through to the save file at once, so nothing waits in memory for a later flush.
/// A key read as another type than it was stored with reads as the default. Thread-safe.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string DefaultFileName = "state.db";

    /// <summary>
    /// The store game code reads and writes, the current game's (<see cref="GameContext"/>). Starts as
    /// an in-memory store; the executable replaces it with <see cref="OpenInDataFolder"/> at start-up,
    /// tests with a store of their own.
    /// </summary>
    public static KeyValueStore Current
    {
        get
        {
            var game = GameContext.Current;
            var store = Volatile.Read(ref game.store);
            if (store != null) return store;
            lock (game.gate) return game.store ??= InMemory();
        }
        set => Volatile.Write(ref GameContext.Current.store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    readonly object _gate = new();
    readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    StoreFile _file;
    bool _disposed;
    bool _warnedAfterDispose;

    KeyValueStore(StoreFile file, Dictionary<string, StoredValue> loaded, string notSaved = null)
    {
        _file = file;
        _notSaved = notSaved;
        if (loaded != null) foreach (var pair in loaded) _values[pair.Key] = pair.Value;
    }

    readonly string _notSaved;

    /// <summary>
    /// Why a store opened on a file keeps changes in memory only: from the start (a read-only folder,
    /// a full disk; whatever the file held was still loaded, read-only), or since a write failed. Null while saving works.
    /// </summary>
    public string NotSavedReason => _notSaved ?? _file?.FailureReason;

    /// <summary>A store that lives only as long as the object; for tests and tools.</summary>
    public static KeyValueStore InMemory() => new(null, null);

    /// <summary>
    /// Opens (or creates) the store in the file at <paramref name="path"/>; null or ":memory:" gives
    /// an in-memory store. A file that is not a readable store is moved aside and a fresh store is
    /// started; a file that cannot be written is loaded read-only (see <see cref="NotSavedReason"/>)
    /// and never touched. Both are logged; this never throws for a bad file. Open one store per file: each keeps its own copy.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ":memory:") return InMemory();
        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        var unreadable = new HashSet<string>(StringComparer.Ordinal);
        var file = StoreFile.Open(Path.GetFullPath(path), loaded, unreadable, out string notSaved);
        var store = new KeyValueStore(file, loaded, notSaved);
        if (unreadable.Count > 0) store._unreadable = unreadable;
        return store;
    }

    /// <summary>Opens the store file <see cref="DefaultFileName"/> in <see cref="DataFolder.Root"/>.</summary>
    public static KeyValueStore OpenInDataFolder() => Open(Path.Combine(DataFolder.Root, DefaultFileName));

    /// <summary>The save file's full path; null for an in-memory store (also when the file could not be opened).</summary>
    public string FilePath => _file?.Path;

    public bool IsPersistent => _file != null;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == StoredKind.Int) return v.Int;
            WarnOfKind(key, v.Kind, StoredKind.Int);
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == StoredKind.Float) return v.Float;
            WarnOfKind(key, v.Kind, StoredKind.Float);
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return defaultValue;
            if (v.Kind == StoredKind.String) return v.Text;
            WarnOfKind(key, v.Kind, StoredKind.String);
            return defaultValue;
        }
    }

    // under _gate: a value of another type (an edited or foreign save) says so once per key
    void WarnOfKind(string key, StoredKind stored, StoredKind read)
    {
        if (!(_warnedKinds ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) return;
        Log.Warn($"Key-value store: {Log.Outside(key, 80)} holds {KindName(stored)} where {KindName(read)} is read; it reads as the default");
    }

    HashSet<string> _warnedKinds;

    static string KindName(StoredKind kind) => kind switch
    {
        StoredKind.Int => "a whole number",
        StoredKind.Float => "a decimal number",
        _ => "a text",
    };

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    // keys the file holds with a value no reader takes (a blob, a null, a number past 32 bits)
    HashSet<string> _unreadable;

    /// <summary>
    /// Whether <paramref name="key"/> is stored but does not read as a whole number: a text or a
    /// decimal number, or a value the store cannot read at all (a blob, a null, a number past 32 bits).
    /// </summary>
    public bool HoldsUnreadableInt(string key)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v)) return v.Kind != StoredKind.Int;
            return _unreadable != null && _unreadable.Contains(key);
        }
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));
    /// <summary>A null text is stored as empty text.</summary>
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    /// <summary>
    /// Sets a text given as UTF-8. The store copies it into a buffer of its own that it reuses, and
    /// writes it to the file through a statement prepared once: a text rewritten often (the kept
    /// board, after every pour) allocates nothing once that buffer has grown. It reads back, and
    /// lies in the file, exactly as the same text set with <see cref="SetString"/>.
    /// </summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            byte[] buffer = null;
            if (_values.TryGetValue(key, out var old))
            {
                if (old.IsText(utf8)) return;
                buffer = old.Utf8Buffer;
            }
            // room for a long game's board from the start, so the buffer seldom has to grow in play
            if (buffer == null || buffer.Length < utf8.Length) buffer = new byte[Math.Max(4096, (int)BitOperations.RoundUpToPowerOf2((uint)utf8.Length))];
            utf8.CopyTo(buffer);
            _values[key] = StoredValue.OfUtf8(buffer, utf8.Length);
            _unreadable?.Remove(key);
            WritableFile()?.WriteUtf8(key, utf8, _values);
        }
    }

    /// <summary>
    /// Sets several whole numbers in one step: the file holds all of them or, after a kill or a
    /// power cut in between, none (a win and the drops it earned, say).
    /// </summary>
    public void SetInts(params (string key, int value)[] values)
    {
        lock (_gate)
        {
            var changed = new List<(string, StoredValue)>(values.Length);
            foreach (var (key, value) in values)
            {
                ArgumentNullException.ThrowIfNull(key);
                var v = StoredValue.Of(value);
                if (_values.TryGetValue(key, out var old) && old.SameAs(v)) continue;
                _values[key] = v;
                _unreadable?.Remove(key);
                changed.Add((key, v));
            }
            if (changed.Count > 0) WritableFile()?.WriteTogether(changed, _values);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            WritableFile()?.Delete(key, _values);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            WritableFile()?.DeleteAll(_values);
        }
    }

    void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Game properties assign on every change notification; an unchanged value needs no disk write.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _unreadable?.Remove(key);
            WritableFile()?.Write(key, value, _values);
        }
    }

    StoreFile WritableFile()
    {
        if (!_disposed) return _file;
        if (!_warnedAfterDispose && _file != null)
        {
            _warnedAfterDispose = true;
            Log.Warn($"Key-value store {_file.Path} written after it was closed; the change is kept in memory only.");
        }
        return null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _file?.Dispose();
        }
    }
}
