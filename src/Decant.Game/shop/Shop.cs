using Decant.Engine;
using Decant.Engine.Platform;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using Quorbit.Bridge;

/// <summary>
/// The shop: a tab of tube skins and a tab of backgrounds. Nothing is sold directly: a random
/// unlock spends drops on one locked entry of the open tab, and a rewarded advertisement grants
/// free drops. Unlocked entries can be chosen for the board.
/// </summary>
public class Shop : Singleton<Shop>
{
    public const string TubeMessage = "Congratulations!\n\nYou just have unlocked a new tube";
    public const string BackgroundMessage = "Congratulations!\n\nYou just have unlocked a new background";
    public const int FreeDrops = 200;

    /// <summary>
    /// Copied to currentPrice when the shop is created or the tab is opened; a later change reaches
    /// the label and the payment at the tab's next opening.
    /// </summary>
    public int rndTubePrice = 1000;
    public int rndBGPrice = 2000;
    public Button rndBtn;
    public Button rewardBtn;
    internal Image[] bgImages = Array.Empty<Image>();
    public Text rndText;
    public Text adsText;
    public AdsEffect adsEffect;
    public Decant.Engine.Scenes.GameObject thanksPanel;
    public UnlockItemPanel unlockItemPanel;
    public List<TubeUI> tubeUIs = new();
    public List<BGUI> BGUIs = new();
    public MFunc buyRnd;
    int shopState;
    TubeUI selectedTubeUI;
    BGUI selectedBGUI;
    int currentPrice;

    /// <summary>Shows the selected tube skin in the preview (optional).</summary>
    public Image tubePreview;

    /// <summary>0 while the tube tab is open, 1 while the background tab is.</summary>
    public int openTab => shopState;
    public int price => currentPrice;

    static int balance => DataManager.instance?.waterDrop ?? Prefs.GetCount(StoredKeys.waterDrop);

    protected override void OnCreated()
    {
        // Entry 0 of both lists is unlocked and stored as such, so the default ID 0 read in
        // OnShown names an owned entry. The lists must be filled by now: an empty one is skipped.
        if (tubeUIs.Count > 0) tubeUIs[0].lockUI?.UnLock();
        if (BGUIs.Count > 0) BGUIs[0].lockUI?.UnLock();
        shopState = 0;
        currentPrice = rndTubePrice;
        if (rndText != null) rndText.text = currentPrice.ToString();
        CheckTubeShop();
    }

    protected override void OnShown()
    {
        sort();
        var gp = GamePlay.instance;
        int tubeID = gp != null ? gp.currentTubeID : StoredKeyTable.ReadInt(StoredKeys.CurrentTubeID);
        if (tubeID >= 0 && tubeID < tubeUIs.Count) SelectTube(tubeUIs[tubeID]);
        else if (tubeUIs.Count > 0) Log.Warn($"stored tube skin {tubeID} is not in the shop's list of {tubeUIs.Count}");
        var theme = ThemeManager.instance;
        int bgID = theme != null ? theme.currentBgID : StoredKeyTable.ReadInt(StoredKeys.currentBGID);
        if (bgID >= 0 && bgID < BGUIs.Count) SelectBG(BGUIs[bgID]);
        RefreshOpenTab();
        checkWaterDropAds();
    }

    void RefreshOpenTab()
    {
        if (shopState == 0) CheckTubeShop();
        else CheckBGShop();
    }

    // ---------- tabs ----------

    public void _OpenTubeShop(Toggle tgl)
    {
        // A tab change also reports the toggle that went off; returning here keeps that report
        // from taking the tab back. A null toggle opens the tab outright.
        if (tgl != null && !tgl.isOn) return;
        shopState = 0;
        currentPrice = rndTubePrice;
        if (rndText != null) rndText.text = currentPrice.ToString();
        CheckTubeShop();
    }

    public void _OpenBGShop(Toggle tgl)
    {
        if (tgl != null && !tgl.isOn) return;
        shopState = 1;
        currentPrice = rndBGPrice;
        if (rndText != null) rndText.text = currentPrice.ToString();
        CheckBGShop();
    }

    /// <summary>Refreshes the buttons when the tube tab is open; true when a random tube can be paid for.</summary>
    public bool CheckTubeShop() => CheckTab(tubeUIs, 0, rndTubePrice);

    /// <summary>Refreshes the buttons when the background tab is open; true when a random background can be paid for.</summary>
    public bool CheckBGShop() => CheckTab(BGUIs, 1, rndBGPrice);

