using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Decant.Engine;
using Decant.Engine.Audio;
using Decant.Engine.Platform;

/// <summary>
/// The sound effects kept in the cache as one file, so that a later launch reads them rather than
/// synthesising them again (the bank is a good part of the start's work over the cores). Each clip:
/// its name, rate, channels, whether it is 16-bit, its sample count and samples. The cache's
/// checksum guards the file; one that still does not lay out as clips is logged and made again.
/// </summary>
static class EffectFiles
{
    const string Key = "effects";

    /// <summary>The clips an earlier run kept, or null (none kept, or not readable).</summary>
    public static AudioClip[] Read(CacheStore cache)
    {
        var bytes = cache?.ReadBytes(Key);
        if (bytes == null) return null;
        try { return Parse(bytes); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.Warn($"cache: the kept sound effects do not read as clips ({e.Message}); making them again");
            return null;
        }
    }

    public static void Write(CacheStore cache, IReadOnlyList<AudioClip> clips)
    {
        if (cache == null) return;
        using var bytes = new MemoryStream();
        Span<byte> head = stackalloc byte[17];
        BinaryPrimitives.WriteInt32LittleEndian(head, clips.Count);
        bytes.Write(head[..4]);
        foreach (var clip in clips)
        {
            var name = Encoding.UTF8.GetBytes(clip.Name);
            BinaryPrimitives.WriteInt32LittleEndian(head, name.Length);
            bytes.Write(head[..4]);
            bytes.Write(name);
            bool pcm = clip.Samples == null;
            BinaryPrimitives.WriteInt32LittleEndian(head, clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(head[4..], clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(head[8..], clip.SampleCount);
            head[12] = pcm ? (byte)1 : (byte)0;
            bytes.Write(head[..13]);
            bytes.Write(pcm ? MemoryMarshal.AsBytes(clip.Pcm16.AsSpan()) : MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        }
        cache.WriteBytes(Key, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    static AudioClip[] Parse(byte[] bytes)
    {
        int at = 0;
        int Int() { int v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)); at += 4; return v; }
        int count = Int();
        if (count is < 0 or > 1000) throw new InvalidDataException($"{count} clips");
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            int nameLength = Int();
            if (nameLength is < 1 or > 256) throw new InvalidDataException($"a name of {nameLength} bytes");
            string name = Encoding.UTF8.GetString(bytes.AsSpan(at, nameLength));
            at += nameLength;
            int rate = Int(), channels = Int(), samples = Int();
            bool pcm = bytes[at++] == 1;
            if (rate <= 0 || channels is < 1 or > 2 || samples < 0 || samples % channels != 0) throw new InvalidDataException($"clip {name}: rate {rate}, {channels} channels, {samples} samples");
            int size = samples * (pcm ? 2 : 4);
            var raw = bytes.AsSpan(at, size);
            at += size;
            clips[i] = pcm ? new AudioClip(name, MemoryMarshal.Cast<byte, short>(raw).ToArray(), rate, channels)
                           : new AudioClip(name, MemoryMarshal.Cast<byte, float>(raw).ToArray(), rate, channels);
        }
        if (at != bytes.Length) throw new InvalidDataException($"{bytes.Length - at} bytes after the last clip");
        return clips;
    }
}
