using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Decant.Engine.Rendering;

namespace Decant.Engine.Platform;

/// <summary>
/// Files of made things (pictures, sound samples) kept between runs, in a folder per build of the
/// code that makes them, so a changed painter or synthesiser never meets an old file: of other
/// builds' folders only the one used last is kept. Each file carries its kind, size and a checksum
/// (seeded with the build and the file's name, so a file of another build or under another name
/// fails it); a file that is short, of another kind or fails the checksum is logged, deleted and
/// made again, never used. Writes go to a temporary name and are moved into place, so a crash
/// leaves no half file. A player's build may ship the files of its first screen beside the
/// executable (<see cref="CacheFolder.Shipped"/>): a file this cache lacks is read from there,
/// which is never written to or cleaned. Safe from any thread.
/// </summary>
public sealed class CacheStore
{
    /// <summary>The current game's cache (<see cref="GameContext"/>), or null for none (tests, tools): everything is then made afresh.</summary>
    public static CacheStore Current
    {
        get => Volatile.Read(ref GameContext.Current.cache);
        set => Volatile.Write(ref GameContext.Current.cache, value);
    }

    const uint Magic = 0x434E4344; // "DCNC"
    const int HeaderSize = 32;
    const int KindImage = 1, KindPcm16 = 3, KindBytes = 4, KindFilteredImage = 5, KindParts = 6; // 2 was float samples, no longer kept

    public readonly string folder;
    /// <summary>This build's folder of the files shipped with the game, read only; null when none is shipped for it.</summary>
    public readonly string shipped;
    readonly string _version;
    /// <summary>The removal of other builds' folders, started with the store; tests wait for it.</summary>
    internal readonly Task cleanup;
    readonly int _othersKept;
    // shipped files found damaged: said once, then left alone for the run
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _badShipped = new(StringComparer.Ordinal);
    readonly List<Task> _writes = new();
    int _readOwn, _readShipped, _writeFaults;

    /// <param name="root">The cache folder (<see cref="CacheFolder.Resolve(string)"/>).</param>
    /// <param name="version">Names the build of the making code; only its folder is read.</param>
    /// <param name="shippedRoot">The folder of files shipped with the game, or null: what <paramref name="root"/> lacks is read from this build's folder there.</param>
    public CacheStore(string root, string version, string shippedRoot = null) : this(root, version, shippedRoot, OtherBuildsKept) { }

    CacheStore(string root, string version, string shippedRoot, int othersKept)
    {
        _version = version;
        _othersKept = othersKept;
        folder = Path.Combine(root, "build-" + version);
        if (shippedRoot != null)
        {
            shipped = Path.Combine(shippedRoot, "build-" + version);
            if (!Directory.Exists(shipped))
            {
                Log.Warn($"cache: the files shipped in {shippedRoot} were made by another build of the game, not this one; what the first screen needs is made instead");
                shipped = null;
            }
        }
        cleanup = Task.Run(() => RemoveOtherBuilds(root));
    }

    /// <summary>
    /// A store that makes the folder a build ships (<see cref="CacheFolder.Shipped"/>): of other
    /// builds' folders there none is kept.
    /// </summary>
    public static CacheStore ForShipping(string root, string version) => new(root, version, null, 0);

    /// <summary>Files read so far from this cache's own folder and from the shipped one.</summary>
    public (int own, int shipped) reads => (Volatile.Read(ref _readOwn), Volatile.Read(ref _readShipped));

    /// <summary>Files that could not be written so far (each said in the log).</summary>
    public int writeFaults => Volatile.Read(ref _writeFaults);

    /// <summary>Runs <paramref name="write"/> on a worker; <see cref="Flush"/> waits for every such write.</summary>
    public void WriteLater(Action write)
    {
        var task = Task.Run(write);
        lock (_writes)
        {
            _writes.RemoveAll(t => t.IsCompleted);
            _writes.Add(task);
        }
    }

    /// <summary>Waits for the writes <see cref="WriteLater"/> started and for the removal of other builds' folders.</summary>
    public void Flush()
    {
        cleanup.Wait();
        while (true)
        {
            Task[] pending;
            lock (_writes)
            {
                pending = _writes.ToArray();
                _writes.Clear();
            }
            if (pending.Length == 0) return;
            Task.WaitAll(pending);
        }
    }

    // ---------- pictures ----------

    public ImageData ReadImage(string name) =>
        Read(name, KindImage, (w, h, length) => w > 0 && h > 0 && length == (long)w * h * 4 ? new ImageData(w, h) : null, (img, part) => part == 0 ? img.Pixels : default);

