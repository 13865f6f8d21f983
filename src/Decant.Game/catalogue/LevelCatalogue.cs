using System.Collections;
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// The level records of the catalogue, by level number: the unbroken run of documents from 0000
/// up (the folders listed once, see <see cref="LevelRun"/>), counted as they are found, each read and parsed the first time it is asked for — so starting
/// the game parses the current level only. A broken document keeps its number and is logged once;
/// the player gets the nearest good level before it in its place (a starter board when there is none).
/// </summary>
public sealed class LevelCatalogue : IReadOnlyList<LevelData>
{
    readonly PackagedDocuments _documents;
    // made to the run's size at once: counting twenty thousand documents grows nothing
    LevelData[] _records;
    /// <summary>Whether a record is a level of the catalogue (its own or a good one standing in), not the starter board.</summary>
    bool[] _real;
    int _count;

    readonly int _run;

    /// <summary>How many documents the catalogue will count: the unbroken run from 0000.</summary>
    public int run => _run;

    public LevelCatalogue(PackagedDocuments documents)
    {
        _documents = documents;
        _run = LevelRun.Length(documents);
        _records = new LevelData[_run];
        _real = new bool[_run];
    }

    public int Count => _count;

    /// <summary>Whether the document after the last one counted exists.</summary>
    public bool NextExists() => Count < _run;

    /// <summary>Counts that document in; it is read when first asked for.</summary>
    public void AddNext()
    {
        // past the run (no caller counts there) the arrays grow as a list would
        if (_count == _records.Length)
        {
            Array.Resize(ref _records, Math.Max(4, 2 * _count));
            Array.Resize(ref _real, _records.Length);
        }
        _count++;
    }

    public LevelData this[int level]
    {
        get
        {
            if ((uint)level >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(level), $"level {level} is not in the catalogue of {Count}");
            return _records[level] ?? Read(level);
        }
    }

    LevelData Read(int level)
    {
        var name = LevelNames.ResourceName(level);
        if (LevelDocument.TryParse(name, _documents.Load(name), out var data, out var reason, quiet: true))
        {
            _real[level] = true;
            return _records[level] = data;
        }
        var previous = PreviousGood(level);
        _real[level] = previous != null;
        // A broken document keeps its number, but the player gets a good board in its place.
        // the file named, so an author sees which of a folder's documents (or the packaged one) is broken
        Log.Warn($"level {name} ({_documents.Find(name) ?? "no file"}) is replaced by {(previous != null ? "the previous level" : "a starter board")}: {reason}");
        return _records[level] = previous ?? FallbackLevel();
    }

    /// <summary>The last good level before this one: the record before it, which already stands in for it when broken.</summary>
    LevelData PreviousGood(int level)
    {
        if (level == 0) return null;
        var record = this[level - 1];
        return _real[level - 1] ? record : null;
    }

    /// <summary>A small board that is always playable: two colours, two tubes, one empty.</summary>
    internal static LevelData FallbackLevel()
    {
        var d = new LevelData { tubeCount = 2, empty = 1 };
        int[] a = { 0, 1, 0, 1 }, b = { 1, 0, 1, 0 };
        for (int s = 0; s < 4; s++) { d.ballDatas.Add(new BallData(a[s], 0, s)); d.ballDatas.Add(new BallData(b[s], 1, s)); }
        return d;
    }

    public IEnumerator<LevelData> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
