/// <summary>The once-a-day flag of the free drops, with the clock injected.</summary>
public class DailyFlagTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this keeps the clock that was in
    /// place. DayNumbers.Now is static, and without Dispose putting it back the later tests would
    /// run on this frozen time.
    /// </summary>
    readonly Func<DateTime> _clock = DayNumbers.Now;
    /// <summary>
    /// Half an hour before midnight: 29 minutes on is still the same day, 31 is the next.
    /// </summary>
    DateTime _now = new(2024, 3, 9, 23, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field at each call, so a test moves time just by assigning _now.
    /// </summary>
    public DailyFlagTests() => DayNumbers.Now = () => _now;
    public void Dispose() => DayNumbers.Now = _clock;

    /// <summary>
    /// Counts whole days from a midnight, so the number changes at midnight and the time of day is
    /// cut off.
    /// </summary>
    static long Day(DateTime t) => (long)Math.Truncate((t - new DateTime(2020, 12, 12, 0, 0, 0, DateTimeKind.Local)).TotalDays);

    [Fact]
    public void A_claim_lasts_until_the_first_read_on_a_later_day()
    {
        using var g = new RewardsGame();
        var gm = GameManager.instance;
        int raised = 0;
        gm.onAdsNotifiChanged += () => raised++;

        Assert.False(gm.watchedAdsWaterDrop); // first launch: today is stored, not claimed
        Assert.Equal(Day(_now), gm.lastWaterDropAds);
        Assert.Equal(Day(_now).ToString(), Prefs.GetString(StoredKeys.lastWaterDropAds));

        gm.WatchWaterDropAds();
        Assert.Equal(1, raised);
        Assert.Equal(StoredKeys.Unlocked, Prefs.GetInt(StoredKeys.WatchedAdsWaterDrop));
        _now = _now.AddMinutes(29); // 23:59, same day
        Assert.True(gm.watchedAdsWaterDrop);

        _now = _now.AddMinutes(2); // past midnight
        Assert.False(gm.watchedAdsWaterDrop);
        Assert.Equal(Day(_now), gm.lastWaterDropAds);
        Assert.Equal(0, Prefs.GetInt(StoredKeys.WatchedAdsWaterDrop));
        Assert.Equal(1, raised); // the day's reset raises nothing
    }

    [Fact]
    public void A_claim_written_on_a_new_day_before_any_read_is_cleared_by_that_days_first_read()
    {
        using var g = new RewardsGame();
        var gm = GameManager.instance;
        Assert.False(gm.watchedAdsWaterDrop);
        _now = _now.AddDays(1);
        // Setting the flag leaves the stored day alone. The first read then finds a later day,
        // clears the claim and stores today; the second shows that it stays cleared.
        gm.watchedAdsWaterDrop = true; // the stored day is still yesterday
        Assert.False(gm.watchedAdsWaterDrop);
        Assert.False(gm.watchedAdsWaterDrop);
    }

    [Fact]
    public void A_clock_set_back_keeps_the_stored_flag()
    {
        using var g = new RewardsGame();
        var gm = GameManager.instance;
        Assert.False(gm.watchedAdsWaterDrop);
        gm.WatchWaterDropAds();
        // Only a later day resets the flag. Today's number is now three below the stored one, so
        // both the claim and the stored day remain.
        _now = _now.AddDays(-3);
        Assert.True(gm.watchedAdsWaterDrop);
        Assert.Equal(Day(_now.AddDays(3)), gm.lastWaterDropAds);
    }
}
