namespace Decant.Engine.Audio;

/// <summary>
/// A sound held in memory as 32-bit float samples (interleaved when stereo). Clips are made by
/// code at start-up; the backend uploads each one once, the first time it is played.
/// </summary>
public sealed class AudioClip
{
    public readonly string Name;
    public readonly float[] Samples;
    public readonly int SampleRate;
    public readonly int Channels;

    /// <summary>Backend-owned handle, set on first upload.</summary>
    public object BackendHandle;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)FrameCount / SampleRate;

    public override string ToString() => $"{Name} ({length:0.00}s)";
}
