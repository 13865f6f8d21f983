/// <summary>The instruments a <see cref="Score"/> can ask for.</summary>
internal enum Instrument { Kalimba, Marimba, Glass, Bell, Pad, Bass, Brass }

internal readonly record struct NoteEvent(double Beat, double Beats, int Midi, double Velocity, Instrument Instrument);

/// <summary>
/// Notes on a beat grid, written by hand for the jingles and the music. Rendering humanises timing
/// and velocity a little (seeded), so repeated figures do not sound mechanical.
/// </summary>
internal sealed class Score
{
    public readonly double Bpm;
    public readonly List<NoteEvent> Notes = new();

    public Score(double bpm) => Bpm = bpm;

    public double SecondsPerBeat => 60.0 / Bpm;

    public void Note(double beat, double beats, string note, double velocity, Instrument instrument) =>
        Note(beat, beats, global::Tune.Midi(note), velocity, instrument);

    public void Note(double beat, double beats, int midi, double velocity, Instrument instrument) =>
        Notes.Add(new NoteEvent(beat, beats, midi, velocity, instrument));

    /// <summary>Plays "E5:1 G5:.5 r:1" from <paramref name="beat"/>; returns the beat after the tune.</summary>
    public double Tune(double beat, string tune, double velocity, Instrument instrument, int transpose = 0)
    {
        foreach (var step in global::Tune.Parse(tune))
        {
            if (!step.IsRest) Notes.Add(new NoteEvent(beat, step.Beats, step.Midi + transpose, velocity, instrument));
            beat += step.Beats;
        }
        return beat;
    }

    public void Chord(double beat, double beats, string notes, double velocity, Instrument instrument)
    {
        foreach (int midi in global::Tune.Chord(notes)) Notes.Add(new NoteEvent(beat, beats, midi, velocity, instrument));
    }

    /// <summary>Notes of <paramref name="notes"/> one after another, <paramref name="step"/> beats apart.</summary>
    public void Arpeggio(double beat, double step, double ring, string notes, double velocity, Instrument instrument)
    {
        foreach (int midi in global::Tune.Chord(notes))
        {
            Notes.Add(new NoteEvent(beat, ring, midi, velocity, instrument));
            beat += step;
        }
    }

    /// <summary>
    /// Adds every note into <paramref name="buffer"/>, beat 0 at sample <paramref name="offset"/>.
    /// Timing jitter up to <paramref name="timingJitter"/> s, velocity jitter ±<paramref name="velocityJitter"/>.
    /// </summary>
    public void Render(float[] buffer, int offset, ulong seed, double timingJitter = 0.006, double velocityJitter = 0.1)
    {
        var random = new SynthRandom(seed);
        Span<double> chord = stackalloc double[16];
        for (int k = 0; k < Notes.Count; k++)
        {
            var note = Notes[k];
            double jitter = random.Bipolar() * timingJitter;
            double velocity = note.Velocity * (1 + random.Bipolar() * velocityJitter);
            double phaseSeed = random.NextDouble() * 100;
            int start = offset + ClipTools.Samples(Math.Max(0, note.Beat * SecondsPerBeat + (note.Beat > 0 ? jitter : 0)));
            int hold = ClipTools.Samples(note.Beats * SecondsPerBeat);
            double f = ClipTools.Hz(note.Midi);
            switch (note.Instrument)
            {
                case Instrument.Kalimba:
                    Voices.Strike(buffer, start, f, velocity, Voices.Kalimba, 0.0015, Voices.PitchTau(f, 523, 0.35));
                    break;
                case Instrument.Marimba:
                    Voices.Strike(buffer, start, f, velocity, Voices.Marimba, 0.003, Voices.PitchTau(f, 440, 0.5));
                    break;
                case Instrument.Glass:
                    Voices.Strike(buffer, start, f, velocity, Voices.Glass, 0.0008, Voices.PitchTau(f, 1568, 0.3));
                    break;
                case Instrument.Bell:
                    Voices.Strike(buffer, start, f, velocity, Voices.Bell, 0.001, Voices.PitchTau(f, 880, 0.3));
                    break;
                case Instrument.Pad:
                    // Pad notes struck together share one envelope: render the chord at once.
                    int count = 0;
                    chord[count++] = f;
                    while (k + 1 < Notes.Count && count < chord.Length && Notes[k + 1] is { Instrument: Instrument.Pad } next
                           && next.Beat == note.Beat && next.Beats == note.Beats)
                    {
                        chord[count++] = ClipTools.Hz(next.Midi);
                        k++;
                    }
                    double seconds = note.Beats * SecondsPerBeat;
                    Voices.Pad(buffer, start, hold, chord[..count], velocity, Math.Min(0.9, 0.4 * seconds), 1.2, phaseSeed);
                    break;
                case Instrument.Bass:
                    Voices.Bass(buffer, start, hold, f, velocity);
                    break;
                case Instrument.Brass:
                    Voices.Brass(buffer, start, hold, f, velocity);
                    break;
            }
        }
    }
}
