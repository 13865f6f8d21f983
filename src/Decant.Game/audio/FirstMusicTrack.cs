using Decant.Engine.Platform;

/// <summary>
/// The music track a run starts with: the music rotation's first pick, drawn before any music is
/// made so that the track drawn is the one made (or read from the sound cache) first, and the music
/// can start with it while the others are made. Drawn once, from the game's random source: the
/// start-up draws it on the main thread (<see cref="Draw"/>), so a seeded run draws in the same
/// order, and without touching the music itself there, which the workers make.
/// </summary>
public static class FirstMusicTrack
{
    static int _draw = -1;
    static readonly object Gate = new();

    /// <summary>Draws the pick now unless it was drawn already.</summary>
    public static void Draw()
    {
        lock (Gate) if (_draw < 0) _draw = RandomSource.Current.Range(0, int.MaxValue);
    }

    /// <summary>The track's place in <see cref="SoundBank.musicNames"/>, drawn on first use if not before.</summary>
    public static int index
    {
        get
        {
            Draw();
            return _draw % SoundBank.musicNames.Count;
        }
    }
}