    /// <summary>
    /// The answer is for the tab asked about, but the buttons change only while that tab is open,
    /// so NotifiAds can test both from outside. With 1500 drops and locked entries in both lists,
    /// tubes give true (1500 &gt;= 1000) and backgrounds false (1500 &lt; 2000).
    /// </summary>
    bool CheckTab<T>(List<T> entries, int tab, int tabPrice) where T : ShopItemUI
    {
        int lockedCount = 0;
        foreach (var e in entries) if (e.locked) lockedCount++;
        int drops = balance;
        if (shopState == tab)
        {
            rewardBtn?.gameObject.SetActive(lockedCount > 0);
            rndBtn?.gameObject.SetActive(lockedCount > 0);
            if (rndBtn != null) rndBtn.interactable = drops >= currentPrice;
        }
        return lockedCount > 0 && drops >= tabPrice;
    }

    // ---------- buying ----------

    public void _Random()
    {
        if (balance < currentPrice) return;
        // nothing left to unlock: the button is hidden then, but a press queued before that must not pay for nothing
        if (shopState == 0 ? !HasLocked(tubeUIs) : !HasLocked(BGUIs)) return;
        if (DataManager.instance == null || !DataManager.instance.AddWaterDrop(-currentPrice)) return;
        buyRnd?.Invoke();
        if (shopState == 0) randomTube();
        else randomBG();
        RefreshOpenTab();
    }

    public void randomTube()
    {
        var pick = PickLocked(tubeUIs);
        if (pick == null) return;
        pick.lockUI.UnLock();
        sort();
        unlockItemPanel?.Show(TubeMessage, pick.iconSpr);
    }

    public void randomBG()
    {
        var pick = PickLocked(BGUIs);
        if (pick == null) return;
        pick.lockUI.UnLock();
        sort();
        unlockItemPanel?.Show(BackgroundMessage, pick.iconSpr);
    }

    static bool HasLocked<T>(List<T> entries) where T : ShopItemUI
    {
        foreach (var e in entries) if (e.locked) return true;
        return false;
    }

    static T PickLocked<T>(List<T> entries) where T : ShopItemUI
    {
        // Listing the locked entries first makes one draw enough: with entries 1 and 3 of four
        // locked, it is between those two. Null means nothing was locked.
        var lockedOnes = new List<T>();
        foreach (var e in entries) if (e.locked) lockedOnes.Add(e);
        return lockedOnes.Count == 0 ? null : lockedOnes[RandomSource.Current.Range(0, lockedOnes.Count)];
    }

    public void _WatchWaterDropAds()
    {
        var bridge = BridgeController.instance;
        if (bridge == null) return;
        bool started = bridge.ShowRewardedAd(FreeDropsRewarded, null);
        // The free drops count as claimed for today once the player has started their advertisement.
        if (started) GameManager.instance?.WatchWaterDropAds();
        checkWaterDropAds();
    }

    void FreeDropsRewarded()
    {
        BridgeController.instance?.TrackingDataGame("reward_200");
        DataManager.instance?.AddWaterDrop(FreeDrops);
        // The grant can make a random unlock affordable, so the buttons are tested again: 900
        // drops become 1100, enough for a tube at 1000.
        RefreshOpenTab();
        thanksPanel?.SetActive(true);
    }

    public void checkWaterDropAds()
    {
        // Reading the flag also resets it on a later day, so the offer renews itself here.
        bool claimed = GameManager.instance?.watchedAdsWaterDrop ?? false;
        if (adsEffect != null) adsEffect.enabled = !claimed;
        if (adsText != null) adsText.text = claimed ? "CLAIMED" : "FREE";
    }

    // ---------- choosing ----------

    public void SelectTube(TubeUI tubeUI)
    {
        if (tubeUI == null || tubeUI == selectedTubeUI) return;
        selectedTubeUI?.Unselect();
        selectedTubeUI = tubeUI;
        tubeUI.Select();
        if (tubePreview != null) tubePreview.sprite = tubeUI.iconSpr;
        GamePlay.instance?.SelectTube(tubeUIs.IndexOf(tubeUI));
    }

    public void SelectBG(BGUI bgui)
    {
        if (bgui == null || bgui == selectedBGUI) return;
        selectedBGUI?.Unselect();
        selectedBGUI = bgui;
        bgui.Select();
        int id = BGUIs.IndexOf(bgui);
        var theme = ThemeManager.instance;
        var sprites = theme?.bgSprites;
        // Reading sprites[id] makes a picture that is not ready yet, so the range is tested first.
        if (sprites != null && id >= 0 && id < sprites.Length)
            foreach (var img in bgImages) if (img != null) img.sprite = sprites[id];
        theme?.SetBg(id);
    }

    /// <summary>Puts the unlocked entries first on screen, each group in list order.</summary>
    public void sort()
    {
        SortList(tubeUIs);
        SortList(BGUIs);
    }

    static void SortList<T>(List<T> entries) where T : ShopItemUI
    {
        // Walks backwards because each move puts an entry in front of those moved before: with 0
        // and 2 of four unlocked, 2 goes first, then 0, giving 0, 2, 1, 3.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (!entries[i].locked) entries[i].transform.SetAsFirstSibling();
        if (entries.Count > 0) entries[0].transform.parent?.gameObject.GetComponent<UiGrid>()?.Arrange();
    }
}
