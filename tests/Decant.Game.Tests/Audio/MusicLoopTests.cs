/*
 * Checks that each music track can loop without a click, fills whole bars, dies away at its end
 * and stays in C major. The first two tests measure the rendered samples, the last reads the
 * composed score.
 */
namespace Decant.Game.Tests.Audio;

public class MusicLoopTests
{
    public static TheoryData<string> Tracks => new() { "music_calm", "music_drift" };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_end_joins_the_start_without_a_step(string name)
    {
        var s = Sounds.Clip(name).Samples;
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The 99th percentile of the jumps between neighbouring samples: the join may be as large
        // as the music's own steps, but a few extreme ones do not loosen the limit.
        float typical = steps[(int)(steps.Length * 0.99)];

        float join = Math.Abs(s[0] - s[^1]);

        Assert.True(join <= typical, $"{name}: step {join:0.0000} across the join, 99% of steps ≤ {typical:0.0000}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_is_a_whole_number_of_bars_and_ends_quietly(string name)
    {
        var track = MusicScores.Tracks.Single(t => t.Name == name);
        var s = Sounds.Clip(name).Samples.AsSpan();
        // At 60 BPM with four beats to a bar this would be 44100 × 4 = 176400 samples.
        double samplesPerBar = 44100 * 60.0 / track.Bpm * MusicTrack.BeatsPerBar;

        Assert.Equal(track.Bars * samplesPerBar, s.Length, 6);
        // The music rotation can cut to another track: the last moment is far below the body.
        Assert.True(Measure.Rms(s[^Measure.Samples(0.2)..]) < 0.15 * Measure.Rms(s), $"{name} ends loud");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_note_is_in_the_key_of_the_effects(string name)
    {
        int[] cMajor = { 0, 2, 4, 5, 7, 9, 11 };
        var score = MusicScores.Tracks.Single(t => t.Name == name).Compose();

        // Midi % 12 drops the octave: 60 and 72 both give 0, which is C.
        Assert.All(score.Notes, n => Assert.Contains(n.Midi % 12, cMajor));
    }
}