    /// <summary>
    /// A picture ready to be drawn filtered (<see cref="ImageData.PrepareForFiltering"/>): its bled
    /// pixels and its mipmap chain, as <see cref="WriteFilteredImage"/> kept them, so that a later
    /// launch makes neither again; or null when there is no usable file.
    /// </summary>
    public ImageData ReadFilteredImage(string name)
    {
        byte[][] levels = null;
        return Read(name, KindFilteredImage, (w, h, length) =>
        {
            if (w <= 0 || h <= 0 || length != FilteredBytes(w, h)) return null;
            levels = new byte[MipChain.LevelCount(w, h) - 1][];
            for (int l = 0; l < levels.Length; l++)
            {
                var (lw, lh) = MipChain.SizeOf(w, h, l + 1);
                levels[l] = new byte[lw * lh * 4];
            }
            return ImageData.Filtered(w, h, new byte[w * h * 4], levels);
        }, (img, part) => part == 0 ? img.Pixels : part <= levels.Length ? levels[part - 1] : default);
    }

    /// <summary>Keeps <paramref name="image"/> ready for filtering, its mipmap chain with it (made now if it is not yet).</summary>
    public void WriteFilteredImage(string name, ImageData image)
    {
        var mips = image.PrepareForFiltering();
        // prepared once, the pixels no longer change: no lock needed for them
        Write(name, KindFilteredImage, image.Width, image.Height, image.Pixels, mips.levels);
    }

    static long FilteredBytes(int w, int h)
    {
        long total = 0;
        for (int l = 0; l < MipChain.LevelCount(w, h); l++)
        {
            var (lw, lh) = MipChain.SizeOf(w, h, l);
            total += (long)lw * lh * 4;
        }
        return total;
    }

    public void WriteImage(string name, ImageData image)
    {
        // a worker may be getting the same pixels ready for filtering meanwhile: they are written as one or the other, whole
        lock (image.pixelLock) Write(name, KindImage, image.Width, image.Height, image.Pixels);
    }

    // ---------- sound ----------

    /// <summary>16-bit samples (long clips are kept so, at half the size of floats), or nulls when there is no usable file.</summary>
    public (short[] samples, int sampleRate, int channels) ReadPcm16(string name)
    {
        short[] samples = null;
        int rate = 0, channels = 0;
        Read(name, KindPcm16, (r, c, length) =>
        {
            if (r <= 0 || c is < 1 or > 2 || length % 2 != 0 || length / 2 % c != 0) return null;
            rate = r; channels = c;
            return samples = new short[length / 2];
        }, (s, part) => part == 0 ? MemoryMarshal.AsBytes(s.AsSpan()) : default);
        return (samples, rate, channels);
    }

    public void WritePcm16(string name, short[] samples, int sampleRate, int channels) =>
        Write(name, KindPcm16, sampleRate, channels, MemoryMarshal.AsBytes(samples.AsSpan()));

    // ---------- anything else ----------

    /// <summary>A file the caller lays out itself (many small clips in one), or null when there is no usable file.</summary>
    public byte[] ReadBytes(string name) =>
        Read(name, KindBytes, (a, b, length) => a == 0 && b == 0 && length <= int.MaxValue ? new byte[length] : null, (bytes, part) => part == 0 ? bytes : default);

    public void WriteBytes(string name, ReadOnlySpan<byte> bytes) => Write(name, KindBytes, 0, 0, bytes);

    /// <summary>
    /// A file of buffers laid out by two numbers of the caller's (<see cref="WriteParts"/>): read
    /// straight into the buffers <paramref name="layout"/> makes for them and the payload's length
    /// (null: they do not fit; none may be empty), with no copy between; or null when there is no usable file.
    /// </summary>
    public byte[][] ReadParts(string name, Func<int, int, long, byte[][]> layout) =>
        Read(name, KindParts, (a, b, length) => layout(a, b, length) is { } parts && parts.All(p => p.Length > 0) && parts.Sum(p => (long)p.Length) == length ? parts : null,
            (parts, part) => part < parts.Length ? parts[part] : default);

    /// <summary>Keeps <paramref name="parts"/> one after the other, with <paramref name="a"/> and <paramref name="b"/> to lay them out again.</summary>
    public void WriteParts(string name, int a, int b, byte[][] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("nothing to keep", nameof(parts));
        Write(name, KindParts, a, b, parts[0], parts[1..]);
    }

    // ---------- files ----------

    string PathOf(string name) => Path.Combine(folder, name + ".bin");

    /// <summary>The buffers a file's payload is read into, in order (part 0, 1, …); an empty span after the last.</summary>
    delegate Span<byte> Payload<T>(T made, int part);

    /// <summary>The file from this cache's folder, else from the shipped one, else null (a damaged file said in the log).</summary>
    T Read<T>(string name, int kind, Func<int, int, long, T> make, Payload<T> payload) where T : class
    {
        string path = PathOf(name);
        var made = TryRead(path, name, kind, make, payload, out var fault);
        if (made != null)
        {
            Interlocked.Increment(ref _readOwn);
            return made;
        }
        if (fault != null)
        {
            Log.Warn($"cache: {path} is not usable ({fault}); making it again");
            TryDelete(path);
        }
        if (shipped == null || _badShipped.ContainsKey(name)) return null;
        string from = Path.Combine(shipped, name + ".bin");
        made = TryRead(from, name, kind, make, payload, out fault);
        if (made != null)
        {
            Interlocked.Increment(ref _readShipped);
            return made;
        }
        // the shipped folder belongs to the installation: it is never changed, whatever it holds
        if (fault != null && _badShipped.TryAdd(name, true)) Log.Warn($"cache: the shipped {from} is not usable ({fault}); making it instead");
        return null;
    }

