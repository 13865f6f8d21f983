namespace Decant.Engine.Audio;

/// <summary>
/// A sound held in memory (interleaved when stereo), either as 32-bit float samples, as effects are
/// made, or as 16-bit PCM, half the size, as long clips (music) are kept once made. Clips are made by
/// code at start-up; the backend uploads each one once, the first time it is played.
/// </summary>
public sealed class AudioClip
{
    public readonly string Name;
    /// <summary>Float samples in −1 … 1, or null for a 16-bit clip.</summary>
    public readonly float[] Samples;
    /// <summary>16-bit samples, or null for a float clip.</summary>
    public readonly short[] Pcm16;
    public readonly int SampleRate;
    public readonly int Channels;

    /// <summary>Backend-owned handle, set on first upload.</summary>
    public object BackendHandle;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels)
    {
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public AudioClip(string name, short[] pcm16, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels)
    {
        Pcm16 = pcm16 ?? throw new ArgumentNullException(nameof(pcm16));
    }

    AudioClip(string name, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleCount => Samples?.Length ?? Pcm16.Length;

    public int FrameCount => SampleCount / Channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)FrameCount / SampleRate;

    /// <summary>Sample <paramref name="i"/> (interleaved index) in −1 … 1, whichever way the clip is stored.</summary>
    public float Sample(int i) => Samples != null ? Samples[i] : Pcm16[i] * (1f / 32768f);

    /// <summary>The clip as 16-bit PCM (itself when it already is), rounded as a WAV file stores it.</summary>
    public AudioClip ToPcm16()
    {
        if (Pcm16 != null) return this;
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(Samples[i]);
        return new AudioClip(Name, pcm, SampleRate, Channels);
    }

    /// <summary>One float sample as 16-bit PCM, rounded and clamped.</summary>
    public static short ToPcm(float s) => (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);

    public override string ToString() => $"{Name} ({length:0.00}s)";
}
