using System.Runtime.CompilerServices;
using Decant.Engine.Audio;

/// <summary>
/// One background track: a hand-written score of a whole number of bars, rendered as a seamless
/// loop. Notes still ringing at the end (and the reverb's tail) are wrapped round onto the start,
/// and the reverb and DC filter are run over the loop twice so their state at the start is what
/// the end leaves behind. The last bar of every score thins out, so the ends are quiet as well:
/// the music rotation can also cut from one track to another without a click.
/// </summary>
internal sealed class MusicTrack
{
    public readonly string Name;
    public readonly double Bpm;
    public readonly int Bars;
    public const int BeatsPerBar = 4;
    readonly ulong _seed;
    readonly Func<Score> _compose;

    // Longest ring-out of any voice: a low kalimba note decays for about ten seconds to −80 dB.
    const double TailSeconds = 14;
    const double EdgeFadeSeconds = 0.02;
    // The reverb's tail falls by over 140 dB in this time (its combs feed back 0.91 every 25–37 ms).
    const double WarmUpSeconds = 8;

    public MusicTrack(string name, double bpm, int bars, ulong seed, Func<Score> compose)
    {
        if (ClipTools.SampleRate * 60 % bpm != 0) throw new ArgumentException($"{bpm} BPM is not a whole number of samples per beat");
        Name = name; Bpm = bpm; Bars = bars; _seed = seed; _compose = compose;
    }

    public int SamplesPerBeat => (int)(ClipTools.SampleRate * 60 / Bpm);
    public int LoopSamples => Bars * BeatsPerBar * SamplesPerBeat;
    public double Seconds => (double)LoopSamples / ClipTools.SampleRate;

    /// <summary>The notes of the track, fresh each call.</summary>
    public Score Compose() => _compose();

    // The reverb runs over the loop a block at a time, so its scratch stays small (even lengths keep its pairs aligned).
    const int ReverbBlock = 1 << 15;

    /// <summary>The loop as float samples.</summary>
    public AudioClip Render() => new(Name, RenderLoop().ToArray(), ClipTools.SampleRate);

    /// <summary>
    /// The loop as 16-bit PCM, as the game keeps it: the same samples as <see cref="Render"/>, rounded,
    /// without a float copy of the whole loop.
    /// </summary>
    public AudioClip RenderPcm16()
    {
        var loop = RenderLoop();
        var pcm = new short[loop.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = AudioClip.ToPcm(loop[i]);
        return new AudioClip(Name, pcm, ClipTools.SampleRate);
    }

    /// <summary>
    /// Renders the loop into the start of one buffer holding the loop and the tail (the only large
    /// one: what rings past the end is folded back onto the start in place).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Span<float> RenderLoop()
    {
        int loop = LoopSamples;
        var score = Compose();
        var ringing = new float[loop + ClipTools.Samples(TailSeconds)];
        score.Render(ringing, 0, _seed, timingJitter: 0.008, velocityJitter: 0.1);

        // Wrap what rings past the end onto the start: the same sums, in the same order, as into a fresh buffer.
        for (int i = loop; i < ringing.Length; i++) ringing[i % loop] += ringing[i];
        var samples = ringing.AsSpan(0, loop);

        // First over the end of the loop to fill the reverb with what the start follows, then round
        // the loop for real: each block's wet sound joins it once the reverb has read the block, so
        // the reverb only ever hears the dry loop. Its echoes die away within a few seconds, so the
        // last WarmUpSeconds leave it as the whole loop would.
        var reverb = new Reverb(ClipTools.SampleRate, 0.75, 0.45);
        var wet = new float[ReverbBlock];
        int warmUp = Math.Max(0, loop - ClipTools.Samples(WarmUpSeconds)) & ~1; // even: the reverb works in pairs
        for (int pass = 0; pass < 2; pass++)
            for (int start = pass == 0 ? warmUp : 0; start < loop; start += ReverbBlock)
            {
                var dry = samples.Slice(start, Math.Min(ReverbBlock, loop - start));
                var block = wet.AsSpan(0, dry.Length);
                reverb.Process(dry, block);
                if (pass == 1)
                    for (int i = 0; i < dry.Length; i++) dry[i] += block[i] * 0.35f;
            }

        ClipTools.RemoveDcLooped(samples);
        ClipTools.FadeIn(samples, ClipTools.Samples(EdgeFadeSeconds));
        ClipTools.FadeOut(samples, ClipTools.Samples(EdgeFadeSeconds));
        ClipTools.Normalize(samples, 0.85f);
        return samples;
    }
}
