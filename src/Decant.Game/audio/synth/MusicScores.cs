/// <summary>
/// The background music, written out by hand. Both pieces live in C major / A minor (no sharps or
/// flats), the key of every effect. Layers: a warm pad on the chords, a round bass, a quiet
/// accompaniment figure and a plucked melody; phrases of four bars, the last bar of each piece
/// thinning out so the loop breathes before it comes round.
/// </summary>
internal static class MusicScores
{
    const int Bar = MusicTrack.BeatsPerBar;

    /// <summary>A chord of the progression: pad voicing, bass root, accompaniment notes (low to high).</summary>
    readonly record struct Harmony(string Pad, string Root, string Figure);

    static readonly Harmony C = new("C3 G3 B3 E4", "C2", "C4 G4 C5 E5");
    static readonly Harmony Am = new("C3 G3 A3 E4", "A1", "A3 E4 A4 C5");
    static readonly Harmony F = new("C3 F3 A3 E4", "F2", "F3 C4 F4 A4");
    static readonly Harmony G = new("D3 G3 B3 D4", "G2", "G3 D4 G4 B4");
    static readonly Harmony Dm = new("C3 F3 A3 D4", "D2", "D4 F4 A4 C5");
    static readonly Harmony Em = new("D3 G3 B3 E4", "E2", "E4 G4 B4 D5");
    static readonly Harmony Gsus = new("D3 G3 C4 D4", "G2", "G3 D4 G4 C5");

    public static readonly MusicTrack[] Tracks =
    {
        new("music_calm", 90, 24, 0xC0A1, Calm),
        new("music_drift", 80, 20, 0xC0A2, Drift),
    };

    /// <summary>C major, 90 BPM, 24 bars (64 s): kalimba melody over a rolling marimba figure.</summary>
    static Score Calm()
    {
        var s = new Score(90);
        Harmony[] verse = { C, Am, F, G }, bridge = { Dm, Em, F, G }, outro = { C, Am, F, Gsus };
        var bars = verse.Concat(verse).Concat(verse).Concat(bridge).Concat(verse).Concat(outro).ToArray();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double beat = bar * Bar;
            bool last = bar == bars.Length - 1;
            var h = bars[bar];
            s.Chord(beat, last ? 2 : Bar, h.Pad, 0.09, Instrument.Pad);
            if (bar < 4 || last) s.Note(beat, last ? 2 : Bar, h.Root, 0.24, Instrument.Bass);
            else
            {
                s.Note(beat, 3, h.Root, 0.24, Instrument.Bass);
                s.Note(beat + 3, 1, Tune.Midi(h.Root) + 7, 0.16, Instrument.Bass);
            }
            if (bar < 4 || bar == 22) Figure(s, Instrument.Marimba, beat, h.Figure, new[] { 0, 1, 2, 1 }, 1, 0.2);
            else if (last) Figure(s, Instrument.Marimba, beat, h.Figure, new[] { 0, 2 }, 1, 0.18);
            else Figure(s, Instrument.Marimba, beat, h.Figure, new[] { 0, 1, 2, 3, 2, 1, 2, 1 }, 0.5, 0.17);
        }

