using Decant.Engine;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// The rating panel: from the fifth won level since the scene opened, and from stored level 6 on,
/// it comes up at most once a day with five stars lit. Four or five stars go on to the store's
/// review; fewer only get the thank-you.
/// </summary>
public class RateGame : Singleton<RateGame>
{
    public const int FirstPromptLevel = 6;
    public const int WinsBeforePrompt = 5;

    public Toggle[] toggles = Array.Empty<Toggle>();
    public GameObject ratePanel;
    public GameObject thanksPanel;
    int _ratePoint;
    public int playCount;

    public bool rated => Prefs.GetInt(StoredKeys.rate_game, 0) == 1;

    /// <summary>Day count of the last prompt.</summary>
    public long lastCheck
    {
        get => Prefs.GetLong(StoredKeys.last_check_rate);
        set => Prefs.SetLong(StoredKeys.last_check_rate, value);
    }

    /// <summary>The chosen rating, 0 (one star) … 4 (five stars); a new value re-lights the stars.</summary>
    public int ratePoint
    {
        get => _ratePoint;
        set
        {
            if (value == _ratePoint) return;
            _ratePoint = value;
            LightStars();
        }
    }

    protected override void OnShown()
    {
        if (rated) gameObject.SetActive(false);
    }

    /// <summary>Called on every won level.</summary>
    public void UpdatePlayCount()
    {
        playCount++;
        int level = DataManager.instance?.currentLevel ?? Prefs.GetInt(StoredKeys.currentLevel);
        long today = DayNumbers.From(DayNumbers.CrossPromotionEpoch);
        if (level < FirstPromptLevel || playCount < WinsBeforePrompt || rated || lastCheck >= today) return;
        lastCheck = today;
        ratePanel?.SetActive(true);
        thanksPanel?.SetActive(false);
        gameObject.SetActive(true);
        ratePoint = 4;
    }

    /// <summary>A star's action: each passes its 0-based position.</summary>
    public void _Rate(int point)
    {
        ratePoint = point;
        // A click flips the clicked toggle itself; the stars must end up showing the rating even
        // when the rating did not change.
        LightStars();
    }

    /// <summary>The submit button's action.</summary>
    public void _Rate()
    {
        if (ratePoint <= 2) { thankYou(); return; }
        Log.Info("open store link");
        var bridge = BridgeController.instance;
        if (bridge == null)
        {
            Log.Warn("Rating: no service bridge; only the thank-you");
            thankYou();
            return;
        }
        bridge.RateGame(thankYou);
    }

    public void thankYou()
    {
        ratePanel?.SetActive(false);
        thanksPanel?.SetActive(true);
    }

    /// <summary>Closes the panel (its close and done buttons).</summary>
    public void _close() => gameObject.SetActive(false);

    void LightStars()
    {
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i] != null) toggles[i].SetIsOnWithoutNotify(i <= _ratePoint);
    }
}
