using Decant.Engine.Audio;

/// <summary>
/// The musical effects: tube finished, victories, multiplier, the two panels. All in C major on the
/// same instruments as the music, so they sit on top of it without clashing. Times are in seconds
/// (the scores run at 60 beats a minute).
/// </summary>
internal static class JingleSounds
{
    const Instrument Kalimba = Instrument.Kalimba, Marimba = Instrument.Marimba, Glass = Instrument.Glass,
        Bell = Instrument.Bell, Pad = Instrument.Pad, Bass = Instrument.Bass, Brass = Instrument.Brass;

    /// <summary>Bright two-note glass chime, a fourth up: the tube is done.</summary>
    public static AudioClip TubeFinish()
    {
        var s = new Score(60);
        s.Note(0, 1, "G6", 0.6, Glass);
        s.Note(0.075, 1, "C7", 0.8, Glass);
        s.Note(0.075, 1, "E6", 0.22, Bell);
        return Render("tube_finish", 1.6, s, 0x7B01, 0.35, 0.6f);
    }

    /// <summary>Rising marimba arpeggio opening onto a glass chord.</summary>
    public static AudioClip VictoryArpeggio()
    {
        var s = new Score(60);
        s.Arpeggio(0, 0.09, 1, "C5 E5 G5 C6", 0.5, Marimba);
        s.Arpeggio(0.36, 0.025, 1, "E6 G6 C7", 0.32, Glass);
        s.Note(0.36, 0.9, "C3", 0.25, Bass);
        s.Chord(0.3, 1.0, "C4 E4 G4 C5", 0.10, Pad);
        s.Note(0.36, 1, "C6", 0.35, Kalimba);
        return Render("victory_1", 2.4, s, 0x7B11, 0.3, 0.8f);
    }

    /// <summary>Dominant to tonic on the kalimba, then a glass trill that fades away.</summary>
    public static AudioClip VictoryCadence()
    {
        var s = new Score(60);
        s.Arpeggio(0, 0.1, 1, "G4 B4 D5", 0.45, Kalimba);
        s.Chord(0, 0.4, "D4 G4 B4", 0.08, Pad);
        s.Note(0, 0.4, "G2", 0.22, Bass);
        s.Chord(0.4, 1, "C5 E5 G5 C6", 0.4, Kalimba);
        s.Chord(0.4, 1.0, "E4 G4 C5", 0.10, Pad);
        s.Note(0.4, 1.0, "C3", 0.25, Bass);
        double t = 0.55, velocity = 0.32;
        foreach (var note in new[] { "E6", "G6", "E6", "G6", "C7" })
        {
            s.Note(t, 1, note, velocity, Glass);
            t += 0.07;
            velocity *= 0.85;
        }
        return Render("victory_2", 2.4, s, 0x7B12, 0.3, 0.8f);
    }

    /// <summary>Soft brass "ta-ta-taa" with the marimba doubling the top line.</summary>
    public static AudioClip VictoryFanfare()
    {
        var s = new Score(60);
        s.Chord(0, 0.11, "D4 G4", 0.22, Brass);
        s.Chord(0.14, 0.11, "B3 G4", 0.22, Brass);
        s.Chord(0.28, 0.85, "E4 G4 C5", 0.2, Brass);
        s.Note(0, 1, "G5", 0.35, Marimba);
        s.Note(0.14, 1, "G5", 0.35, Marimba);
        s.Note(0.28, 1, "C6", 0.45, Marimba);
        s.Note(0.6, 1, "E6", 0.25, Glass);
        s.Note(0.75, 1, "G6", 0.25, Glass);
        s.Note(0.9, 1, "C7", 0.3, Glass);
        s.Note(0, 0.2, "G2", 0.25, Bass);
        s.Note(0.28, 0.85, "C3", 0.3, Bass);
        return Render("victory_3", 2.6, s, 0x7B13, 0.3, 0.8f);
    }

    /// <summary>Four quick glass notes climbing the C chord, one per multiple.</summary>
    public static AudioClip Multiplier()
    {
        var s = new Score(60);
        string[] glass = { "C6", "E6", "G6", "C7" }, body = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < glass.Length; i++)
        {
            s.Note(i * 0.08, 1, glass[i], 0.35 + 0.06 * i, Glass);
            s.Note(i * 0.08, 1, body[i], 0.25, Kalimba);
        }
        s.Note(0.32, 1, "E7", 0.12, Bell);
        return Render("multiplier", 1.5, s, 0x7B21, 0.3, 0.7f);
    }

    /// <summary>A major-seventh pad swells while glass notes rise through it: something new.</summary>
    public static AudioClip UnlockPanel()
    {
        var s = new Score(60);
        s.Chord(0, 0.9, "C4 E4 G4 B4", 0.11, Pad);
        s.Arpeggio(0.15, 0.1, 1, "G5 C6 E6 G6 B6", 0.25, Glass);
        s.Chord(0.6, 1, "C5 G5", 0.35, Kalimba);
        s.Note(0.6, 0.8, "C3", 0.18, Bass);
        return Render("unlock_panel", 2.2, s, 0x7B31, 0.4, 0.7f);
    }

    /// <summary>Warm kalimba phrase over a plagal (F to C) pad: a thank-you.</summary>
    public static AudioClip ThanksPanel()
    {
        var s = new Score(60);
        s.Tune(0, "C5:.16 A5:.16 G5:1", 0.4, Kalimba);
        s.Note(0.32, 1, "G6", 0.1, Bell);
        s.Chord(0, 0.32, "F3 A3 C4", 0.1, Pad);
        s.Chord(0.32, 0.7, "E3 G3 C4", 0.1, Pad);
        return Render("thanks_panel", 1.8, s, 0x7B32, 0.35, 0.65f);
    }

    /// <summary>The end fade begins only once the ring has died this far under the jingle's peak.</summary>
    public const double RingOutDb = 36;
    public const double EndFadeSeconds = 0.25;
    /// <summary>How long past its written length a jingle may ring at most.</summary>
    const double RingRoomSeconds = 3.5;

    /// <summary>
    /// Renders the score with room to ring past <paramref name="seconds"/>, then ends the clip where
    /// the ring has died down (<see cref="RingOutDb"/>), with a short fade from there.
    /// </summary>
    static AudioClip Render(string name, double seconds, Score score, ulong seed, double reverbWet, float peak)
    {
        var buffer = new float[ClipTools.Samples(seconds + RingRoomSeconds)];
        score.Render(buffer, 0, seed, timingJitter: 0.003, velocityJitter: 0.05);
        ClipTools.AddReverb(buffer, new Reverb(ClipTools.SampleRate, 0.55, 0.5, 0.8), reverbWet);
        int fade = ClipTools.Samples(EndFadeSeconds);
        Array.Resize(ref buffer, Math.Min(buffer.Length, ClipTools.RingOut(buffer, RingOutDb) + fade));
        return ClipTools.Finish(name, buffer, peak, 0.002, EndFadeSeconds);
    }
}
