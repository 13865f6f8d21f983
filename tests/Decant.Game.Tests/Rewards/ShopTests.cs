/*
 * Drives the shop through a RewardsGame that each test creates and disposes. Balances and unlock
 * flags live in Prefs, so a test writes the state the shop should open with before it calls
 * OpenShop, then presses controls or calls shop methods directly. Results are read back from the
 * entry lists, the balance, the panels and the buttons. Tube skins cost 1000 drops and backgrounds
 * 2000, and the open tab decides which of the two a random unlock buys. The red dot tests use the
 * dots on the main screens and on the shop's tabs.
 */
using Decant.Engine.Ui;

/// <summary>The shop: prices and their gating, random unlocks, the free drops, choosing, sorting and the red dot.</summary>
public class ShopTests
{
    /// <summary>
    /// Writes the unlocked flag for indices 0 to count - keep - 1, so the entries left locked are
    /// the last ones. With count 10 and keep 2, entries 8 and 9 stay locked; keep 0 unlocks the
    /// whole list. The key function selects tubes or backgrounds.
    /// </summary>
    static void UnlockAllBut(int keep, int count, Func<int, string> key)
    {
        for (int i = 0; i < count - keep; i++) Prefs.SetInt(key(i), StoredKeys.Unlocked);
    }

    /// <summary>
    /// Finds a tab's toggle by object name and fails the test with the missing name, where
    /// returning null would surface later as an unrelated exception.
    /// </summary>
    static Toggle Tab(Shop shop, string name)
    {
        foreach (var t in shop.gameObject.GetComponentsInChildren<Toggle>()) if (t.name == name) return t;
        throw new Xunit.Sdk.XunitException("no tab " + name);
    }

    [Fact]
    public void A_fresh_shop_lists_every_skin_and_background_with_only_the_first_of_each_unlocked()
    {
        using var g = new RewardsGame();
        var shop = g.OpenShop();
        Assert.Equal(SkinLibrary.TubeSkins().Length, shop.tubeUIs.Count);
        Assert.Equal(ThemeManager.instance.bgSprites.Length, shop.BGUIs.Count);
        Assert.False(shop.tubeUIs[0].locked);
        Assert.False(shop.BGUIs[0].locked);
        Assert.All(shop.tubeUIs.Skip(1), e => Assert.True(e.locked));
        Assert.All(shop.BGUIs.Skip(1), e => Assert.True(e.locked));
        // The test stored no flag itself, so opening the shop must have recorded the first skin as
        // unlocked.
        Assert.Equal(StoredKeys.Unlocked, Prefs.GetInt(shop.tubeUIs[0].lockUI.objectID));
        // Ids must differ across both lists together: they are the Prefs keys, and a shared one
        // would unlock two entries at once.
        Assert.Equal(shop.tubeUIs.Count + shop.BGUIs.Count, shop.tubeUIs.Select(e => e.lockUI.objectID).Concat(shop.BGUIs.Select(e => e.lockUI.objectID)).Distinct().Count());
        Assert.Equal("1000", shop.rndText.text);
        Tab(shop, "Background Tab").isOn = true;
        Assert.Equal("2000", shop.rndText.text);
        Assert.Equal(1, shop.openTab);
    }

    /// <summary>
    /// The two rows sit on either side of the tube price, so the comparison has to accept a balance
    /// exactly equal to it.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_random_button_is_pressable_only_when_the_balance_reaches_the_price(int drops, bool pressable)
    {
        using var g = new RewardsGame();
        Prefs.SetInt(StoredKeys.waterDrop, drops);
        var shop = g.OpenShop();
        Assert.True(shop.rndBtn.gameObject.activeInHierarchy);
        Assert.Equal(pressable, shop.rndBtn.interactable);
        Assert.Equal(pressable, shop.CheckTubeShop());
        int lockedBefore = shop.tubeUIs.Count(e => e.locked);
        // The method has to check the balance itself, because this call does not go through the
        // button. At 999 nothing changes; at 1000 one skin unlocks and the balance drops to 0.
        shop._Random(); // invoked anyway
        Assert.Equal(pressable ? lockedBefore - 1 : lockedBefore, shop.tubeUIs.Count(e => e.locked));
        Assert.Equal(pressable ? drops - 1000 : drops, g.balance);
    }

