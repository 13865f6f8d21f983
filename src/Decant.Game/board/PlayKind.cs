/// <summary>What a board is played as.</summary>
public enum PlayKind
{
    /// <summary>The player's next level: a win moves the stored current level on.</summary>
    Progress,
    /// <summary>A level played again from the level select: the stored current level stays.</summary>
    Replay,
    /// <summary>The puzzle of the day.</summary>
    Daily,
    /// <summary>A level tried from the editor: the player's own state is not touched at all.</summary>
    Trial,
}

/// <summary>The parts of the player's state a kind of play may change.</summary>
[Flags]
public enum PlayTouches
{
    None = 0,
    /// <summary>The stored current level: a win moves it on.</summary>
    storedLevel = 1,
    /// <summary>Drops: completed colours earn them and the win credits them (the daily: on its first win of the date only).</summary>
    drops = 2,
    /// <summary>The statistics: levels solved, pours, rewinds, hints, time played.</summary>
    statistics = 4,
    /// <summary>The best pour count of the level and its par star (and the count of levels at par).</summary>
    bests = 8,
    /// <summary>The kept board of the player's level: kept after each pour, put back, forgotten on a restart or a win.</summary>
    keptBoard = 16,
    /// <summary>The daily puzzle's best of the date and its streak.</summary>
    dailyStreak = 32,
    /// <summary>What the advertising thresholds count: the interstitial asked for on going on, the rating prompt's wins.</summary>
    adThresholds = 64,
}

/// <summary>The one table of what each kind of play may change; everything that changes player state asks it.</summary>
public static class PlayRules
{
    static readonly PlayTouches[] Table =
    {
        // Progress
        PlayTouches.storedLevel | PlayTouches.drops | PlayTouches.statistics | PlayTouches.bests | PlayTouches.keptBoard | PlayTouches.adThresholds,
        // Replay: a better best and a par star may be won again; nothing else moves
        PlayTouches.bests | PlayTouches.adThresholds,
        // Daily: its own results, and drops as its rules say
        PlayTouches.drops | PlayTouches.dailyStreak | PlayTouches.adThresholds,
        // Trial: an author trying a level leaves the player's game as it was
        PlayTouches.None,
    };

    /// <summary>Whether a board played as <paramref name="kind"/> may change <paramref name="what"/>.</summary>
    public static bool May(this PlayKind kind, PlayTouches what) => (Table[(int)kind] & what) == what;

    /// <summary>The log's line for a board of <paramref name="kind"/> coming to the board.</summary>
    public static string Describe(PlayKind kind, int level) => kind switch
    {
        PlayKind.Progress => $"level {level + 1} is played",
        PlayKind.Replay => $"level {level + 1} is played again: the player's level and its kept board stay as they are",
        PlayKind.Daily => "the daily puzzle is played: the player's level and its kept board stay as they are",
        _ => $"level {level + 1} is tried from the editor: nothing of the player's game changes",
    };

    /// <summary>Everything <paramref name="kind"/> may change.</summary>
    public static PlayTouches Touches(PlayKind kind) => Table[(int)kind];
}
