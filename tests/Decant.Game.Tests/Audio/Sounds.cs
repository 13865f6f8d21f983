using Decant.Engine.Audio;

namespace Decant.Game.Tests.Audio;

/// <summary>The clips are made once per test run and shared: rendering music takes a moment.</summary>
static class Sounds
{
    static readonly Lazy<SoundBank> _bank = new(SoundBank.Create);
    static readonly Lazy<AudioClip[]> _music = new(SoundBank.RenderMusic);

    public static SoundBank bank => _bank.Value;
    public static AudioClip[] music => _music.Value;

    public static AudioClip Clip(string name) =>
        bank.Find(name) ?? music.FirstOrDefault(c => c.Name == name) ?? throw new KeyNotFoundException(name);

    /// <summary>The clip as a listener gets it: through a 16-bit WAV file and back.</summary>
    public static AudioClip ThroughWav(AudioClip clip)
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        stream.Position = 0;
        return WavFile.Read(stream, clip.Name);
    }
}

/// <summary>Measurements on sample buffers.</summary>
static class Measure
{
    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0;
        foreach (var x in s) max = Math.Max(max, Math.Abs(x));
        return max;
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x;
        return sum / Math.Max(1, s.Length);
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundBank.SampleRate);

    /// <summary>
    /// Spectral centroid (Hz) between <paramref name="low"/> and <paramref name="high"/> of a
    /// Hann-windowed stretch, from a direct DFT on a 25 Hz grid.
    /// </summary>
    public static double Centroid(ReadOnlySpan<float> s, double low, double high)
    {
        var windowed = new double[s.Length];
        for (int i = 0; i < s.Length; i++) windowed[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1)));
        double weighted = 0, total = 0;
        for (double f = low; f <= high; f += 25)
        {
            // Goertzel: power at one frequency.
            double w = 2 * Math.PI * f / SoundBank.SampleRate, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            foreach (var x in windowed) { double s0 = x + k * s1 - s2; s2 = s1; s1 = s0; }
            double power = s1 * s1 + s2 * s2 - k * s1 * s2;
            weighted += f * power;
            total += power;
        }
        return weighted / total;
    }
}
