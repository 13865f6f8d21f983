using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the game screen's interface: the top bar (settings, the level caption, the drop balance
/// and the level's tally), the pours against par under it, the tutorial caption, the controls under the board (rewind, restart,
/// extra tube, shop) and the layer the collected drops fly in.
/// </summary>
public static class HudBuilder
{
    public const float BarHeight = 150f;
    /// <summary>The middle of the tutorial caption, canvas units from the top.</summary>
    public const float TutorialCaptionY = -230f;
    public const float ControlSize = 156f;
    /// <summary>Kept free at the bottom for the advertising banner (a 50-point banner on a 360-point-wide phone).</summary>
    public const float BannerHeight = 150f;

    public static void Build(GameSceneContext ctx)
    {
        var gp = ctx.gamePlay;
        var root = LayoutHelpers.CreateStretched(ctx.hud, "Game Screen");
        root.gameObject.SetActive(false); // shown once the game components have started
        Shown(ctx).targets.Add(root.gameObject);

        var settings = BuildTopBar(ctx, root, gp);
        var tutorialKeys = BuildTutorialCaption(root, gp);
        var (rewind, restart, more) = BuildControls(ctx, root, gp);
        BuildDropLayer(ctx, root);
        BoardKeysBuilder.Build(ctx, root, settings, rewind, restart, more);
        var tutorial = root.gameObject.AddComponent<TutorialKeys>();
        tutorial.line = tutorialKeys;
        tutorial.keys = ctx.game.GetComponent<BoardKeys>();
        var layout = root.gameObject.AddComponent<HudLayout>();
        layout.topBar = (RectTransform)root.Find("Top");
        layout.levelText = gp?.levelText;
        layout.controls = (RectTransform)root.Find("Controls");
        PlayStatusBuilder.Build(root, layout);
        SettingsPanelBuilder.Build(ctx);
        DevScreens.AddTo(ctx);
    }

    /// <summary>The game object's list of interface objects to show once the game has started.</summary>
    public static ShowWithGame Shown(GameSceneContext ctx) => ctx.game.GetComponent<ShowWithGame>() ?? ctx.game.AddComponent<ShowWithGame>();

    static Button BuildTopBar(GameSceneContext ctx, RectTransform root, GamePlay gp)
    {
        var top = LayoutHelpers.CreateChild(root, "Top");
        // The anchors span the parent's width, so a width of 0 in sizeDelta means exactly as wide
        // as the parent. With the pivot on the top edge, the bar covers 24 to 174 units below the
        // top.
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(0, BarHeight);
        top.anchoredPosition = new Vector2(0, -24);
        if (gp != null) gp.top = top;

        var settings = UiKit.IconButton(top, "Settings", UiKit.Purple, IconArt.Gear, LayoutHelpers.Left, 132f, new Vector2(34, 0), iconScale: 0.56f);
        var screens = ScreenPanels.Of(ctx);
        // The panel is looked up at the tap, not now, because SettingsPanelBuilder runs only near
        // the end of Build.
        settings.button.onClick.AddListener(() => screens.Open(screens.settings));

        // Shifted 40 units left of centre, since the balance pill takes 270 units on the right and
        // the gear only 132 on the left.
        var level = UiKit.Label(top, "Level", "LEVEL 1", 80f, LayoutHelpers.Center, new Vector2(420, 110), new Vector2(-40, 4));
        level.outlineColor = new Color(20, 24, 60, 200);
        level.outlineWidth = 3f;
        if (gp != null) gp.levelText = level;
        ProgressScreensBuilder.AddTopButtons(ctx, top, level);

        // the balance: a pill with the drop icon sitting on its left end
        var pill = UiKit.Pill(top, "Balance", LayoutHelpers.Right, new Vector2(270, 96), new Vector2(-34, 0));
        var icon = UiKit.Icon(pill.transform, "Drop", IconArt.Drop, LayoutHelpers.Left, new Vector2(118, 118), new Vector2(-30, 4));
        var balance = UiKit.Label(pill.transform, "Amount", "0", 56f, LayoutHelpers.Right, new Vector2(170, 90), new Vector2(-24, 0), align: TextAnchor.MiddleRight);
        var view = pill.gameObject.AddComponent<WaterDropUI>();
        view.waterText = balance;

        // the level's tally hangs under the balance
        var tally = UiKit.Label(pill.transform, "Tally", "", 58f, LayoutHelpers.Bottom, new Vector2(220, 70), new Vector2(10, -70), UiKit.Lighter(UiKit.DropBlue, 0.45f));
        tally.outlineColor = new Color(10, 40, 100, 230);
        tally.outlineWidth = 3f;

        // The tally is WaterDropCollect's to write; without that component it stays the empty text
        // it was built with, while the balance has its own WaterDropUI.
        var wdc = ctx.game.GetComponent<WaterDropCollect>();
        if (wdc != null)
        {
            wdc.icon = icon;
            wdc.text = tally;
        }
        return settings.button;
    }

