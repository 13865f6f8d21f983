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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip Render()
    {
        int loop = LoopSamples;
        var score = Compose();
        var ringing = new float[loop + ClipTools.Samples(TailSeconds)];
        score.Render(ringing, 0, _seed, timingJitter: 0.008, velocityJitter: 0.1);

        var samples = new float[loop];
        for (int i = 0; i < ringing.Length; i++) samples[i % loop] += ringing[i];

        // Once round the loop to fill the reverb with the end, then for real.
        var reverb = new Reverb(ClipTools.SampleRate, 0.75, 0.45);
        var wet = ringing.AsSpan(0, loop);
        reverb.Process(samples, wet);
        reverb.Process(samples, wet);
        for (int i = 0; i < loop; i++) samples[i] += wet[i] * 0.35f;

        ClipTools.RemoveDcLooped(samples);
        ClipTools.FadeIn(samples, ClipTools.Samples(EdgeFadeSeconds));
        ClipTools.FadeOut(samples, ClipTools.Samples(EdgeFadeSeconds));
        ClipTools.Normalize(samples, 0.85f);
        return new AudioClip(Name, samples, ClipTools.SampleRate);
    }
}
