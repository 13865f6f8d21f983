/*
 * Puts a value straight into an in-memory store, reads it back through the reader the game uses,
 * and checks both the result and the captured log. The store is a process-wide setting, swapped in
 * by the constructor and put back by Dispose. The theories find their reader by name in Readers
 * and write through Store, which picks the setter by the value's type. The last test reads no
 * values: it checks the stored-key table against the key names and against its own defaults.
 */
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// Values an edited or foreign save holds outside their range, read through the game's own readers:
/// each reads as the stored-key table says and says so in the log, once, as a refused remote value does.
/// </summary>
public sealed class StoredRangeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the store that was
    /// current before the swap. xUnit builds a new instance for each test case, so no stored value
    /// carries over to the next.
    /// </summary>
    readonly KeyValueStore _previous = KeyValueStore.Current;
    readonly KeyValueStore _store = KeyValueStore.InMemory();

    public StoredRangeTests() => KeyValueStore.Current = _store;
    public void Dispose() => KeyValueStore.Current = _previous;

    /// <summary>
    /// Each entry is a function so that the read happens when the test calls it, after the value is
    /// stored. Some give a bool where the store holds an int, which the expected values have to
    /// follow.
    /// </summary>
    static readonly Dictionary<string, Func<object>> Readers = new()
    {
        ["music volume"] = () => PlayerSettings.musicVolume,
        ["effects volume"] = () => PlayerSettings.sfxVolume,
        ["skin"] = () => StoredKeyTable.ReadInt(StoredKeys.CurrentTubeID),
        ["background"] = () => StoredKeyTable.ReadInt(StoredKeys.currentBGID),
        ["ad spacing"] = () => new QuorbitMobileAds.AdmobController().TimeShowAdDefault,
        ["colour symbols"] = () => PlayerSettings.colourSymbols,
        ["music switch"] = () => StoredKeyTable.ReadInt(StoredKeys.music),
        ["sound in background"] = () => BackgroundSound.stored,
    };

    /// <summary>
    /// The type of the boxed value decides how it is stored, so a row must write -1f, not -1, to
    /// store a float. Anything that is neither int, float nor string fails at the cast.
    /// </summary>
    static void Store(string key, object value)
    {
        switch (value)
        {
            case int i: Prefs.SetInt(key, i); break;
            case float f: Prefs.SetFloat(key, f); break;
            default: Prefs.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Volumes are brought to the nearer end of their range, so -3 reads as 0 and 1e30 as 1, and
    /// the infinities likewise. NaN has no nearer end and reads as the default, as do the
    /// out-of-range values of the other keys and a text stored where a number is read. The last
    /// column need only be a part of the log line.
    /// </summary>
    public static TheoryData<string, string, object, object, string> OutOfRange => new()
    {
        { "music volume", PlayerSettings.MusicVolumeKey, -3f, 0f, "the stored musicVolume -3 is outside 0 to 1 (music volume); 0 is used" },
        { "music volume", PlayerSettings.MusicVolumeKey, 1e30f, 1f, "outside 0 to 1 (music volume); 1 is used" },
        { "effects volume", PlayerSettings.SfxVolumeKey, float.PositiveInfinity, 1f, "the stored sfxVolume Infinity is outside 0 to 1" },
        { "effects volume", PlayerSettings.SfxVolumeKey, float.NegativeInfinity, 0f, "the stored sfxVolume -Infinity is outside 0 to 1" },
        { "effects volume", PlayerSettings.SfxVolumeKey, float.NaN, 1f, "the stored sfxVolume NaN is not a number (effects volume); the default 1 is used" },
        { "skin", StoredKeys.CurrentTubeID, 999, 0, "the stored CurrentTubeID 999 is outside 0 to 7 (the tube skin in use, shop order); the default 0 is used" },
        { "skin", StoredKeys.CurrentTubeID, -7, 0, "the stored CurrentTubeID -7 is outside 0 to 7" },
        { "background", StoredKeys.currentBGID, 99, 0, "the stored currentBGID 99 is outside 0 to" },
        { "ad spacing", StoredKeys.TimeShowAdDefault, -1f, StoredKeys.DefaultAdSpacing, "the stored TimeShowAdDefault -1 is outside 0 to 3600 (seconds between interstitials); the default 45 is used" },
        { "ad spacing", StoredKeys.TimeShowAdDefault, "x", StoredKeys.DefaultAdSpacing, "TimeShowAdDefault holds a text where a decimal number is read; it reads as the default" },
        { "colour symbols", PlayerSettings.ColourSymbolsKey, 7, false, "the stored colourSymbols 7 is outside one of 0, 1" },
        { "sound in background", StoredKeys.soundInBackground, 3, false, "the stored soundInBackground 3 is outside one of 0, 1 (1: sound plays on while the window is away); the default 0 is used" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_reads_as_the_table_says_with_one_log_line(string reader, string key, object stored, object expected, string line)
    {
        // Stored before the capture begins, so the log holds only what the reads say.
        Store(key, stored);
        using var log = new LogCapture();

        Assert.Equal(expected, Readers[reader]());
        Assert.Equal(expected, Readers[reader]()); // read again: not said again
        // The first check finds exactly one warning with the expected text; the second makes sure
        // nothing else was logged at any level, which also proves the repeated read silent.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(line, StringComparison.Ordinal));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Several rows sit on the very end of a range, 0 for the effects, 7 for the skin and 3600 for
    /// the ad spacing, to show that the ends belong to it.
    /// </summary>
    public static TheoryData<string, string, object> InRange => new()
    {
        { "music volume", PlayerSettings.MusicVolumeKey, 0.25f },
        { "effects volume", PlayerSettings.SfxVolumeKey, 0f },
        { "skin", StoredKeys.CurrentTubeID, 7 },
        { "ad spacing", StoredKeys.TimeShowAdDefault, 3600f },
        { "colour symbols", PlayerSettings.ColourSymbolsKey, 1 },
        { "music switch", StoredKeys.music, StoredKeys.SwitchedOff },
    };

    [Theory]
    [MemberData(nameof(InRange))]
    public void A_value_in_its_range_reads_as_stored_without_a_word(string reader, string key, object stored)
    {
        Store(key, stored);
        using var log = new LogCapture();

        var read = Readers[reader]();
        // A switch read as a bool is compared with whether 1 was stored, so a stored 1 must read
        // as true. The music switch is read as an int and, like the volumes, must come back just
        // as stored.
        Assert.Equal(stored is int i && read is bool ? i == 1 : stored, read);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_new_odd_value_of_the_same_key_is_said_again()
    {
        using var log = new LogCapture();
        Prefs.SetFloat(PlayerSettings.MusicVolumeKey, -3f);
        // Read only for its log line; the value is thrown away.
        _ = PlayerSettings.musicVolume;
        Prefs.SetFloat(PlayerSettings.MusicVolumeKey, 7f);
        Assert.Equal(1f, PlayerSettings.musicVolume);
        // One line for -3 and one for 7: a warning already given for a key must not silence one
        // for a different value.
        Assert.Equal(2, log.Lines.Count(l => l.Message.Contains("musicVolume", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_key_the_game_names_has_a_row_and_every_default_is_in_its_range()
    {
        // Picks out the public string constants by reflection, so a key added to StoredKeys
        // without a table row fails here. A static readonly field is not a literal and would be
        // passed over.
        var names = typeof(StoredKeys).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue());
        Assert.All(names, n => Assert.NotNull(StoredKeyTable.Of(n)));
        // Text rows are left out of the range check; for the others, a default outside its own
        // range would make the fallback itself a refused value.
        Assert.All(StoredKeyTable.All.Where(k => k.type != StoredType.Text), k => Assert.True(k.Allows(k.defaultValue), $"{k.name}'s default is out of its range"));
        // A name listed twice makes the distinct count smaller than the table's length.
        Assert.Equal(StoredKeyTable.All.Length, StoredKeyTable.All.Select(k => k.name).Distinct().Count());
    }
}
