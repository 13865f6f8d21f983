using System.Runtime.CompilerServices;
using Decant.Engine.Audio;

/// <summary>
/// The short non-musical effects: click, error, drop collected, rewind, extra tube. Pitched ones
/// stay on notes of C major so they never clash with the music under them.
/// </summary>
internal static class UiSounds
{
    const int Rate = ClipTools.SampleRate;

    // A small hard body tapped lightly: very short, mostly the fundamental.
    static readonly Voices.Partial[] Tap = { new(1.0, 1.0, 0.012), new(2.7, 0.35, 0.006), new(5.1, 0.12, 0.003) };

    /// <summary>A soft wooden tick on E6 with a little low body under it.</summary>
    public static AudioClip ButtonClick()
    {
        var buffer = new float[ClipTools.Samples(0.09)];
        Voices.Strike(buffer, 0, ClipTools.Hz(Tune.Midi("E6")), 0.8, Tap, 0.0003);
        Voices.Strike(buffer, 0, ClipTools.Hz(Tune.Midi("E4")), 0.35, Tap, 0.0008, 1.5);
        return ClipTools.Finish("button_click", buffer, 0.45f, 0.0005, 0.03);
    }

    /// <summary>Two low, muted marimba notes falling a third: "not that", gently.</summary>
    public static AudioClip Error()
    {
        var buffer = new float[ClipTools.Samples(0.55)];
        foreach (var (at, note) in new[] { (0.0, "E4"), (0.13, "C4") })
        {
            double f = ClipTools.Hz(Tune.Midi(note));
            Voices.Strike(buffer, ClipTools.Samples(at), f, 0.6, Voices.Marimba, 0.004, 0.45);
        }
        LowPass(buffer, 1500);
        return ClipTools.Finish("error", buffer, 0.35f, 0.001, 0.12);
    }

    /// <summary>
    /// A water "plip": a drop's cavity rings with a fast upward glide, with a faint glass C7 so a
    /// run of drops sounds like a reward rather than a leak.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip DropCollect()
    {
        var buffer = new float[ClipTools.Samples(0.22)];
        double phase = 0;
        int attack = ClipTools.Samples(0.001);
        for (int n = 0; n < buffer.Length; n++)
        {
            double t = (double)n / Rate;
            double f = 900 * Math.Pow(2, 1.2 * (1 - Math.Exp(-t / 0.025)));
            double s = Math.Sin(phase) * Math.Exp(-t / 0.035);
            buffer[n] += (float)(n < attack ? s * Voices.Ramp(n, attack) : s);
            phase += 2 * Math.PI * f / Rate;
        }
        Voices.Strike(buffer, ClipTools.Samples(0.02), ClipTools.Hz(Tune.Midi("C7")), 0.15, Voices.Glass, 0.001, 0.25);
        ClipTools.AddReverb(buffer, new Reverb(Rate, 0.3, 0.5, 0.5), 0.25);
        return ClipTools.Finish("drop_collect", buffer, 0.45f, 0.001, 0.06);
    }

    /// <summary>
    /// A whoosh and glass note with their tail, played backwards: swells from nothing and stops on
    /// the hit, as time running back does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Rewind()
    {
        var buffer = new float[ClipTools.Samples(0.7)];
        var random = new SynthRandom(0x7E01);
        var band = new Biquad();
        var soft = new Biquad();
        soft.SetLowPass(Rate, 6000);
        for (int n = 0; n < buffer.Length; n++)
        {
            double t = (double)n / Rate;
            if ((n & 31) == 0) band.SetBandPass(Rate, 500 + 2500 * Math.Exp(-t / 0.25), 1.0);
            buffer[n] = (float)(soft.Process(band.Process(random.Bipolar())) * Math.Exp(-t / 0.22) * 0.9);
        }
        Voices.Strike(buffer, 0, ClipTools.Hz(Tune.Midi("G5")), 0.15, Voices.Glass, 0.001, 0.25);
        ClipTools.AddReverb(buffer, new Reverb(Rate, 0.6, 0.5, 0.8), 0.5);
        Array.Reverse(buffer);
        return ClipTools.Finish("rewind", buffer, 0.6f, 0.08, 0.025);
    }

    /// <summary>A rising whoosh as the tube flies in, then two glasses touching.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip ExtraTube()
    {
        var buffer = new float[ClipTools.Samples(0.95)];
        var random = new SynthRandom(0x7E02);
        var band = new Biquad();
        var soft = new Biquad();
        soft.SetLowPass(Rate, 4500);
        int whoosh = ClipTools.Samples(0.36);
        for (int n = 0; n < whoosh; n++)
        {
            double x = (double)n / whoosh;
            if ((n & 31) == 0) band.SetBandPass(Rate, 400 * Math.Pow(6, x), 1.2);
            double envelope = Math.Pow(Math.Sin(Math.PI * x), 2) * (0.4 + 0.6 * x);
            buffer[n] = (float)(soft.Process(band.Process(random.Bipolar())) * envelope * 0.8);
        }
        Voices.Strike(buffer, ClipTools.Samples(0.30), ClipTools.Hz(Tune.Midi("A6")), 0.5, Voices.Glass, 0.0005, 0.35);
        Voices.Strike(buffer, ClipTools.Samples(0.34), ClipTools.Hz(Tune.Midi("E7")), 0.25, Voices.Glass, 0.0005, 0.3);
        ClipTools.AddReverb(buffer, new Reverb(Rate, 0.4, 0.5, 0.6), 0.3);
        return ClipTools.Finish("extra_tube", buffer, 0.6f, 0.002, 0.15);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void LowPass(float[] buffer, double cutoff)
    {
        var lp = new Biquad();
        lp.SetLowPass(Rate, cutoff);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)lp.Process(buffer[i]);
    }
}