    [Fact]
    public void A_random_unlock_picks_one_of_two_locked_tubes_moves_it_forward_and_announces_it()
    {
        using var g = new RewardsGame();
        int n = SkinLibrary.TubeSkins().Length;
        // Leaves only indices n - 2 and n - 1 locked, which are the two candidates the rest of the
        // test looks at.
        UnlockAllBut(2, n, ShopBuilder.TubeKey);
        Prefs.SetInt(StoredKeys.waterDrop, 1500);
        var shop = g.OpenShop();
        int bought = 0;
        shop.buyRnd += () => bought++;

        g.Tap(shop.rndBtn);
        Assert.Equal(500, g.balance);
        Assert.Equal(1, bought);
        // Single fails if both or neither of the two were unlocked. Indexing by n - 2 works
        // because sorting moves the transforms on screen and leaves the tubeUIs list in its own
        // order.
        var picked = shop.tubeUIs.Skip(n - 2).Single(e => !e.locked);
        // Reads the on-screen order from the parent's children, which is what the sort rearranges.
        var order = shop.tubeUIs[0].transform.parent.children.Select(c => c.gameObject.GetComponent<TubeUI>()).ToList();
        Assert.Equal(n - 1, order.IndexOf(picked) + 1); // last of the unlocked group, before the one still locked
        var panel = shop.unlockItemPanel;
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal("Congratulations!\n\nYou just have unlocked a new tube", panel.contentText.text);
        Assert.Same(picked.iconSpr, panel.iconImage.sprite);
        Assert.Equal(picked.iconSpr.rect.Z, panel.iconImage.rectTransform.sizeDelta.X);
        Assert.False(shop.rndBtn.interactable); // 500 left
        Assert.NotSame(picked, shop.tubeUIs[g.gamePlay.currentTubeID]); // not chosen by itself

        // either of the two, with even chances
        var counts = new int[2];
        // Clears both flags before each draw so that there are two candidates again. Calling
        // randomTube directly skips the price check, which the remaining 500 drops would not pass.
        for (int i = 0; i < 200; i++)
        {
            Prefs.SetInt(ShopBuilder.TubeKey(n - 2), 0);
            Prefs.SetInt(ShopBuilder.TubeKey(n - 1), 0);
            shop.randomTube();
            counts[shop.tubeUIs[n - 2].locked ? 1 : 0]++;
        }
        // 200 even draws give 100 on average with a standard deviation of about 7, so a fair pick
        // falls outside 70 to 130 very rarely, while a fixed or heavily skewed pick fails.
        Assert.InRange(counts[0], 70, 130);
    }

    [Fact]
    public void Unlocking_the_last_background_hides_both_buttons_at_once()
    {
        using var g = new RewardsGame();
        int n = ThemeManager.instance.bgSprites.Length;
        // One locked background and exactly its price: the purchase empties the list of things to
        // buy.
        UnlockAllBut(1, n, ShopBuilder.BackgroundKey);
        Prefs.SetInt(StoredKeys.waterDrop, 2000);
        var shop = g.OpenShop();
        g.Tap(Tab(shop, "Background Tab"));
        Assert.True(shop.rndBtn.gameObject.activeSelf);
        g.Tap(shop.rndBtn);
        Assert.Equal("Congratulations!\n\nYou just have unlocked a new background", shop.unlockItemPanel.contentText.text);
        // Both buttons must go while the congratulation panel is still open, without waiting for
        // it to close or for a tab change.
        Assert.False(shop.rndBtn.gameObject.activeSelf);
        Assert.False(shop.rewardBtn.gameObject.activeSelf);
        Assert.False(shop.CheckBGShop());

        // The panel closes over a short time, so the check that it is inactive comes 0.3 s after
        // the press.
        g.Tap((RectTransform)shop.unlockItemPanel.gameObject.Find("Card/OK").transform);
        g.h.Run(0.3f);
        Assert.False(shop.unlockItemPanel.gameObject.activeSelf);
        g.Tap(Tab(shop, "Tube Tab")); // the tube tab still has locked skins
        Assert.True(shop.rndBtn.gameObject.activeSelf);
        Assert.True(shop.rewardBtn.gameObject.activeSelf);
    }

