using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Decant.Engine.Rendering;

namespace Decant.Engine.Platform;

/// <summary>
/// Files of made things (pictures, sound samples) kept between runs, in a folder per build of the
/// code that makes them, so a changed painter or synthesiser never meets an old file: of other
/// builds' folders only the one used last is kept. Each file carries its kind, size and a checksum; a file that is short,
/// of another kind or fails the checksum is logged, deleted and made again, never used. Writes go
/// to a temporary name and are moved into place, so a crash leaves no half file. Safe from any thread.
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
    const int KindImage = 1, KindPcm16 = 3, KindBytes = 4; // 2 was float samples, no longer kept

    public readonly string folder;
    /// <summary>The removal of other builds' folders, started with the store; tests wait for it.</summary>
    internal readonly Task cleanup;

    /// <param name="root">The cache folder (<see cref="CacheFolder.Resolve(string)"/>).</param>
    /// <param name="version">Names the build of the making code; only its folder is read.</param>
    public CacheStore(string root, string version)
    {
        folder = Path.Combine(root, "build-" + version);
        cleanup = Task.Run(() => RemoveOtherBuilds(root));
    }

    // ---------- pictures ----------

    public ImageData ReadImage(string name) =>
        Read(name, KindImage, (w, h, length) => w > 0 && h > 0 && length == (long)w * h * 4 ? new ImageData(w, h) : null, img => img.Pixels);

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
        }, s => MemoryMarshal.AsBytes(s.AsSpan()));
        return (samples, rate, channels);
    }

    public void WritePcm16(string name, short[] samples, int sampleRate, int channels) =>
        Write(name, KindPcm16, sampleRate, channels, MemoryMarshal.AsBytes(samples.AsSpan()));

    // ---------- anything else ----------

    /// <summary>A file the caller lays out itself (many small clips in one), or null when there is no usable file.</summary>
    public byte[] ReadBytes(string name) =>
        Read(name, KindBytes, (a, b, length) => a == 0 && b == 0 && length <= int.MaxValue ? new byte[length] : null, bytes => bytes);

    public void WriteBytes(string name, ReadOnlySpan<byte> bytes) => Write(name, KindBytes, 0, 0, bytes);

    // ---------- files ----------

    string PathOf(string name) => Path.Combine(folder, name + ".bin");

    delegate Span<byte> Payload<T>(T made);

    T Read<T>(string name, int kind, Func<int, int, long, T> make, Payload<T> payload) where T : class
    {
        string path = PathOf(name);
        string fault;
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
                T made = null;
                if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != kind) fault = "not a cache file of this kind";
                else if (length < 0 || fs.Length != HeaderSize + length) fault = $"{fs.Length} bytes where its header promises {HeaderSize + length}";
                else if ((made = make(a, b, length)) == null) fault = "a header that does not fit its contents";
                else
                {
                    var bytes = payload(made);
                    fs.ReadExactly(bytes);
                    if (Checksum(name, bytes) == sum) return made;
                    fault = "a wrong checksum";
                }
            }
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fault = e.Message; }
        Log.Warn($"cache: {path} is not usable ({fault}); making it again");
        TryDelete(path);
        return null;
    }

    // seeded with the name, so a file copied or renamed over another (same kind, same size) is not taken for it
    static ulong Checksum(string name, ReadOnlySpan<byte> bytes) =>
        XxHash3.HashToUInt64(bytes, unchecked((long)XxHash3.HashToUInt64(System.Text.Encoding.UTF8.GetBytes(name))));

    void Write(string name, int kind, int a, int b, ReadOnlySpan<byte> bytes)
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
            BinaryPrimitives.WriteInt64LittleEndian(head[16..], bytes.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(head[24..], Checksum(name, bytes));
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(head);
                fs.Write(bytes);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
                if (kept++ < OtherBuildsKept) continue;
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
