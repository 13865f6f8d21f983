using System.Globalization;
using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>How a stored value is kept: a whole number, a decimal number, or text.</summary>
public enum StoredType { Int, Float, Text }

/// <summary>What a read does with a stored number outside its range: clamp it into the range, or use the default.</summary>
public enum OutOfRange { Clamp, Default }

/// <summary>
/// One key of the store: its type, its default, the range of sensible values and what a value
/// outside it reads as. <paramref name="values"/>, where given, lists the only values meant (a switch).
/// <paramref name="prefix"/>: the name starts a family of keys ("bestPours" + level).
/// </summary>
public sealed record StoredKey(string name, StoredType type, double defaultValue, double min, double max, OutOfRange outside,
    string meaning, int[] values = null, bool prefix = false)
{
    public bool Allows(double v) => !double.IsNaN(v) && v >= min && v <= max && (values == null || Array.IndexOf(values, (int)v) >= 0);
}

/// <summary>
/// Every key the game keeps in the store, with its type, default and range, beside the names in
/// <see cref="StoredKeys"/>. The readers here read through it: a stored value of another type, out of
/// its range or not a number (an edited or foreign save) gets a log line, once for each key and value,
/// and reads as the row says, as a refused remote value does.
/// </summary>
public static class StoredKeyTable
{
    const double IntMax = int.MaxValue;
    static readonly int[] Flag = { 0, 1 };