    /// <summary>
    /// Tab 0 is tubes and tab 1 backgrounds. The balance of 5000 covers either price, so only the
    /// lack of a locked entry can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_random_unlock_with_nothing_locked_in_the_tab_is_refused_without_charging(int tab)
    {
        using var g = new RewardsGame();
        if (tab == 0) UnlockAllBut(0, SkinLibrary.TubeSkins().Length, ShopBuilder.TubeKey);
        else UnlockAllBut(0, ThemeManager.instance.bgSprites.Length, ShopBuilder.BackgroundKey);
        Prefs.SetInt(StoredKeys.waterDrop, 5000);
        var shop = g.OpenShop();
        // A random unlock acts on the open tab, so the background case has to switch first;
        // otherwise it would buy one of the locked tubes.
        if (tab == 1) g.Tap(Tab(shop, "Background Tab"));
        int bought = 0;
        shop.buyRnd += () => bought++;

        shop._Random(); // a press that reaches the action although the button is hidden
        Assert.Equal(5000, g.balance);
        Assert.Equal(0, bought);
        Assert.False(shop.unlockItemPanel.gameObject.activeSelf);
    }

    [Fact]
    public void The_free_drops_are_claimed_when_their_advertisement_starts_and_still_granted_after()
    {
        using var g = new RewardsGame();
        var shop = g.OpenShop();
        Assert.Equal("FREE", shop.adsText.text);
        Assert.True(shop.adsEffect.enabled);

        g.Tap(shop.rewardBtn);
        Assert.True(GameManager.instance.watchedAdsWaterDrop); // claimed as soon as the advertisement starts
        Assert.Equal("CLAIMED", shop.adsText.text);
        // The tap only starts the advertisement and sets the claim; the 200 drops arrive once it
        // has been watched.
        g.WatchAd();
        Assert.Equal(200, g.balance);
        Assert.True(GameManager.instance.watchedAdsWaterDrop);
        Assert.Equal("CLAIMED", shop.adsText.text);
        Assert.False(shop.adsEffect.enabled);
        Assert.Equal(0f, shop.adsEffect.transform.localRotation); // stopped upright
        Assert.True(shop.thanksPanel.activeSelf);
        Assert.Contains("reward_200", g.bridge.tracked);

        // Hidden by hand so that finding it active again proves the second grant opened it. The
        // claim does not block that grant: the balance goes from 200 to 400.
        shop.thanksPanel.SetActive(false);
        g.TapAndWatch(shop.rewardBtn);
        Assert.Equal(400, g.balance);
        Assert.True(shop.thanksPanel.activeSelf);
    }

