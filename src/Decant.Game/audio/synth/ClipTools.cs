using System.Runtime.CompilerServices;
using Decant.Engine.Audio;

/// <summary>The finishing steps every synthesised clip goes through, and small sample helpers.</summary>
internal static class ClipTools
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Equal temperament, A4 (MIDI 69) = 440 Hz: every clip shares this tuning.</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Removes any DC, fades both edges to exact silence and scales the loudest sample to
    /// <paramref name="peak"/> (0 keeps the level as it is). Fades are raised-cosine so the edges
    /// never click.
    /// </summary>
    public static AudioClip Finish(string name, float[] samples, float peak, double fadeInSeconds, double fadeOutSeconds)
    {
        RemoveDc(samples);
        FadeIn(samples, Samples(fadeInSeconds));
        FadeOut(samples, Samples(fadeOutSeconds));
        if (peak > 0) Normalize(samples, peak);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Scales to the given RMS level, or lower if the peak would pass <paramref name="maxPeak"/>.</summary>
    public static void NormalizeRms(float[] samples, float rms, float maxPeak)
    {
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        double current = Math.Sqrt(sum / Math.Max(1, samples.Length));
        float peak = Peak(samples);
        if (current <= 0 || peak <= 0) return;
        float gain = (float)Math.Min(rms / current, maxPeak / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>First-order DC blocker, corner about 20 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(float[] samples)
    {
        double x1 = 0, y1 = 0;
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(y1 = BlockDc(samples[i], ref x1, y1));
    }

    /// <summary>
    /// DC removal for a loop: the filter first runs once over the whole loop so its state at the
    /// start is what the end of the loop leaves, and the join stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDcLooped(Span<float> samples)
    {
        double x1 = 0, y1 = 0;
        for (int i = 0; i < samples.Length; i++) y1 = BlockDc(samples[i], ref x1, y1);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(y1 = BlockDc(samples[i], ref x1, y1));
    }

    // y[n] = x[n] − x[n−1] + R·y[n−1]; R = 1 − 2π·20/44100.
    const double DcPole = 1 - 2 * Math.PI * 20 / SampleRate;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double BlockDc(double x, ref double x1, double y1)
    {
        double y = x - x1 + DcPole * y1;
        x1 = x;
        return y;
    }

    /// <summary>
    /// Where a ringing sound has died down: one past the last sample within <paramref name="floorDb"/>
    /// of the loudest (DC ignored, as <see cref="Finish"/> removes it).
    /// </summary>
    public static int RingOut(ReadOnlySpan<float> samples, double floorDb)
    {
        float floor = (float)(Peak(samples) * Math.Pow(10, -floorDb / 20));
        for (int i = samples.Length - 1; i >= 0; i--)
            if (Math.Abs(samples[i]) >= floor) return i + 1;
        return 0;
    }

    public static void FadeIn(Span<float> samples, int length)
    {
        length = Math.Min(length, samples.Length);
        for (int i = 0; i < length; i++) samples[i] *= (float)RaisedCosine(i, length);
    }

    public static void FadeOut(Span<float> samples, int length)
    {
        length = Math.Min(length, samples.Length);
        for (int i = 0; i < length; i++) samples[samples.Length - 1 - i] *= (float)RaisedCosine(i, length);
    }

    /// <summary>0 at i = 0 rising smoothly to 1 at i = length.</summary>
    static double RaisedCosine(int i, int length) => 0.5 - 0.5 * Math.Cos(Math.PI * i / length);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = Peak(samples);
        if (max <= 0) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        return max;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at an offset, scaled.</summary>
    public static void MixInto(float[] target, float[] source, int offset, double gain)
    {
        int end = Math.Min(source.Length, target.Length - offset);
        for (int i = Math.Max(0, -offset); i < end; i++) target[offset + i] += (float)(source[i] * gain);
    }

    /// <summary>Runs the reverb over <paramref name="dry"/> and adds its output at <paramref name="wet"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddReverb(float[] dry, Reverb reverb, double wet)
    {
        var tail = new float[dry.Length];
        reverb.Process(dry, tail);
        float gain = (float)wet;
        for (int i = 0; i < dry.Length; i++) dry[i] += tail[i] * gain;
    }
}
