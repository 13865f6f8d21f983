/// <summary>Keeps the once-a-day flag of the free-drop advertisement.</summary>
public class GameManager : Singleton<GameManager>
{
    public MFunc onAdsNotifiChanged;

    /// <summary>Local time since the free-drop epoch (12 December 2020, midnight).</summary>
    public TimeSpan span => DayNumbers.Now() - DayNumbers.WaterDropEpoch;

    /// <summary>The day on which the flag was last reset.</summary>
    public long lastWaterDropAds
    {
        get => Prefs.GetLong(StoredKeys.lastWaterDropAds);
        set => Prefs.SetLong(StoredKeys.lastWaterDropAds, value);
    }

    /// <summary>
    /// Whether today's free drops were claimed. The first read on a later day resets the flag;
    /// a clock set back leaves the stored day ahead, so the stored flag stands.
    /// </summary>
    public bool watchedAdsWaterDrop
    {
        get
        {
            long today = DayNumbers.From(DayNumbers.WaterDropEpoch);
            if (lastWaterDropAds >= today) return Prefs.GetInt(StoredKeys.WatchedAdsWaterDrop, 0) == StoredKeys.Unlocked;
            lastWaterDropAds = today;
            Prefs.SetInt(StoredKeys.WatchedAdsWaterDrop, 0);
            return false;
        }
        set
        {
            Prefs.SetInt(StoredKeys.WatchedAdsWaterDrop, value ? StoredKeys.Unlocked : 0);
            onAdsNotifiChanged?.Invoke();
        }
    }

    public void WatchWaterDropAds() => watchedAdsWaterDrop = true;
}