    [Fact]
    public void Choosing_a_skin_rebuilds_the_level_with_it_and_a_background_shows_at_once()
    {
        using var g = new RewardsGame(startLevel: 3);
        UnlockAllBut(0, SkinLibrary.TubeSkins().Length, ShopBuilder.TubeKey);
        var shop = g.OpenShop();
        // Kept for an identity check: pressing the chosen skin must leave the same tube object in
        // place, not an equal rebuilt one.
        var before = g.gamePlay.tubes[0];
        g.gamePlay.tubes[0].GetCurrentStatus();

        g.Tap(shop.tubeUIs[0]); // already chosen: nothing happens
        Assert.Same(before, g.gamePlay.tubes[0]);

        g.Tap(shop.tubeUIs[2]);
        Assert.Equal(2, g.gamePlay.currentTubeID);
        Assert.True(shop.tubeUIs[2].selectedObj.activeSelf);
        Assert.False(shop.tubeUIs[0].selectedObj.activeSelf);
        // Pools are indexed by skin, so a tube taken from pool 2 shows that the level was rebuilt
        // with skin 2.
        Assert.Contains(g.gamePlay.tubes[0], g.gamePlay.tubePools[2].tubes);
        // The level index counts from zero, so startLevel 3 reads as LEVEL 4, and changing the
        // skin must not move the player to another level.
        Assert.Equal("LEVEL 4", g.gamePlay.levelText.text);

        // a locked background ignores the press; an unlocked one is shown
        var theme = ThemeManager.instance;
        g.Tap(Tab(shop, "Background Tab"));
        g.Tap(shop.BGUIs[1]);
        Assert.Equal(0, theme.currentBgID);
        // Unlocks through the entry's own lock, with no purchase, and the next press on the same
        // entry then takes effect.
        shop.BGUIs[1].lockUI.UnLock();
        g.Tap(shop.BGUIs[1]);
        Assert.Equal(1, theme.currentBgID);
        Assert.Same(theme.bgSprites[1], theme.bgSR.sprite);
        Assert.All(shop.bgImages, i => Assert.Same(theme.bgSprites[1], i.sprite));
    }

    [Fact]
    public void Unlocked_entries_come_first_on_screen_each_group_in_list_order()
    {
        using var g = new RewardsGame();
        // Skin 3 is stored before skin 1 to show that the order follows the list and not the
        // sequence of unlocking. Expected on screen: 0, 1, 3, then 2, 4, 5 and so on.
        Prefs.SetInt(ShopBuilder.TubeKey(3), StoredKeys.Unlocked);
        Prefs.SetInt(ShopBuilder.TubeKey(1), StoredKeys.Unlocked);
        var shop = g.OpenShop();
        var order = shop.tubeUIs[0].transform.parent.children.Select(c => shop.tubeUIs.IndexOf(c.gameObject.GetComponent<TubeUI>())).ToArray();
        var expected = new[] { 0, 1, 3 }.Concat(Enumerable.Range(0, shop.tubeUIs.Count).Except(new[] { 0, 1, 3 })).ToArray();
        Assert.Equal(expected, order);
        // the grid is laid out in the new order: skin 3 sits in the third cell, right after skin 1
        var third = ((RectTransform)shop.tubeUIs[3].transform).canvasPosition;
        var second = ((RectTransform)shop.tubeUIs[1].transform).canvasPosition;
        // An equal Y puts both in one row, and the larger X below puts skin 3 to the right.
        Assert.Equal(second.Y, third.Y, 2);
        Assert.True(third.X > second.X);
    }

    /// <summary>
    /// The state text is parsed by the test. A leading "claimed" marks the free drops as taken
    /// ("unclaimed" does not start with it), a number becomes the balance, and "all tubes" unlocks
    /// the skins. With 1000 drops the tube reason lights the dot, but not once no tube is left to
    /// buy.
    /// </summary>
    public static TheoryData<bool, bool, bool, string, bool> DotCases => new()
    {
        // tube, bg, ads reasons; the state; lit
        { false, false, true, "unclaimed", true },
        { false, false, true, "claimed", false },
        { true, false, false, "claimed 999", false },
        { true, false, false, "claimed 1000", true },
        { true, false, false, "claimed 1000 all tubes", false },
        { false, true, false, "claimed 1999", false },
        { false, true, false, "claimed 2000", true },
        { true, true, true, "claimed 0", false },
    };

