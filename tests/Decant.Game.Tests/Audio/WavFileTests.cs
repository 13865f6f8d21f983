/*
 * Tests WavFile by writing clips to memory and reading them back, either untouched or after
 * changing bytes at known places. The writer's layout makes this possible: the RIFF header fills
 * bytes 0 to 11, the format chunk 12 to 35, the data chunk's header 36 to 43, and samples start at
 * 44. Bytes returns a new array on each call, so a test may alter it in place. Input that can't be
 * read must end in InvalidDataException, whatever is wrong with it.
 */
using System.Buffers.Binary;
using System.Text;
using Decant.Engine.Audio;

namespace Decant.Game.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Clips_survive_a_round_trip_within_one_step_of_16_bits(int channels, int rate)
    {
        // The full-scale 1 and -1 are the edge cases: 16 bits reach -32768 but only +32767, so a
        // careless conversion of 1 would wrap to a negative value.
        var samples = Enumerable.Range(0, 1000).Select(i => (float)Math.Sin(i * 0.05) * 0.8f).Append(1f).Append(-1f).ToArray();
        if (channels == 2) samples = samples.Concat(samples).ToArray();
        var clip = new AudioClip("tone", samples, rate, channels);

        var read = Roundtrip(clip);

        Assert.Equal(channels, read.Channels);
        Assert.Equal(rate, read.SampleRate);
        Assert.Equal(samples.Length, read.Samples.Length);
        // 1/16384 is two steps of 1/32768, which leaves room for rounding and for the missing
        // +32768.
        for (int i = 0; i < samples.Length; i++) Assert.InRange(read.Samples[i] - samples[i], -1 / 16384f, 1 / 16384f);
    }

    [Fact]
    public void The_header_is_plain_16_bit_pcm()
    {
        var bytes = Bytes(new AudioClip("x", new float[10], 44100));

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // Ten mono samples of two bytes each.
        Assert.Equal(20, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(44 + 20, bytes.Length);
    }

    [Fact]
    public void Chunks_it_does_not_know_are_skipped()
    {
        var plain = Bytes(new AudioClip("x", new[] { 0.5f, -0.5f }, 8000));
        // A "LIST" chunk of odd size (padded to even) between the format and the data.
        var list = Encoding.ASCII.GetBytes("LIST").Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 });
        // The RIFF size still says 40 although the file has grown from 48 to 60 bytes, so reading
        // must not stop where that size ends. Without skipping the pad byte, the next chunk's name
        // would be read one byte early.
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        var read = WavFile.Read(new MemoryStream(bytes), "x");

        Assert.Equal(2, read.Samples.Length);
        Assert.InRange(read.Samples[0], 0.49f, 0.51f);
    }

    /// <summary>
    /// Each entry damages a valid 60-byte file with 16 bytes of samples. Cutting 3 bytes, for
    /// example, leaves 13 where the header promises 16, and a data size of 3 would end in the
    /// middle of a sample.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Broken => new()
    {
        { "not RIFF", b => { b[0] = (byte)'X'; return b; } },
        { "empty", _ => Array.Empty<byte>() },
        { "data cut short", b => b[..^3] },
        { "no data chunk", b => b[..36] },
        { "24-bit", b => { b[34] = 24; return b; } },
        { "float format", b => { b[20] = 3; return b; } },
        { "odd bytes in the data", b => { BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 3); return b; } },
        { "data before format", b => b[..12].Concat(b[36..]).Concat(b[12..36]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused_with_a_reason(string what, Func<byte[], byte[]> breakIt)
    {
        var bytes = breakIt(Bytes(new AudioClip("x", new float[8], 44100)));

        // Assert.Throws accepts this exact type only, so an EndOfStreamException or an index error
        // escaping from the reader fails the test.
        var error = Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes), "x"));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
    }

    [Fact]
    public void A_huge_data_size_from_a_stream_of_unknown_length_is_refused_not_allocated()
    {
        var bytes = Bytes(new AudioClip("x", new float[8], 44100));
        // This is almost 4 GB and reads as -16 when taken as a signed int. It is even, so a check
        // for half samples doesn't catch it.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), 0xFFFFFFF0);

        Assert.Throws<InvalidDataException>(() => WavFile.Read(new ForwardOnlyStream(bytes), "x"));
    }

    /// <summary>A stream that can only be read forwards, like a pipe or a download.</summary>
    sealed class ForwardOnlyStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// A reader that asks for the length or position gets NotSupportedException, which the test
        /// doesn't accept; it has to find the end by reading.
        /// </summary>
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override long Seek(long offset, SeekOrigin loc) => throw new NotSupportedException();
    }

    static byte[] Bytes(AudioClip clip)
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        return stream.ToArray();
    }

    static AudioClip Roundtrip(AudioClip clip) => WavFile.Read(new MemoryStream(Bytes(clip)), clip.Name);
}