    public static readonly StoredKey[] All =
    {
        new(StoredKeys.currentLevel, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "the level in play, 0-based; the catalogue's size when all are solved"),
        new(StoredKeys.waterDrop, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "the drop balance"),
        new(StoredKeys.lastWaterDropAds, StoredType.Text, 0, long.MinValue, long.MaxValue, OutOfRange.Default, "day number of the free drops, as decimal text"),
        new(StoredKeys.WatchedAdsWaterDrop, StoredType.Int, 0, 0, StoredKeys.Unlocked, OutOfRange.Default, "2021: today's free drops claimed", new[] { 0, StoredKeys.Unlocked }),
        new(StoredKeys.CurrentTubeID, StoredType.Int, 0, 0, TubeSkins.Designs.Length - 1, OutOfRange.Default, "the tube skin in use, shop order"),
        new(StoredKeys.currentBGID, StoredType.Int, 0, 0, Backgrounds.Designs.Length - 1, OutOfRange.Default, "the background in use, shop order"),
        new(StoredKeys.music, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "0 on, anything else off (2020 when switched off)"),
        new(StoredKeys.sfx, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "0 on, anything else off (2020 when switched off)"),
        new(StoredKeys.vibration, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "0 on, anything else off (2020 when switched off)"),
        new(PlayerSettings.MusicVolumeKey, StoredType.Float, 1, 0, 1, OutOfRange.Clamp, "music volume"),
        new(PlayerSettings.SfxVolumeKey, StoredType.Float, 1, 0, 1, OutOfRange.Clamp, "effects volume"),
        new(PlayerSettings.ColourSymbolsKey, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: symbols on the water", Flag),
        new(PlayerSettings.ReducedMotionKey, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: reduced motion", Flag),
        new(PlayerSettings.FastPoursKey, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: fast pours", Flag),
        new(StoredKeys.soundInBackground, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: sound plays on while the window is away", Flag),
        new(StoredKeys.OpenAdsOnAwake, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: the first interstitial may skip the spacing", Flag),
        // the same range as the remote configuration's spacing
        new(StoredKeys.TimeShowAdDefault, StoredType.Float, StoredKeys.DefaultAdSpacing,
            QuorbitMobileAds.FileData.Ranges[nameof(QuorbitMobileAds.FileData.timeIntersitialDefault)].min,
            QuorbitMobileAds.FileData.Ranges[nameof(QuorbitMobileAds.FileData.timeIntersitialDefault)].max, OutOfRange.Default, "seconds between interstitials"),
        new(StoredKeys.IsCheckInternetEnable, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: the connection guard is armed", Flag),
        new(StoredKeys.Rate, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: the review flow was started once", Flag),
        new(StoredKeys.indexVideoOnList, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "the promotion video shown next"),
        new(StoredKeys.last_check_cross, StoredType.Text, 0, long.MinValue, long.MaxValue, OutOfRange.Default, "day number of the last promotion check, as decimal text"),
        new(StoredKeys.EnableVideoOnStart, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "the configuration's switch"),
        new(StoredKeys.EnableVideoOnEndgame, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "the configuration's switch"),
        new(StoredKeys.EnableIconOnMenu, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "the configuration's switch"),
        new(StoredKeys.EnableBannerOnSetting, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "the configuration's switch"),
        new(StoredKeys.EnableBannerOnEndGame, StoredType.Int, 0, int.MinValue, IntMax, OutOfRange.Default, "the configuration's switch"),
        new(StoredKeys.rate_game, StoredType.Int, 0, 0, 1, OutOfRange.Default, "1: rated", Flag),
        new(StoredKeys.last_check_rate, StoredType.Text, 0, long.MinValue, long.MaxValue, OutOfRange.Default, "day number of the last rating prompt, as decimal text"),
        new(StoredKeys.boardInPlay, StoredType.Text, 0, 0, 0, OutOfRange.Default, "the board in play as JSON; empty: none"),
        new(StoredKeys.pendingDrops, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "drops of a win stored with it, credited when its panel opens or at the next start"),
        new(StoredKeys.windowPlacement, StoredType.Text, 0, 0, 0, OutOfRange.Default, "the window: x y width height fullscreen"),
        new(StoredKeys.bestPours, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "best pours of a level won; 0 never won", prefix: true),
        new(StoredKeys.levelsSolved, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "distinct levels won"),
        new(StoredKeys.levelsAtPar, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "distinct levels won in par or fewer"),
        new(StoredKeys.poursMade, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "pours made"),
        new(StoredKeys.rewindsUsed, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "rewinds used"),
        new(StoredKeys.hintsUsed, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "hints used"),
        new(StoredKeys.secondsPlayed, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "seconds with a board on screen"),
        new(StoredKeys.dailyBest, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "best pours of a daily puzzle won; 0 not won", prefix: true),
        new(StoredKeys.dailyStreak, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "daily puzzles won on consecutive days"),
        new(StoredKeys.dailyLastWon, StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "day number of the last daily win"),
    };

    static readonly Dictionary<string, StoredKey> ByName = All.Where(k => !k.prefix).ToDictionary(k => k.name, StringComparer.Ordinal);
    static readonly StoredKey[] Prefixes = All.Where(k => k.prefix).ToArray();

    /// <summary>The row of a key (a family's row for "bestPours12"), or null for a key the table does not know (a shop item's ID).</summary>
    public static StoredKey Of(string name)
    {
        if (ByName.TryGetValue(name, out var key)) return key;
        foreach (var p in Prefixes) if (name.StartsWith(p.name, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>A whole number as its row says: absent reads as the default, out of range as the row's rule, with a log line.</summary>
    public static int ReadInt(string name)
    {
        var key = Row(name, StoredType.Int);
        int v = Prefs.GetInt(name, (int)key.defaultValue);
        return key.Allows(v) ? v : (int)Refused(key, name, v);
    }

    /// <summary>A count or record: as its row says, or, for a key the table does not know, as any count (0 … int.MaxValue, 0 by default).</summary>
    public static int ReadCount(string name)
    {
        var key = Of(name);
        if (key == null || key.type != StoredType.Int) key = AnyCount with { name = name };
        int v = Prefs.GetInt(name, (int)key.defaultValue);
        return key.Allows(v) ? v : (int)Refused(key, name, v);
    }

    static readonly StoredKey AnyCount = new("", StoredType.Int, 0, 0, IntMax, OutOfRange.Default, "a count is never negative");

    /// <summary>A decimal number as its row says; NaN reads as the default, ±infinity and other values out of range as the row's rule.</summary>
    public static float ReadFloat(string name)
    {
        var key = Row(name, StoredType.Float);
        float v = Prefs.GetFloat(name, (float)key.defaultValue);
        return key.Allows(v) ? v : (float)Refused(key, name, v);
    }

    /// <summary>Reads every number the store holds through its row, so each odd one is said now.</summary>
    public static void CheckAll()
    {
        foreach (var key in All)
        {
            if (key.prefix || !Prefs.HasKey(key.name)) continue;
            if (key.type == StoredType.Int) ReadInt(key.name);
            else if (key.type == StoredType.Float) ReadFloat(key.name);
        }
    }

    static StoredKey Row(string name, StoredType type)
    {
        var key = Of(name) ?? throw new ArgumentException($"{name} is not a stored key of the table", nameof(name));
        if (key.type != type) throw new ArgumentException($"{name} is stored as {key.type}, not read as {type}", nameof(name));
        return key;
    }

    // what each store has been told about, so a save's odd value is said once, not at every read
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<KeyValueStore, Dictionary<string, double>> Warned = new();

    /// <summary>What an unmeant value reads as; said once for each key and value of a store.</summary>
    static double Refused(StoredKey key, string name, double v)
    {
        double used = key.outside == OutOfRange.Clamp && !double.IsNaN(v) ? Math.Clamp(v, key.min, key.max) : key.defaultValue;
        var warned = Warned.GetValue(KeyValueStore.Current, _ => new Dictionary<string, double>(StringComparer.Ordinal));
        lock (warned)
        {
            if (warned.TryGetValue(name, out var said) && said.Equals(v)) return used;
            warned[name] = v;
        }
        string range = key.values != null ? "one of " + string.Join(", ", key.values) : $"{Text(key, key.min)} to {Text(key, key.max)}";
        string how = double.IsNaN(v) ? "not a number" : $"outside {range}";
        string what = key.outside == OutOfRange.Clamp && !double.IsNaN(v) ? Text(key, used) : $"the default {Text(key, used)}";
        Log.Warn($"the stored {name} {Text(key, v)} is {how} ({key.meaning}); {what} is used");
        return used;
    }

    // a float as a float writes it ("1E+30", not its double's digits)
    static string Text(StoredKey key, double v) =>
        key.type == StoredType.Float ? ((float)v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}
