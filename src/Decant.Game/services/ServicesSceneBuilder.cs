using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using QuorbitMobileAds;
using L = Decant.Engine.Ui.LayoutHelpers;

/// <summary>
/// Adds the services' part of the game scene: the connection guard over everything, the
/// promotion's video panels and settings banner, the rating panel with its thank-you, and the
/// review controller; wires the board to the guard and the rating, the level-complete panel to the
/// end-of-level video and the settings panel to the banner.
/// </summary>
public static class ServicesSceneBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var guard = BuildGuard(ctx.guard);
        var promotion = BuildCrossPromotion(ctx.game, ctx.popups);
        // The settings screen raises its open event through a Settings component; give the HUD's
        // panel one if it has none yet.
        var panels = ctx.game.GetComponent<ScreenPanels>();
        if (panels?.settings != null && panels.settings.GetComponent<Settings>() == null) panels.settings.AddComponent<Settings>();
        var settings = new List<Settings>();
        ctx.scene?.FindAll(settings, includeInactive: true);
        foreach (var s in settings) BuildSettingsBanner(s, promotion);
        // The end-of-level video comes with the level-complete panel (from the third level on).
        var finish = new List<FinishPanel>();
        ctx.scene?.FindAll(finish, includeInactive: true);
        foreach (var f in finish) f.openEvt.AddListener(promotion._ShowVideoEndGame);
        var rate = BuildRating(ctx.popups);
        ctx.game.AddComponent<RateController>();
        if (ctx.gamePlay != null)
        {
            ctx.gamePlay.internetRequirement = guard;
            ctx.gamePlay.rateGame = rate;
        }
    }

    // ---------- connection guard ----------

    /// <summary>The guard: armed but not blocking; the block is a dimmed screen with a card and a spinning ring.</summary>
    public static InternetRequirement BuildGuard(Transform layer)
    {
        var root = L.CreateStretched(layer, "InternetRequirement");
        var guard = root.gameObject.AddComponent<InternetRequirement>();

        var block = L.CreateStretched(root, "Block");
        PanelKit.Dim(block, "Backdrop", new Color(6, 10, 22, 205));
        PanelKeys.Scope(block.gameObject); // nothing to press: the block lifts by itself
        var card = PanelKit.Card(block, "Card", new Vector2(820, 720));
        var sign = L.CreateImage(card.transform, "Sign", new Color(232, 86, 80), L.Top, new Vector2(170, 170), new Vector2(0, -70));
        sign.sprite = ServicesArt.NoSignal;
        sign.raycastTarget = false;
        PanelKit.Line(card.transform, "Title", "No internet connection", 275, 60, PanelKit.Ink);
        PanelKit.Line(card.transform, "Body1", "Please check your network.", 372, 40, PanelKit.SoftInk);
        PanelKit.Line(card.transform, "Body2", "The game carries on by itself", 425, 40, PanelKit.SoftInk);
        PanelKit.Line(card.transform, "Body3", "as soon as you are back online.", 478, 40, PanelKit.SoftInk);
        var track = L.CreateImage(card.transform, "RingTrack", new Color(226, 232, 242), L.Bottom, new Vector2(104, 104), new Vector2(0, 64), cornerRadius: 52);
        track.raycastTarget = false;
        var hole = L.CreateImage(track.transform, "Hole", PanelKit.CardColor, L.Center, new Vector2(76, 76), default, cornerRadius: 38);
        hole.raycastTarget = false;
        var ring = PanelKit.Ring(track.transform, "Spinner", 104, L.Center, Vector2.Zero, PanelKit.Accent);
        block.gameObject.SetActive(false);

        guard.blockObj = block.gameObject;
        guard.loadingObj = ring.transform;
        return guard;
    }

    // ---------- cross-promotion ----------

    /// <summary>The promotion's presentation on the game object, and its two video panels (hidden).</summary>
    public static CrossPromotionManager BuildCrossPromotion(GameObject game, Transform layer)
    {
        var manager = game.AddComponent<CrossPromotionManager>();
        manager.videoPlayer = BuildVideoPanel(layer, "PromoVideoStart", manager, manager._PressedCloseVideoMain, out manager.iconMain);
        manager.videoPlayerEndGame = BuildVideoPanel(layer, "PromoVideoEndGame", manager, manager._PressedCloseVideoEndGame, out manager.iconEndGame);
        return manager;
    }

    /// <summary>
    /// A video panel: backdrop, then the card that carries the player (the panel is the player's
    /// parent), a screen with the video and a spinner while it loads, the app icon and the play button.
    /// </summary>
    static VideoPlayer BuildVideoPanel(Transform layer, string name, CrossPromotionManager manager, Action close, out Image icon)
    {
        var panel = L.CreateStretched(layer, name);
        PanelKit.Dim(panel);
        var card = PanelKit.Card(panel, "Card", new Vector2(920, 950));
        var player = card.gameObject.AddComponent<VideoPlayer>();
        PanelKit.Line(card.transform, "Title", "You might also like", 70, 56, PanelKit.Ink);

        var screen = L.CreateImage(card.transform, "Screen", PanelKit.Screen, L.Top, new Vector2(820, 470), new Vector2(0, -170), cornerRadius: 28);
        var waiting = PanelKit.Ring(screen.transform, "Loading", 96, L.Center, Vector2.Zero, new Color(255, 255, 255, 200));
        waiting.gameObject.AddComponent<Spinner>();
        var frame = L.CreatePanel(screen.transform, "Frame", Color.White, inset: 10);
        frame.preserveAspect = true;
        frame.enabled = false;
        var tapVideo = frame.gameObject.AddComponent<Button>();
        tapVideo.pressedScale = 0.98f;
        tapVideo.onClick.AddListener(manager.clickCrossPromotionGame);
        player.targetImage = frame;
        player.loadingIndicator = waiting.gameObject;

        // The icon and the play button share a row, centred whether or not the icon is shown.
        var row = L.CreatePlaced(card.transform, "Row", L.Bottom, new Vector2(820, 200), new Vector2(0, 60));
        row.gameObject.AddComponent<CenteredRow>().spacing = 48f;
        var holder = L.CreateImage(row, "IconHolder", PanelKit.CardColor, L.Left, new Vector2(190, 190), default, cornerRadius: 40);
        holder.shadow = true;
        holder.shadowSize = 18f;
        holder.shadowColor = new Color(20, 30, 60, 45);
        holder.shadowOffset = new Vector2(0, -6);
        icon = L.CreatePanel(holder.transform, "Icon", Color.White, inset: 14);
        icon.preserveAspect = true;
        var tapIcon = holder.gameObject.AddComponent<Button>();
        tapIcon.onClick.AddListener(manager.clickCrossPromotionGame);

        var play = PanelKit.Pill(row, "Play", "PLAY NOW", L.Left, new Vector2(520, 140), default, PanelKit.Go, manager.clickCrossPromotionGame);
        var playIcon = L.CreateImage(play.transform, "PlayIcon", Color.White, L.Left, new Vector2(54, 54), new Vector2(48, 0));
        playIcon.sprite = ServicesArt.Play;
        playIcon.raycastTarget = false;
        var label = play.transform.Find("Text");
        if (label is RectTransform lrt) lrt.Stretch(left: 90, right: 20);
        holder.gameObject.SetActive(false);

        PanelKit.Close(card.transform, close);
        PanelKeys.Scope(panel.gameObject, close);
        panel.gameObject.SetActive(false);
        return player;
    }

    /// <summary>The promotion banner on a settings panel, wired to the panel's open event.</summary>
    public static Image BuildSettingsBanner(Settings settings, CrossPromotionManager manager)
    {
        RectTransform place = settings.bannerPlace;
        if (place == null)
        {
            place = L.CreatePlaced(settings.transform, "PromoBannerPlace", L.Bottom, new Vector2(900, 260), new Vector2(0, 40));
        }
        var banner = L.CreatePanel(place, "PromoBanner", Color.White);
        banner.cornerRadius = 24f;
        banner.preserveAspect = true;
        var tap = banner.gameObject.AddComponent<Button>();
        tap.pressedScale = 0.98f;
        tap.onClick.AddListener(manager.clickCrossPromotionGame);
        banner.gameObject.SetActive(false);
        manager.sprBannerSetting = banner;
        settings.openEvt.AddListener(manager._ShowBannerInSettings);
        return banner;
    }

    // ---------- rating ----------

    /// <summary>The rating panel (hidden): five star toggles and a submit button, and the thank-you card.</summary>
    public static RateGame BuildRating(Transform layer)
    {
        var root = L.CreateStretched(layer, "RateGame");
        var rate = root.gameObject.AddComponent<RateGame>();
        PanelKit.Dim(root);

        var ask = PanelKit.Card(root, "RatePanel", new Vector2(900, 760));
        PanelKit.Line(ask.transform, "Title", "Enjoying the game?", 90, 62, PanelKit.Ink);
        PanelKit.Line(ask.transform, "Body", "Tap a star to rate it.", 180, 42, PanelKit.SoftInk);
        var row = L.CreatePlaced(ask.transform, "Stars", L.Center, new Vector2(800, 150), new Vector2(0, 10));
        var toggles = new Toggle[5];
        for (int i = 0; i < toggles.Length; i++)
        {
            int point = i;
            var rt = L.CreatePlaced(row, "Star" + (i + 1), L.Left, new Vector2(140, 140), new Vector2(i * 165f, 0));
            var unlit = rt.gameObject.AddComponent<Image>();
            unlit.sprite = ServicesArt.StarUnlit;
            var lit = L.CreatePanel(rt, "Lit", Color.White);
            lit.sprite = ServicesArt.StarLit;
            lit.raycastTarget = false;
            var toggle = rt.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = unlit;
            toggle.graphic = lit;
            toggle.SetIsOnWithoutNotify(false);
            toggle.onValueChanged.AddListener(_ => rate._Rate(point));
            toggles[i] = toggle;
        }
        PanelKit.Pill(ask.transform, "Submit", "RATE", L.Bottom, new Vector2(460, 140), new Vector2(0, 80), PanelKit.Accent, rate._Rate);
        PanelKit.Close(ask.transform, rate._close);

        var thanks = PanelKit.Card(root, "ThanksPanel", new Vector2(820, 700));
        var star = L.CreateImage(thanks.transform, "Star", Color.White, L.Top, new Vector2(180, 180), new Vector2(0, -60));
        star.sprite = ServicesArt.StarLit;
        star.raycastTarget = false;
        PanelKit.Line(thanks.transform, "Title", "Thank you!", 285, 64, PanelKit.Ink);
        PanelKit.Line(thanks.transform, "Body", "Your rating helps the game grow.", 370, 40, PanelKit.SoftInk);
        PanelKit.Pill(thanks.transform, "Done", "OK", L.Bottom, new Vector2(360, 130), new Vector2(0, 64), PanelKit.Go, rate._close);
        thanks.gameObject.SetActive(false);

        PanelKeys.Scope(root.gameObject, rate._close);
        rate.toggles = toggles;
        rate.ratePanel = ask.gameObject;
        rate.thanksPanel = thanks.gameObject;
        root.gameObject.SetActive(false);
        return rate;
    }
}
