namespace Decant.Game.Tests.Audio;

/// <summary>
/// A pour starts its clip at length × (units in the target after the pour − units poured) / 4,
/// that is at the target's level before the pour, and plays 0.45 s per unit (one unit's fill time).
/// </summary>
public class PourClipTests
{
    const double UnitSeconds = 0.45;

    public static TheoryData<string> Pours => new() { "pour_1", "pour_2", "pour_3" };

    /// <summary>Every pour the board allows: units already in the target, units poured.</summary>
    public static IEnumerable<(int Filled, int Amount)> AllPours() =>
        from filled in Enumerable.Range(0, 4) from amount in Enumerable.Range(1, 4 - filled) select (filled, amount);

    [Theory]
    [MemberData(nameof(Pours))]
    public void Every_pour_plays_sound_all_the_way_and_ends_before_the_fade(string name)
    {
        var clip = Sounds.ThroughWav(Sounds.Clip(name));
        var s = clip.Samples.AsSpan();
        double body = Measure.Rms(s);

        foreach (var (filled, amount) in AllPours())
        {
            double start = clip.length * filled * 0.25, end = start + amount * UnitSeconds;
            // The clip's last 50 ms fade out; a pour must be stopped before that.
            Assert.True(end <= clip.length - 0.05 + 1e-9, $"{filled}+{amount} runs to {end:0.000} s of {clip.length} s");
            // No gap anywhere in what is played, starting at once: every 50 ms has the stream in it.
            for (double t = start; t + 0.05 <= end; t += 0.05)
            {
                double rms = Measure.Rms(s.Slice(Measure.Samples(t), Measure.Samples(0.05)));
                Assert.True(rms > 0.25 * body, $"{name} quiet at {t:0.00} s (RMS {rms:0.000} vs {body:0.000})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pours))]
    public void The_pitch_of_the_pour_rises_as_the_tube_fills(string name)
    {
        var s = Sounds.Clip(name).Samples;
        const int window = 2048;

        // Each quarter (a tube holding 0, 1, 2, 3 units), averaged over eight windows so single
        // bubbles do not decide it.
        var centroids = Enumerable.Range(0, 4)
            .Select(q => Enumerable.Range(0, 8)
                .Average(k => Measure.Centroid(s.AsSpan(Measure.Samples(0.5 * q + 0.05 * k + 0.03), window), 200, 4000)))
            .ToArray();

        for (int q = 1; q < 4; q++)
            Assert.True(centroids[q] > centroids[q - 1], $"{name}: {string.Join(" → ", centroids.Select(c => $"{c:0} Hz"))}");
    }
}
