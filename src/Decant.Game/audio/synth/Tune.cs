using System.Globalization;

/// <summary>
/// Note names for writing music by hand: "C4" is middle C, "F#3", "Bb4"; a tune is
/// "E5:1 G5:.5 r:1.5" (note or rest, then its length in beats).
/// </summary>
internal static class Tune
{
    public readonly record struct Step(int Midi, double Beats)
    {
        public bool IsRest => Midi < 0;
    }

    public static int Midi(string name)
    {
        int pitchClass = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note name: {name}"),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { pitchClass++; i++; }
        else if (i < name.Length && name[i] == 'b') { pitchClass--; i++; }
        int octave = int.Parse(name.AsSpan(i), CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pitchClass;
    }

    /// <summary>"C3 G3 B3 E4" → MIDI numbers.</summary>
    public static int[] Chord(string notes) =>
        notes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Midi).ToArray();

    public static Step[] Parse(string tune) =>
        tune.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(token =>
        {
            int colon = token.IndexOf(':');
            string note = token[..colon];
            double beats = double.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            return new Step(note == "r" ? -1 : Midi(note), beats);
        }).ToArray();
}
