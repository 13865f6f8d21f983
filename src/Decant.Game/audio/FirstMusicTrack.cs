using Decant.Engine.Platform;

/// <summary>
/// The music track a run starts with: the music rotation's first pick, drawn before any music is
/// made so that the track drawn is the one made (or read from the sound cache) first, and the music
/// can start with it while the others are made. Drawn once, on first use, from the game's random
/// source; the start-up draws it on the main thread, so a seeded run draws in the same order.
/// </summary>
public static class FirstMusicTrack
{
    static int _index = -1;
    static readonly object Gate = new();

    /// <summary>The track's place in <see cref="SoundBank.musicNames"/>.</summary>
    public static int index
    {
        get
        {
            lock (Gate)
            {
                if (_index < 0) _index = RandomSource.Current.Range(0, SoundBank.musicNames.Count);
                return _index;
            }
        }
    }
}