    [Theory]
    [MemberData(nameof(DotCases))]
    public void The_red_dot_lights_for_the_reasons_it_watches(bool tube, bool bg, bool ads, string state, bool lit)
    {
        using var g = new RewardsGame();
        var dot = g.screens.shopDots[0];
        dot.notifiTube = tube; dot.notifiBg = bg; dot.notifiAds = ads;
        if (state.Contains("all tubes")) UnlockAllBut(0, SkinLibrary.TubeSkins().Length, ShopBuilder.TubeKey);
        if (state.StartsWith("claimed")) GameManager.instance.WatchWaterDropAds();
        // Skips the first word and takes the first that parses as a number: "claimed 1000 all
        // tubes" gives 1000, and a lone "claimed" gives null, which leaves the balance alone.
        var number = state.Split(' ').Skip(1).FirstOrDefault(w => int.TryParse(w, out _));
        Prefs.SetInt(StoredKeys.waterDrop, 0);
        if (number != null) g.data.AddWaterDrop(int.Parse(number)); // a change of balance re-tests the dot
        dot.check();
        Assert.Equal(lit, dot.notifiObj.activeSelf);
    }

    [Fact]
    public void The_red_dot_follows_each_change_and_a_dot_on_the_open_tab_is_hidden()
    {
        using var g = new RewardsGame();
        var dot = g.screens.shopDots[0];
        // The dot is looked at after one frame. From here on the test never calls check itself, so
        // each change must reach the dot through the game's own notifications.
        g.h.Frames(1);
        Assert.True(dot.notifiObj.activeSelf); // the free drops wait
        GameManager.instance.WatchWaterDropAds();
        Assert.False(dot.notifiObj.activeSelf);
        g.data.AddWaterDrop(1000);
        Assert.True(dot.notifiObj.activeSelf);

        var shop = g.OpenShop();
        // Inactive objects have to be included, because the dot on the open tab is switched off
        // and would not be found.
        var tubeDot = Tab(shop, "Tube Tab").GetComponentInChildren<NotifiAds>(includeInactive: true);
        var bgDot = Tab(shop, "Background Tab").GetComponentInChildren<NotifiAds>(includeInactive: true);
        Assert.False(tubeDot.gameObject.activeSelf); // its tab is open
        Assert.True(bgDot.gameObject.activeSelf);
        Assert.False(bgDot.notifiObj.activeSelf); // 1000 is not enough for a background
        g.Tap(Tab(shop, "Background Tab"));
        Assert.True(tubeDot.gameObject.activeSelf);
        Assert.True(tubeDot.notifiObj.activeSelf);
        Assert.False(bgDot.gameObject.activeSelf);

        g.Tap(Tab(shop, "Tube Tab"));
        g.Tap(shop.rndBtn); // spends the 1000
        Assert.False(dot.notifiObj.activeSelf);
    }

    /// <summary>The opacity the shop's title is drawn with in the last frame, 0 when it is not drawn.</summary>
    static int TitleAlpha(RewardsGame g)
    {
        // Takes the strongest alpha among matching draws, so a title drawn more than once in a
        // frame counts by its most opaque copy.
        int alpha = 0;
        foreach (var r in g.h.renderer.LastFrame)
            if (r.Kind == Decant.Engine.Headless.DrawKind.Text && g.h.renderer.TextOf(r) == "SHOP") alpha = Math.Max(alpha, r.Color.A);
        return alpha;
    }

    [Fact]
    public void The_shop_fades_in_each_time_it_opens_and_out_when_it_closes()
    {
        using var g = new RewardsGame();
        // The second round catches a fade that runs only on the first opening, or that starts from
        // the opacity left by the last close.
        for (int opening = 0; opening < 2; opening++)
        {
            g.Tap(g.Control("Shop"));
            Assert.InRange(TitleAlpha(g), 0, 60);
            g.Run(0.1f);
            // The wide range only asks for a fade in progress, neither invisible nor complete, so
            // exact frame timing does not matter.
            Assert.InRange(TitleAlpha(g), 80, 180);
            g.Run(0.3f);
            Assert.Equal(255, TitleAlpha(g));

            var close = (RectTransform)g.screens.shop.Find("Column/Header/Close").transform;
            g.Tap(close);
            g.Run(0.08f);
            Assert.InRange(TitleAlpha(g), 20, 220);
            g.Run(0.3f);
            // The object is deactivated only after the fade-out, which is why the title could
            // still be seen 0.08 s after the tap.
            Assert.False(g.screens.shop.activeSelf);
        }
    }
}
