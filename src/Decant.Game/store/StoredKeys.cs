using Decant.Engine;
using Decant.Engine.Platform;

/// <summary>
/// Every key the game keeps in the persistent store, with its encoding. Names are fixed: existing
/// save files depend on them. Shop items are stored under their own object IDs.
/// </summary>
public static class StoredKeys
{
    public const string currentLevel = "currentLevel";               // int, 0
    public const string waterDrop = "waterDrop";                     // int, 0
    public const string lastWaterDropAds = "lastWaterDropAds";       // text, decimal 64-bit day number
    public const string WatchedAdsWaterDrop = "WatchedAdsWaterDrop"; // int, 2021 = claimed
    public const string CurrentTubeID = "CurrentTubeID";             // int, 0
    public const string currentBGID = "currentBGID";                 // int, 0
    public const string music = "music";                             // int, 0 on, 2020 off
    public const string sfx = "sfx";                                 // int, 0 on, 2020 off
    public const string vibration = "vibration";                     // int, 0 on, 2020 off
    public const string OpenAdsOnAwake = "OpenAdsOnAwake";           // int, 1 = first interstitial may skip spacing
    public const string TimeShowAdDefault = "TimeShowAdDefault";     // float, 45
    public const string IsCheckInternetEnable = "IsCheckInternetEnable"; // int, 1 = guard armed
    public const string Rate = "Rate";                               // int, 1 = review flow started once
    public const string indexVideoOnList = "indexVideoOnList";       // int, 0
    public const string last_check_cross = "last_check_cross";       // text, decimal 64-bit day number
    public const string EnableVideoOnStart = "EnableVideoOnStart";   // int
    public const string EnableVideoOnEndgame = "EnableVideoOnEndgame"; // int
    public const string EnableIconOnMenu = "EnableIconOnMenu";       // int (both icon switches share it)
    public const string EnableBannerOnSetting = "EnableBannerOnSetting"; // int
    public const string EnableBannerOnEndGame = "EnableBannerOnEndGame"; // int
    public const string rate_game = "rate_game";                     // int, 1 = rated
    public const string last_check_rate = "last_check_rate";         // text, decimal 64-bit day number
    public const string boardInPlay = "boardInPlay";                 // text, JSON of the board in play (empty: none)
    public const string pendingDrops = "pendingDrops";               // int, 0: drops of a win stored with it, not yet credited to the balance
    // the desktop's own
    public const string soundInBackground = "soundInBackground";     // int, 1 = sound plays on while the window is away
    public const string windowPlacement = Decant.Engine.Platform.WindowPlacement.StoreKey; // text, "x y width height fullscreen"
    public const string bestPours = "bestPours";                     // int per level: "bestPours" + 0-based level number; 0 = never won
    public const string levelsSolved = "levelsSolved";               // int, 0: distinct levels won
    public const string levelsAtPar = "levelsAtPar";                 // int, 0: distinct levels won in par pours or fewer
    public const string poursMade = "poursMade";                     // int, 0
    public const string rewindsUsed = "rewindsUsed";                 // int, 0
    public const string hintsUsed = "hintsUsed";                     // int, 0
    public const string secondsPlayed = "secondsPlayed";             // int, 0: seconds with a board on screen
    public const string dailyBest = "dailyBest";                     // int per date: "dailyBest" + yyyyMMdd; 0 = not won
    public const string dailyStreak = "dailyStreak";                 // int, 0: daily puzzles won on consecutive days
    public const string dailyLastWon = "dailyLastWon";               // int, 0: day number (days since 1 January 0001) of the last daily win

    /// <summary>Value of an unlocked item or a claimed reward.</summary>
    public const int Unlocked = 2021;
    /// <summary>Value of a switched-off setting.</summary>
    public const int SwitchedOff = 2020;
    public const float DefaultAdSpacing = 45f;
}

/// <summary>Reads and writes the persistent store; every call goes straight to it.</summary>
public static class Prefs
{
    static KeyValueStore Store => KeyValueStore.Current;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    /// <summary>Several whole numbers set in one step (all stored, or none).</summary>
    public static void SetInts(params (string key, int value)[] values) => Store.SetInts(values);

    /// <summary>
    /// A stored count or record (0 when absent), never below 0: a negative one, which only an edited
    /// save holds, is logged once and reads as 0. The range is the key's row in <see cref="StoredKeyTable"/>.
    /// </summary>
    public static int GetCount(string key) => StoredKeyTable.ReadCount(key);

    /// <summary>A 64-bit number kept as decimal text; absent or empty (or unreadable) text reads as 0.</summary>
    public static long GetLong(string key) =>
        long.TryParse(Store.GetString(key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static void SetLong(string key, long value) => Store.SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Whole days from a fixed local date at midnight to a local time, truncated.</summary>
public static class DayNumbers
{
    public static readonly DateTime WaterDropEpoch = new(2020, 12, 12, 0, 0, 0, DateTimeKind.Local);
    public static readonly DateTime CrossPromotionEpoch = new(2021, 8, 1, 0, 0, 0, DateTimeKind.Local);

    static readonly Func<DateTime> LocalNow = () => DateTime.Now;

    // the current game's clock (GameContext)
    sealed class Clock { public Func<DateTime> now = LocalNow; }

    /// <summary>The clock the day numbers read, the current game's; tests replace it.</summary>
    public static Func<DateTime> Now
    {
        get => GameContext.Current.Get<Clock>().now;
        set => GameContext.Current.Get<Clock>().now = value ?? LocalNow;
    }

    public static long From(DateTime epoch) => (long)Math.Truncate((Now() - epoch).TotalDays);
}
