using System.Runtime.CompilerServices;
using Decant.Engine.Audio;

/// <summary>
/// Liquid poured into a glass tube. The pour animation starts the clip at
/// length × (units already in the target) / 4 and plays it for 0.45 s per unit poured, so the clip
/// is a whole fill from empty (start) to full (end): the air column above the liquid shortens and
/// its resonance rises along the clip, and every quarter sounds like a tube at that level. The
/// stream and bubbles run at a steady level throughout, so any start point sounds like a pour.
/// </summary>
internal static class PourSounds
{
    /// <summary>
    /// A quarter (0.5 s) is longer than one unit's 0.45 s, so any pour ends inside the clip, before
    /// the last 50 ms that fade out.
    /// </summary>
    public const double Seconds = 2.0;
    public const double FadeOutSeconds = 0.05;

    /// <param name="BubbleRate">bubbles per second</param>
    /// <param name="RadiusMin">smallest bubble, mm (pitch ≈ 3.26 kHz·mm / radius)</param>
    /// <param name="GlugRate">gulps of air per second through the giver's mouth; 0 for a smooth stream</param>
    /// <param name="EmptyResonance">Hz of the empty tube's air column</param>
    public readonly record struct Style(string Name, ulong Seed, double BubbleRate, double RadiusMin, double RadiusMax,
        double BubbleLevel, double StreamLevel, double GlugRate, double EmptyResonance);

    public static readonly Style[] Styles =
    {
        new("pour_1", 0x5EED01, BubbleRate: 45, RadiusMin: 1.6, RadiusMax: 5.5, BubbleLevel: 0.5, StreamLevel: 1.0, GlugRate: 0, EmptyResonance: 480),
        new("pour_2", 0x5EED02, BubbleRate: 28, RadiusMin: 2.0, RadiusMax: 6.5, BubbleLevel: 0.5, StreamLevel: 0.8, GlugRate: 7.5, EmptyResonance: 440),
        new("pour_3", 0x5EED03, BubbleRate: 70, RadiusMin: 1.1, RadiusMax: 3.2, BubbleLevel: 0.3, StreamLevel: 0.7, GlugRate: 0, EmptyResonance: 520),
    };

    /// <summary>
    /// Resonance of the air above the liquid at fill fraction p (0 empty, 1 full): a quarter-wave
    /// column whose length shrinks with the fill, plus the open end's correction, so it rises
    /// fivefold and fastest near the top, as a filling bottle does.
    /// </summary>
    public static double Resonance(double emptyHz, double p) => emptyHz * 1.25 / (1.25 - Math.Clamp(p, 0, 1));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Render(Style style)
    {
        const int rate = ClipTools.SampleRate;
        int n = ClipTools.Samples(Seconds);
        var random = new SynthRandom(style.Seed);
        var bubbles = new float[n];
        var glug = new float[n];
        AddBubbles(bubbles, style, random);
        if (style.GlugRate > 0) AddGlugs(bubbles, glug, style, random);

        var hissLow = new OnePole(rate, 4000);
        var hissHigh = new Biquad();
        hissHigh.SetHighPass(rate, 250);
        var turbulence = new OnePole(rate, 9);
        var column = new Biquad();
        var overtone = new Biquad();
        var soften = new Biquad();
        soften.SetLowPass(rate, 7000);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                double f = Resonance(style.EmptyResonance, (double)i / n);
                column.SetBandPass(rate, f, 4);
                overtone.SetBandPass(rate, 3 * f, 6);
            }
            // Slow random swell of the stream (about unit deviation after the one-pole).
            double swell = Math.Clamp(1 + 0.35 * turbulence.Process(random.Bipolar()) * 65, 0.3, 1.8);
            double surge = style.GlugRate > 0 ? 0.55 + 0.7 * glug[i] : 1;
            double hiss = hissHigh.Process(hissLow.Process(random.Bipolar()));
            double x = style.StreamLevel * swell * surge * hiss * 0.5 + bubbles[i];
            double resonant = column.Process(x) + 0.35 * overtone.Process(x);
            output[i] = (float)soften.Process(0.15 * x + 2.2 * resonant);
        }
        ClipTools.AddReverb(output, new Reverb(rate, 0.35, 0.6, 0.45), 0.5);
        // The three styles differ in how spiky they are, so they are matched by loudness, not peak.
        ClipTools.NormalizeRms(output, 0.11f, 0.85f);
        return ClipTools.Finish(style.Name, output, 0, 0.006, FadeOutSeconds);
    }

    static void AddBubbles(float[] buffer, Style style, SynthRandom random)
    {
        double t = random.Exponential(style.BubbleRate);
        while (t < Seconds)
        {
            // More small bubbles than large ones.
            double u = random.NextDouble();
            double radius = style.RadiusMin + (style.RadiusMax - style.RadiusMin) * u * u;
            double level = Math.Pow(radius / style.RadiusMax, 0.8) * random.Range(0.35, 1.0) * style.BubbleLevel;
            Bubble(buffer, ClipTools.Samples(t), 3260 / radius, level, random.Range(0.1, 0.3));
            t += random.Exponential(style.BubbleRate);
        }
    }

    /// <summary>
    /// Each gulp: a big low bubble with a slight upward chirp, and a surge of the stream after it
    /// (written into <paramref name="surge"/> as a decaying envelope).
    /// </summary>
    static void AddGlugs(float[] bubbles, float[] surge, Style style, SynthRandom random)
    {
        double period = 1 / style.GlugRate;
        for (double t = random.Range(0, period); t < Seconds; t += period * random.Range(0.75, 1.25))
        {
            int start = ClipTools.Samples(t);
            Bubble(bubbles, start, random.Range(260, 360), random.Range(0.35, 0.55), random.Range(0.12, 0.22));
            double e = 1, fall = Math.Exp(-1 / (0.05 * ClipTools.SampleRate));
            for (int i = start; i < surge.Length && e > 1e-3; i++, e *= fall) surge[i] += (float)e;
        }
    }

    /// <summary>
    /// One bubble: a damped sine whose pitch rises as it nears the surface. Damping from the
    /// radius (thermal and radiation losses); <paramref name="chirp"/> is the rise per decay time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Bubble(float[] buffer, int start, double f0, double level, double chirp)
    {
        const double rate = ClipTools.SampleRate;
        double damping = 0.043 * f0 + 0.0014 * Math.Pow(f0, 1.5);
        // Until 43 dB down: below that a bubble is lost in the stream.
        int length = Math.Min(buffer.Length - start, (int)(5 / damping * rate));
        int attack = ClipTools.Samples(0.0005);
        double decay = Math.Exp(-damping / rate), envelope = level;
        double re = 1, im = 0, stepRe = 1, stepIm = 0; // phasor, turned by one sample's angle
        for (int n = 0; n < length; n++)
        {
            if ((n & 15) == 0)
            {
                double w = 2 * Math.PI * f0 * (1 + chirp * damping * n / rate) / rate;
                stepRe = Math.Cos(w); stepIm = Math.Sin(w);
                double norm = 1 / Math.Sqrt(re * re + im * im);
                re *= norm; im *= norm;
            }
            double s = envelope * im;
            if (n < attack) s *= Voices.Ramp(n, attack);
            buffer[start + n] += (float)s;
            (re, im) = (re * stepRe - im * stepIm, re * stepIm + im * stepRe);
            envelope *= decay;
        }
    }
}