    static Text BuildTutorialCaption(RectTransform root, GamePlay gp)
    {
        var caption = UiKit.Label(root, "Tutorial", "", 58f, LayoutHelpers.Top, new Vector2(960, 150), new Vector2(0, TutorialCaptionY));
        caption.outlineColor = new Color(20, 24, 60, 200);
        caption.outlineWidth = 3f;
        caption.gameObject.SetActive(false);
        if (gp != null) gp.tutorialText = caption;

        // which key or pad button does it, under the caption, while those are in use
        var keysLine = UiKit.Label(root, "Tutorial Keys", "", 42f, LayoutHelpers.Top, new Vector2(900, 64), new Vector2(0, TutorialCaptionY - 120), UiKit.Lighter(UiKit.Gold, 0.4f));
        keysLine.outlineColor = new Color(20, 24, 60, 200);
        keysLine.outlineWidth = 2.5f;
        keysLine.gameObject.SetActive(false);
        return keysLine;
    }

    static (Button rewind, Button restart, Button more) BuildControls(GameSceneContext ctx, RectTransform root, GamePlay gp)
    {
        var bar = LayoutHelpers.CreateChild(root, "Controls");
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(0, 200); // between the banner and the lower row of tubes
        // The banner's 50 points on a 360-point width are 150 of the layout's 1080 units, so this
        // bar covers 150 to 350 units above the bottom.
        bar.anchoredPosition = new Vector2(0, BannerHeight);

        // A null GamePlay makes the tap do nothing instead of throwing; restart and the extra tube
        // work the same way.
        var rewind = Control(bar, "Rewind", UiKit.Blue, IconArt.Rewind, 0, () => gp?._Rewind());
        var count = UiKit.Badge(rewind.transform, "Count", UiKit.Blue, LayoutHelpers.TopRight, 68f, new Vector2(14, 10));
        var countText = UiKit.FillLabel(count.transform, "Text", "5", 44f);
        // Shares the top right corner with the count badge, so it starts hidden. GamePlay receives
        // this object and the count's text below.
        var rewindAds = UiKit.AdBadge(rewind.transform, LayoutHelpers.TopRight, new Vector2(36, 10), 52f);
        rewindAds.gameObject.SetActive(false);

        // The level-complete panel's next button calls the same method, so a change to
        // _ReplayOrNext affects both.
        var restart = Control(bar, "Restart", UiKit.Purple, IconArt.Restart, 1, () => gp?._ReplayOrNext());

        var more = Control(bar, "MoreTube", UiKit.Green, IconArt.PlusTube, 2, () => gp?._MoreTube());
        var moreAds = UiKit.AdBadge(more.transform, LayoutHelpers.TopRight, new Vector2(36, 10), 52f);

        // Built without a click action because the listener below needs ScreenPanels; it too looks
        // the panel up at the tap.
        var shop = Control(bar, "Shop", UiKit.Orange, IconArt.Bag, 3, null);
        var screens = ScreenPanels.Of(ctx);
        shop.button.onClick.AddListener(() => screens.Open(screens.shop));
        screens.shopDots.Add(ShopBuilder.AddRedDot(shop.transform, LayoutHelpers.TopRight, new Vector2(6, 6)));

        // Has no click action of its own here; the finished control is passed to AddControl.
        PlayerAidsBuilder.AddControl(ctx, Control(bar, "Hint", UiKit.Gold, ProgressIcons.Bulb, 4, null));

        if (gp != null)
        {
            gp.rewindText = countText;
            gp.rewindAdsObj = rewindAds.gameObject;
            gp.moreTubeBtn = more.button;
            gp.moreTubeAdsObj = moreAds.gameObject;
        }
        return (rewind.button, restart.button, more.button);
    }

    /// <summary>
    /// Must equal the number of Control calls above, as it sets the spacing. A slot 5 added without
    /// raising it would be centred at x = 540, on the edge of the 1080-unit width.
    /// </summary>
    public const int ControlCount = 5;

    /// <summary>One round control of the bar under the board; <paramref name="slot"/> 0 … 4 from the left.</summary>
    static GlossyButton Control(RectTransform bar, string name, Color color, Sprite icon, int slot, Action onClick)
    {
        // Divides the width into six equal steps and measures from the centre: slot 0 gives 1080 ×
        // 1 / 6 − 540 = −360, slot 2 gives 0 and slot 4 gives 360. Controls 156 wide at steps of
        // 180 leave 24 between them.
        float x = 1080f * (slot + 1) / (ControlCount + 1f) - 540f;
        return UiKit.IconButton(bar, name, color, icon, LayoutHelpers.Center, ControlSize, new Vector2(x, -6), onClick, 0.56f);
    }

    static void BuildDropLayer(GameSceneContext ctx, RectTransform root)
    {
        var layer = LayoutHelpers.CreateStretched(root, "Flying Drops");
        var template = UiKit.Icon(layer, "Drop", IconArt.Drop, LayoutHelpers.Center, new Vector2(84, 84));
        var drop = template.gameObject.AddComponent<FlyingWaterDrop>();
        // Hidden so that the template itself does not show in the middle of the screen;
        // WaterDropCollect is given its FlyingWaterDrop component.
        template.gameObject.SetActive(false);
        var wdc = ctx.game.GetComponent<WaterDropCollect>();
        if (wdc != null) wdc.templateDrop = drop;
    }
}