        const string verseA = "E5:1 G5:.5 A5:.5 G5:1 E5:1  C5:1 E5:.5 D5:.5 C5:1.5 A4:.5  C5:1 A4:.5 C5:.5 E5:1 D5:1  D5:1.5 B4:.5 G4:2";
        const string verseB = "G5:1 E5:.5 G5:.5 C6:1 B5:1  A5:1.5 G5:.5 E5:2  F5:1 E5:.5 C5:.5 A4:1 C5:1  D5:3 r:1";
        const string bridgeTune = "F5:.5 E5:.5 D5:1 A4:1 C5:1  B4:.5 D5:.5 E5:1 G5:1 E5:1  A5:1.5 G5:.5 F5:.5 E5:.5 C5:1  D5:2 G4:1 B4:1";
        const string outroTune = "E5:1 G5:.5 A5:.5 G5:2  C5:1 E5:.5 D5:.5 C5:2  A4:2 C5:2  D5:1 r:3";
        s.Tune(4 * Bar, verseA, 0.5, Instrument.Kalimba);
        s.Tune(8 * Bar, verseB, 0.5, Instrument.Kalimba);
        s.Tune(12 * Bar, bridgeTune, 0.5, Instrument.Kalimba);
        s.Tune(16 * Bar, verseA, 0.5, Instrument.Kalimba);
        s.Tune(16 * Bar, verseA, 0.1, Instrument.Bell, transpose: 12);
        s.Tune(20 * Bar, outroTune, 0.45, Instrument.Kalimba);
        return s;
    }

    /// <summary>A minor colour, 80 BPM, 20 bars (60 s): marimba melody over slow music-box bells.</summary>
    static Score Drift()
    {
        var s = new Score(80);
        var Fm7 = F with { Figure = "F4 A4 C5 E5" };
        var G2 = G with { Figure = "D4 G4 B4 D5" };
        var Am7 = Am with { Root = "A2", Figure = "E4 A4 C5 E5" };
        Harmony[] verse = { Fm7, G2, Em, Am7 }, bridge = { Dm, Em, Fm7, G2 };
        var bars = verse.Concat(verse).Concat(bridge).Concat(verse).Concat(verse).ToArray();
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double beat = bar * Bar;
            bool last = bar == bars.Length - 1;
            var h = bars[bar];
            s.Chord(beat, last ? 2 : Bar, h.Pad, 0.09, Instrument.Pad);
            s.Note(beat, last ? 2 : 2.5, h.Root, 0.24, Instrument.Bass);
            if (!last && bar >= 4) s.Note(beat + 2.5, 1.5, Tune.Midi(h.Root) + 12, 0.13, Instrument.Bass);
            if (bar < 4 || bar >= 18) Figure(s, Instrument.Bell, beat, h.Figure, last ? new[] { 0 } : new[] { 0, 2 }, 2, 0.14);
            else Figure(s, Instrument.Bell, beat, h.Figure, new[] { 0, 1, 2, 3 }, 1, 0.12);
        }

        const string verseTune = "A4:1 C5:1 E5:1.5 D5:.5  D5:1.5 G5:.5 D5:1 B4:1  E5:1.5 D5:.5 B4:1 G4:1  A4:1.5 C5:.5 E5:2";
        const string bridgeTune = "F5:1 E5:.5 D5:.5 A4:2  G4:.5 B4:.5 D5:1 E5:2  C5:1 A4:.5 C5:.5 F5:1 E5:1  D5:2 B4:1 D5:1";
        const string counter = "r:2 A5:1 G5:1  r:2 B5:1 G5:1  r:2 G5:1 E5:1  r:2 E5:2";
        const string outroTune = "A4:1 C5:1 E5:2  D5:2 B4:2  G4:4  r:4";
        s.Tune(4 * Bar, verseTune, 0.5, Instrument.Marimba);
        s.Tune(8 * Bar, bridgeTune, 0.5, Instrument.Marimba);
        s.Tune(12 * Bar, verseTune, 0.5, Instrument.Marimba);
        s.Tune(12 * Bar, counter, 0.22, Instrument.Kalimba);
        s.Tune(16 * Bar, outroTune, 0.45, Instrument.Marimba);
        return s;
    }

    /// <summary>Plays the chord's figure notes in the given order, one every <paramref name="step"/> beats, through the bar.</summary>
    static void Figure(Score s, Instrument instrument, double beat, string figure, int[] order, double step, double velocity)
    {
        var notes = figure.Split(' ');
        for (int i = 0; i < order.Length; i++)
        {
            // A touch of accent on the beat, lighter between.
            double v = (i * step) % 1 == 0 ? velocity : velocity * 0.8;
            s.Note(beat + i * step, step, notes[order[i]], v, instrument);
        }
    }
}