    /// <summary>The file at <paramref name="path"/>, or null: with <paramref name="fault"/> null when there is none, else saying what is wrong with it.</summary>
    T TryRead<T>(string path, string name, int kind, Func<int, int, long, T> make, Payload<T> payload, out string fault) where T : class
    {
        fault = null;
        try
        {
            // Look before opening: a folder or a pipe in a file's place fails the open, or blocks it for good.
            if (Directory.Exists(path)) fault = "a folder where the file should be";
            else if (!File.Exists(path)) return null;
            else if (new FileInfo(path).Length < HeaderSize) fault = "fewer bytes than its header";
            else
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                Span<byte> head = stackalloc byte[HeaderSize];
                fs.ReadExactly(head);
                int a = BinaryPrimitives.ReadInt32LittleEndian(head[8..]), b = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
                long length = BinaryPrimitives.ReadInt64LittleEndian(head[16..]);
                ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(head[24..]);
                T made;
                if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != kind) fault = "not a cache file of this kind";
                else if (length < 0 || fs.Length != HeaderSize + length) fault = $"{fs.Length} bytes where its header promises {HeaderSize + length}";
                else if ((made = make(a, b, length)) == null) fault = "a header that does not fit its contents";
                else
                {
                    var hash = Hasher(name);
                    for (int part = 0; ; part++)
                    {
                        var bytes = payload(made, part);
                        if (bytes.IsEmpty) break;
                        fs.ReadExactly(bytes);
                        hash.Append(bytes);
                    }
                    if (hash.GetCurrentHashAsUInt64() == sum) return made;
                    fault = "a wrong checksum";
                }
            }
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fault = e.Message; }
        return null;
    }

    // seeded with the build and the name, so a file copied or renamed over another (same kind, same
    // size), or one another build made, is not taken for it
    XxHash3 Hasher(string name) => new(unchecked((long)XxHash3.HashToUInt64(System.Text.Encoding.UTF8.GetBytes(_version + "/" + name))));

    /// <summary>Writes a file of <paramref name="bytes"/>, and after them <paramref name="more"/> (the smaller levels of a picture) when given.</summary>
    void Write(string name, int kind, int a, int b, ReadOnlySpan<byte> bytes, byte[][] more = null)
    {
        string path = PathOf(name), temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            Span<byte> head = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(head[4..], kind);
            BinaryPrimitives.WriteInt32LittleEndian(head[8..], a);
            BinaryPrimitives.WriteInt32LittleEndian(head[12..], b);
            var hash = Hasher(name);
            hash.Append(bytes);
            long length = bytes.Length;
            foreach (var part in more ?? Array.Empty<byte[]>())
            {
                hash.Append(part);
                length += part.Length;
            }
            BinaryPrimitives.WriteInt64LittleEndian(head[16..], length);
            BinaryPrimitives.WriteUInt64LittleEndian(head[24..], hash.GetCurrentHashAsUInt64());
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(head);
                fs.Write(bytes);
                foreach (var part in more ?? Array.Empty<byte[]>()) fs.Write(part);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref _writeFaults);
            Log.Warn($"cache: {path} could not be written ({e.Message}); it is made again next time");
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Other builds' folders kept, the most recently used first: a developer's build beside the
    /// published one keeps both caches, and older builds' folders go.
    /// </summary>
    const int OtherBuildsKept = 1;

    void RemoveOtherBuilds(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return;
            // this build's folder counts as used now, whether or not this run writes to it
            if (Directory.Exists(folder)) Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow);
            var others = Directory.EnumerateDirectories(root, "build-*")
                .Where(dir => Path.GetFullPath(dir) != Path.GetFullPath(folder))
                .OrderByDescending(Directory.GetLastWriteTimeUtc)
                .ToList();
            int kept = 0;
            foreach (var dir in others)
            {
                // the folder may be one the player named: only a folder of nothing but cache files is the game's to remove
                if (!HoldsOnlyCacheFiles(dir))
                {
                    Log.Warn($"cache: {dir} holds files the game did not make; it is left alone");
                    continue;
                }
                if (kept++ < _othersKept) continue;
                Directory.Delete(dir, recursive: true);
                Log.Info($"cache: removed {dir}, made by another build");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"cache: older builds' files in {root} could not be removed ({e.Message})");
        }
    }

    static bool HoldsOnlyCacheFiles(string dir)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
        {
            string name = Path.GetFileName(entry);
            if (Directory.Exists(entry) || !(name.EndsWith(".bin", StringComparison.Ordinal) || name.Contains(".bin.tmp-", StringComparison.Ordinal))) return false;
        }
        return true;
    }

    static void TryDelete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
