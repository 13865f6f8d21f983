/*
 * Converts between AudioClip and the bytes of a WAV file, with a path and a stream overload in
 * each direction; the path overloads only open the file and pass it on. Writing puts out a fixed
 * 44-byte header and then the samples, with sizes worked out beforehand, so the target need not be
 * seekable. Reading walks the chunks in order: a format chunk sets channels and rate, a data chunk
 * ends the walk and yields the clip, and others are passed over. The format chunk must therefore
 * come before the data.
 */
using System.Buffers.Binary;
using System.Text;
using Decant.Engine.Audio;

/// <summary>
/// Reads and writes 16-bit PCM WAV, so synthesised clips can be listened to and kept as files.
/// Reading accepts any chunk order and skips chunks it does not know; anything else is refused
/// with an <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// Replaces a file already at the path; its folder must exist.
    /// </summary>
    public static void Write(string path, AudioClip clip)
    {
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves the stream open for the caller.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        // SampleCount counts single values, not frames, so the channel count does not enter here.
        int dataBytes = clip.SampleCount * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", h[8..]);
        Encoding.ASCII.GetBytes("fmt ", h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz mono gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        Encoding.ASCII.GetBytes("data", h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        // The length must stay even, because the flush below waits for filled to equal it exactly.
        var block = new byte[8192];
        int filled = 0;
        for (int i = 0; i < clip.SampleCount; i++)
        {
            // 16-bit samples go out unchanged when the clip holds them; otherwise each float is
            // converted.
            BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(filled), clip.Pcm16?[i] ?? AudioClip.ToPcm(clip.Samples[i]));
            filled += 2;
            if (filled == block.Length) { stream.Write(block, 0, filled); filled = 0; }
        }
        stream.Write(block, 0, filled);
    }

    public static AudioClip Read(string path, string name = null)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, name ?? Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Returns as soon as the samples are read, so whatever follows the data chunk stays unread.
    /// </summary>
    public static AudioClip Read(Stream stream, string name)
    {
        Span<byte> riff = stackalloc byte[12];
        ReadExactly(stream, riff, "RIFF header");
        if (!riff[..4].SequenceEqual("RIFF"u8) || !riff[8..].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, sampleRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            // A header cut short ends up here too, not only a clean end of stream.
            if (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8)
                throw new InvalidDataException("no data chunk");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // The fields read below reach byte 16; the upper limit keeps the allocation small.
                if (size < 16 || size > 1024) throw new InvalidDataException($"format chunk of {size} bytes");
                var fmt = new byte[size];
                ReadExactly(stream, fmt, "format chunk");
                int format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                int bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels");
                if (sampleRate <= 0) throw new InvalidDataException($"sample rate {sampleRate}");
                // Chunks are padded to even length and the size omits the pad byte: a size of 17
                // occupies 18.
                if ((size & 1) == 1) stream.ReadByte();
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Zero means no format chunk yet, since an accepted one sets 1 or 2.
                if (channels == 0) throw new InvalidDataException("data chunk before the format chunk");
                return new AudioClip(name, ReadSamples(stream, size, channels), sampleRate, channels);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
    }

    static float[] ReadSamples(Stream stream, uint size, int channels)
    {
        // A stream that cannot tell its length is trusted up to an hour and a half of mono sound.
        long remaining = stream.CanSeek ? stream.Length - stream.Position : MaxUnseekableBytes;
        // Checked before allocating, so a false size cannot demand a huge array.
        if (size > remaining) throw new InvalidDataException($"data chunk claims {size} bytes, at most {remaining} can follow");
        // A stereo frame is 4 bytes, so 6 bytes are refused in stereo but make 3 mono samples.
        if (size % (2 * channels) != 0) throw new InvalidDataException($"data chunk of {size} bytes is not whole frames");
        var bytes = new byte[size];
        ReadExactly(stream, bytes, "sample data");
        var samples = new float[size / 2];
        // Dividing by 32768 maps -32768 to -1 and 16384 to 0.5; the top value, 32767, stays just
        // under 1.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2 * i)) / 32768f;
        return samples;
    }

    const long MaxUnseekableBytes = 512L << 20;

    /// <summary>
    /// Keeps reading through short reads until the buffer is full, and throws if the stream ends
    /// first.
    /// </summary>
    static void ReadExactly(Stream stream, Span<byte> buffer, string what)
    {
        if (stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) < buffer.Length)
            throw new InvalidDataException($"file ends inside the {what}");
    }

    static void Skip(Stream stream, long bytes)
    {
        if (stream.CanSeek)
        {
            // Seeking past the end of a file raises no error, so the length is compared first.
            if (stream.Position + bytes > stream.Length) throw new InvalidDataException("file ends inside a chunk");
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }
        var scratch = new byte[4096];
        while (bytes > 0)
        {
            // One read may return fewer bytes than asked, hence the countdown; zero means the
            // stream has ended.
            int read = stream.Read(scratch, 0, (int)Math.Min(scratch.Length, bytes));
            if (read == 0) throw new InvalidDataException("file ends inside a chunk");
            bytes -= read;
        }
    }
}
