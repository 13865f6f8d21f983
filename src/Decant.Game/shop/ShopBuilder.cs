/*
 * Builds the whole shop screen in code and wires it to the Shop component, which then runs it.
 * Build creates the hidden page, puts Shop on it, and fills in its images, entry lists, buttons
 * and popups. Private helpers make one section apiece and either return the parts Shop needs or
 * set them on it directly. An entry's place in its list serves as its ID and as the number in its
 * lock key, so list order is part of the saved data. AddRedDot and Popup are public, for use by
 * other screens too.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the shop to the game scene: a full screen over the board with a preview of the chosen
/// skin on the chosen background, two tabs listing every tube skin and every background, the
/// random-unlock and free-drop buttons, and the unlock and thanks popups.
/// </summary>
public static class ShopBuilder
{
    public const string PanelName = "Shop";
    /// <summary>
    /// Shared by the grid, the entry cards and the selection ring, whose picture is painted from it
    /// at 260 by 350. Changing it resizes all three together, while the insets and badge sizes
    /// inside a card stay fixed.
    /// </summary>
    public static readonly Vector2 CellSize = new(240, 330);
    /// <summary>The largest thumbnail of a background in the lists and the unlock popup, pixels.</summary>
    public const int ThumbWidth = 216, ThumbHeight = 384;

    /// <summary>Key under which the lock of tube skin i is stored.</summary>
    public static string TubeKey(int i) => "shopTube" + i;
    /// <summary>Key under which the lock of background i is stored.</summary>
    public static string BackgroundKey(int i) => "shopBG" + i;

    /// <summary>
    /// The ThemeManager has to be on ctx.game beforehand: without it the background list stays
    /// empty and the default palette colours the tube samples. Dots meant to watch the shop must
    /// also be in the shopDots of the context's ScreenPanels by then, because they are linked once,
    /// at the end.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        // The free-drop button and the red dots reach the manager through GameManager.instance. It
        // is added only if missing, so a game object that already has one does not get a second.
        if (ctx.game.GetComponent<GameManager>() == null) ctx.game.AddComponent<GameManager>();
        var screens = ScreenPanels.Of(ctx);

        var root = LayoutHelpers.CreateStretched(ctx.panels, PanelName);
        // Hidden before anything is attached. Shop.OnCreated and Shop.OnShown read entry lists
        // that are filled further down; run against empty lists, they would neither unlock the
        // first entries nor select the stored ones.
        root.gameObject.SetActive(false);
        // Two fade groups, multiplied: the appearing one fades in from 0 each time the shop is shown,
        // while the closing one is reset to opaque then; sharing one, the reset would undo the fade-in.
        root.gameObject.AddComponent<FadeGroup>();
        var appear = root.gameObject.AddComponent<UIAppear>();
        appear.startValue = new Vector3(0, -120, 0);
        appear.anim = UIAppear.AppearAnim.move;
        appear.ease = Decant.Engine.Tweening.Ease.OutCubic;
        var closing = root.gameObject.AddComponent<FadeGroup>();
        var close = root.gameObject.AddComponent<ClosePanel>();
        close.canvasGroups = new[] { closing };
        // Key handling gets the same close method as the header's close button, so both ways out
        // run the same fade.
        PanelKeys.Scope(root.gameObject, close._close);

        // the chosen background behind everything, darkened so the lists read well over it
        var backdrop = LayoutHelpers.CreatePanel(root, "Backdrop", Color.White);
        backdrop.gameObject.AddComponent<PortraitColumn>();
        var backdropFill = LayoutHelpers.CreatePanel(root, "Backdrop Fill", new Color(20, 26, 56, 255));
        // Created after the backdrop, so it has to be moved to the back or it would cover the
        // picture. It shows beside the portrait column in a wide window, and across the screen
        // when there are no backgrounds.
        backdropFill.transform.SetAsFirstSibling();
        // Takes pointer hits over the full screen, so a press between the controls does not fall
        // through to the board underneath.
        LayoutHelpers.CreatePanel(root, "Shade", new Color(8, 10, 30, 120)).raycastTarget = true;
        // everything else in a portrait column, centred in a wide window
        var page = root;
        root = LayoutHelpers.CreateStretched(page, "Column");
        root.gameObject.AddComponent<PortraitColumn>();

        // Shop sits on the page and not on the column: root now means the column, while page is
        // the object that is shown and hidden. As an ancestor of the entries it is also what
        // ShopItemUI finds when it searches its parents for the shop.
        var shop = page.gameObject.AddComponent<Shop>();
        screens.shop = page.gameObject;

        BuildHeader(root, close);
        var preview = BuildPreview(root, out var tubePreview);
        // Shop.SelectBG writes the chosen sprite into both images, so the large backdrop and the
        // small preview stay in step.
        shop.bgImages = new[] { backdrop, preview };
        shop.tubePreview = tubePreview;

        // The inset of 820 clears what is stacked above: the preview ends at 192 + 420 = 612, the
        // tabs run from 650 to 790, and 30 pixels remain free. Moving either of those means
        // changing this number too.
        var listCard = LayoutHelpers.CreateStretched(root, "List", 40, 400, 40, 820).gameObject.AddComponent<Image>();
        listCard.color = new Color(252, 249, 244, 235);
        listCard.cornerRadius = 50f;
        listCard.shadow = true;
        listCard.shadowColor = new Color(0, 0, 0, 110);
        listCard.shadowSize = 26f;

        var theme = ctx.game.GetComponent<ThemeManager>();
        var skins = SkinLibrary.TubeSkins();
        var backgrounds = theme?.bgSprites ?? BackgroundSprites.Empty;
        // Columns takes half the count, rounded up, and keeps it within 3 to 5. Seven skins give 4
        // columns (rows of 4 and 3), four give 2, raised to 3, and twelve give 6, cut to 5, which
        // makes a third row.
        var tubeGrid = Grid(listCard.transform, "Tubes", Columns(skins.Length));
        var bgGrid = Grid(listCard.transform, "Backgrounds", Columns(backgrounds.Length));
        // The tube tab starts open. This must agree with the tab switched on in BuildTabs and with
        // the shopState of 0 set in Shop.OnCreated.
        bgGrid.gameObject.SetActive(false);

        // The sample for a skin without an icon takes colours 1, 2 and 0, wrapped by the palette's
        // length: two colours give 1, 0, 0. The palette needs at least one colour.
        var palette = theme?.colors ?? ThemeManager.DefaultColors;
        // Index i becomes the skin ID that Shop passes to GamePlay and the number in the lock key:
        // i = 3 is named "Tube 4" and stored under "shopTube3". Inserting or reordering skins
        // would move players' unlocks and stored choice to other skins, so new ones belong at the
        // end.
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            // The icon function runs long after the loop, and a for loop's variable is shared by
            // all its passes. Without this copy every late call would see i at its final value,
            // skins.Length.
            int id = i;
            // painted when the shop first shows it
            Sprite icon() => skin.icon ?? IconArt.TubeSample(id, new[] { palette[1 % palette.Length], palette[2 % palette.Length], palette[0] });
            shop.tubeUIs.Add(Entry<TubeUI>(tubeGrid, "Tube " + (i + 1), icon, TubeKey(i), preserveAspect: true));
        }
        // Tints multiply the picture, so the preview's dark blue has to give way to white once
        // there is a picture. With no backgrounds the preview keeps its blue, and the backdrop, a
        // plain white sheet by then, is made clear so the dark fill behind it shows.
        if (backgrounds.Length > 0) preview.color = Color.White; // the picture shows untinted
        else backdrop.color = Color.Clear;
        for (int i = 0; i < backgrounds.Length; i++)
        {
            // Copied for the thumbnail function, which runs later; the key beside it is built at
            // once and can use i itself.
            int id = i;
            shop.BGUIs.Add(Entry<BGUI>(bgGrid, "Background " + (i + 1), () => backgrounds.Thumbnail(id, ThumbWidth, ThumbHeight), BackgroundKey(i), preserveAspect: true));
        }

        BuildTabs(root, shop, tubeGrid.gameObject, bgGrid.gameObject);
        BuildButtons(root, shop);

        // Both popups hang on the popup layer and not under the page, so closing the shop does not
        // hide them with it.
        shop.unlockItemPanel = BuildUnlockPanel(ctx.popups);
        shop.thanksPanel = BuildThanksPanel(ctx.popups);

        // These dots were made before the shop existed. While its shop is null a dot can light for
        // the free drops alone; NotifiAds also needs the reference in OnShown, where it subscribes
        // to buyRnd.
        foreach (var dot in screens.shopDots) dot.shop = shop;
    }

    /// <summary>A red dot in a corner of a control; lit by every reason unless told otherwise.</summary>
    public static NotifiAds AddRedDot(Transform parent, Vector2 anchor, Vector2 offset, Shop shop = null)
    {
        // Two nested objects, because two conditions hide the dot independently. NotifiAds lives
        // on the holder and switches the inner badge; if it switched its own object, OnHidden
        // would drop its subscriptions and it could not light again by itself. The holder is what
        // _SetActive hides while the dot's tab is open.
        var holder = LayoutHelpers.CreatePlaced(parent, "Red Dot", anchor, new Vector2(56, 56), offset);
        var dot = UiKit.Badge(holder, "Dot", UiKit.Red, LayoutHelpers.Center, 56f);
        dot.gameObject.SetActive(false);
        var n = holder.gameObject.AddComponent<NotifiAds>();
        n.notifiObj = dot.gameObject;
        n.shop = shop;
        return n;
    }

    static void BuildHeader(RectTransform root, ClosePanel close)
    {
        var header = LayoutHelpers.CreatePlaced(root, "Header", LayoutHelpers.Top, new Vector2(1080, 150), new Vector2(0, -24));
        var title = UiKit.Label(header, "Title", "SHOP", UiKit.TitleSize, LayoutHelpers.Center, new Vector2(460, 130));
        title.outlineColor = new Color(20, 24, 60, 200);
        title.outlineWidth = 3f;
        UiKit.IconButton(header, "Close", UiKit.Red, IconArt.Close, LayoutHelpers.Right, 124f, new Vector2(-34, 0), close._close, 0.46f);
        var pill = UiKit.Pill(header, "Balance", LayoutHelpers.Left, new Vector2(270, 96), new Vector2(64, 0));
        // The drop is larger than the pill (118 against 96) and hangs 30 pixels over its left end.
        // With the pill at 64, the drop starts 34 from the edge, matching the close button's
        // margin on the right.
        UiKit.Icon(pill.transform, "Drop", IconArt.Drop, LayoutHelpers.Left, new Vector2(118, 118), new Vector2(-30, 4));
        var amount = UiKit.Label(pill.transform, "Amount", "0", 56f, LayoutHelpers.Right, new Vector2(170, 90), new Vector2(-24, 0), align: TextAnchor.MiddleRight);
        pill.gameObject.AddComponent<WaterDropUI>().waterText = amount;
    }

    /// <summary>A portrait frame showing the chosen background with the chosen tube standing in it.</summary>
    static Image BuildPreview(RectTransform root, out Image tube)
    {
        var frame = LayoutHelpers.CreateImage(root, "Preview", Color.White, LayoutHelpers.Top, new Vector2(236, 420), new Vector2(0, -192), 26f);
        frame.shadow = true;
        frame.shadowColor = new Color(0, 0, 0, 130);
        frame.shadowSize = 22f;
        var picture = LayoutHelpers.CreatePanel(frame.transform, "Background", new Color(40, 50, 90), 10f);
        picture.raycastTarget = false;
        // Has no sprite until Shop.SelectTube copies the chosen entry's picture here through
        // tubePreview.
        tube = UiKit.Icon(frame.transform, "Tube", null, LayoutHelpers.Center, new Vector2(130, 300), new Vector2(0, -10));
        return picture;
    }

    /// <summary>Two rows where they fit: three to five entries a row.</summary>
    static int Columns(int count) => Math.Clamp((count + 1) / 2, 3, 5);

    static RectTransform Grid(Transform card, string name, int columns)
    {
        var rt = LayoutHelpers.CreateStretched(card, name, 20, 20, 20, 20);
        // The grid component must sit on the direct parent of the cells: after reordering them,
        // Shop.SortList looks for it on the first entry's parent to lay them out again.
        var grid = rt.gameObject.AddComponent<UiGrid>();
        grid.columns = columns;
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(36, 30);
        return rt;
    }

    /// <summary>
    /// One entry: a white card with the picture, under it the selection ring (drawn on top, with a
    /// check badge) and the lock (a dark veil with a padlock).
    /// </summary>
    static T Entry<T>(RectTransform grid, string name, Func<Sprite> icon, string objectID, bool preserveAspect) where T : ShopItemUI, new()
    {
        var cell = LayoutHelpers.CreateImage(grid, name, UiKit.Card, LayoutHelpers.Center, CellSize, default, 36f);
        cell.shadow = true;
        cell.shadowColor = new Color(0, 0, 0, 60);
        cell.shadowOffset = new Vector2(0, -6);
        cell.shadowSize = 10f;
        var well = LayoutHelpers.CreatePanel(cell.transform, "Well", UiKit.CardShade, 14f, 26f);
        // The well, icon, veil and ring all ignore pointer hits, leaving the press to the cell's
        // own image, where the Button is.
        well.raycastTarget = false;
        var iconImage = LayoutHelpers.CreatePanel(cell.transform, "Icon", Color.White, 22f);
        iconImage.preserveAspect = preserveAspect;
        iconImage.raycastTarget = false;

        var lockObj = LayoutHelpers.CreatePanel(cell.transform, "Lock", new Color(22, 26, 50, 140), 0, 36f);
        lockObj.raycastTarget = false;
        var lockBadge = UiKit.Badge(lockObj.transform, "Badge", new Color(70, 76, 110), LayoutHelpers.Bottom, 100f, new Vector2(0, 24));
        UiKit.Icon(lockBadge.transform, "Padlock", IconArt.Lock, LayoutHelpers.Center, new Vector2(52, 52));

        var selected = LayoutHelpers.CreateStretched(cell.transform, "Selected", -10, -10, -10, -10).gameObject;
        var ring = selected.AddComponent<Image>();
        // Painted 20 pixels larger than the cell each way, because its holder is stretched 10
        // beyond every edge; the two numbers must change together or the ring is scaled.
        ring.sprite = IconArt.Ring((int)CellSize.X + 20, (int)CellSize.Y + 20, 46f, 12f, UiKit.Green);
        ring.raycastTarget = false;
        var check = UiKit.Badge(selected.transform, "Check", UiKit.Green, LayoutHelpers.TopRight, 72f, new Vector2(8, 8));
        UiKit.Icon(check.transform, "Tick", IconArt.Check, LayoutHelpers.Center, new Vector2(40, 40));
        selected.SetActive(false);

        var entry = cell.gameObject.AddComponent<T>();
        entry.iconSource = icon;
        entry.iconImage = iconImage;
        entry.selectedObj = selected;
        // Placed on the cell and not on the veil it switches, so it stays active after unlocking.
        // Its objectID must be set before it is shown or asked for its state, since that is the
        // key it reads.
        var lockUI = cell.gameObject.AddComponent<LockUI>();
        lockUI.objectID = objectID;
        lockUI.lockObj = lockObj.gameObject;
        // An entry without a lockUI counts as unlocked: it could be chosen freely and the random
        // unlock would pass it over.
        entry.lockUI = lockUI;
        var button = cell.gameObject.AddComponent<Button>();
        button.targetGraphic = cell;
        // The button stays enabled on locked entries; _Click itself turns those presses away and
        // sends the others to Shop.SelectTube or Shop.SelectBG.
        button.onClick.AddListener(entry._Click);
        cell.gameObject.AddComponent<ButtonClick>();
        return entry;
    }

    static void BuildTabs(RectTransform root, Shop shop, GameObject tubeList, GameObject bgList)
    {
        var tabs = LayoutHelpers.CreatePlaced(root, "Tabs", LayoutHelpers.Top, new Vector2(1000, 140), new Vector2(0, -650));
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        // The tabs are 480 wide and centred 252 either side of the middle, which leaves a gap of
        // 24 between them and 8 at each end of the 1000 wide row.
        var tubeTab = Tab(tabs, "Tube Tab", "TUBES", IconArt.PlusTube, -252, group, true);
        var bgTab = Tab(tabs, "Background Tab", "BACKGROUNDS", IconArt.Palette, 252, group, false);

        var tubeDot = AddRedDot(tubeTab.transform, LayoutHelpers.TopRight, new Vector2(8, 8), shop);
        tubeDot.notifiBg = false; tubeDot.notifiAds = false;
        // Set by hand because _SetActive runs only when a toggle changes, and the starting state
        // is set without notifying.
        tubeDot.gameObject.SetActive(false); // its tab starts open
        var bgDot = AddRedDot(bgTab.transform, LayoutHelpers.TopRight, new Vector2(8, 8), shop);
        bgDot.notifiTube = false; bgDot.notifiAds = false;

        // Called for switching off as well as on. Going from tubes to backgrounds, this call hides
        // the tube list and brings its dot's holder back, and _OpenTubeShop returns early because
        // the toggle is off. The other listener then sets the tab and price, so the result does
        // not depend on which runs first.
        tubeTab.onValueChanged.AddListener(on =>
        {
            tubeList.SetActive(on);
            tubeDot._SetActive(tubeTab);
            shop._OpenTubeShop(tubeTab);
        });
        bgTab.onValueChanged.AddListener(on =>
        {
            bgList.SetActive(on);
            bgDot._SetActive(bgTab);
            shop._OpenBGShop(bgTab);
        });
    }

    static Toggle Tab(RectTransform tabs, string name, string caption, Sprite icon, float x, ToggleGroup group, bool on)
    {
        var look = UiKit.ButtonLook(tabs, name, UiKit.Orange, LayoutHelpers.Center, new Vector2(480, 130), new Vector2(x, 0), 44f);
        UiKit.Icon(look.face.transform, "Icon", icon, LayoutHelpers.Left, new Vector2(70, 70), new Vector2(34, 0));
        var label = UiKit.Label(look.face.transform, "Label", caption, UiKit.LabelSize, LayoutHelpers.Right, new Vector2(360, 90), new Vector2(-22, 0));
        var toggle = look.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = look.lip;
        toggle.disabledTint = Color.White;
        toggle.SetIsOnWithoutNotify(on);
        toggle.group = group;
        look.gameObject.AddComponent<ButtonClick>();
        var tab = look.gameObject.AddComponent<TabLook>();
        tab.toggle = toggle;
        tab.look = look;
        tab.label = label;
        tab.onColor = UiKit.Orange;
        tab.offColor = new Color(84, 92, 140);
        return toggle;
    }

    static void BuildButtons(RectTransform root, Shop shop)
    {
        // The offset keeps the button 30 pixels above the banner's height. At 470 wide and 255 off
        // centre, it and the free-drop button stand 40 apart.
        var rnd = UiKit.Button(root, "Random", UiKit.Green, LayoutHelpers.Bottom, new Vector2(470, 190), new Vector2(-255, HudBuilder.BannerHeight + 30), 56f, shop._Random);
        UiKit.Icon(rnd.face.transform, "Dice", IconArt.Dice, LayoutHelpers.Left, new Vector2(104, 104), new Vector2(30, 0));
        UiKit.Label(rnd.face.transform, "Caption", "RANDOM", UiKit.LabelSize, LayoutHelpers.Right, new Vector2(300, 70), new Vector2(-30, 28));
        var price = LayoutHelpers.CreatePlaced(rnd.face.transform, "Price", LayoutHelpers.Right, new Vector2(300, 70), new Vector2(-30, -34));
        UiKit.Icon(price, "Drop", IconArt.Drop, LayoutHelpers.Left, new Vector2(64, 64), new Vector2(40, 2));
        shop.rndText = UiKit.Label(price, "Amount", "1000", UiKit.BodySize, LayoutHelpers.Right, new Vector2(200, 70), new Vector2(-30, 0));
        // Shop.CheckTab hides this button and the reward button once the open tab has nothing
        // locked, and makes this one pressable only while the balance covers the price.
        shop.rndBtn = rnd.button;

        var free = UiKit.Button(root, "Free Drops", UiKit.Purple, LayoutHelpers.Bottom, new Vector2(470, 190), new Vector2(255, HudBuilder.BannerHeight + 30), 56f, shop._WatchWaterDropAds);
        // the wobble turns the advertisement badge: a wide button turned by 20° would cover its neighbour
        var wobble = LayoutHelpers.CreatePlaced(free.face.transform, "Wobble", LayoutHelpers.Left, new Vector2(136, 68), new Vector2(22, 0));
        UiKit.AdBadge(wobble, LayoutHelpers.Center, Vector2.Zero, 68f);
        shop.adsText = UiKit.Label(free.face.transform, "Caption", "FREE", UiKit.LabelSize, LayoutHelpers.Right, new Vector2(290, 70), new Vector2(-30, 28));
        var gift = LayoutHelpers.CreatePlaced(free.face.transform, "Gift", LayoutHelpers.Right, new Vector2(290, 70), new Vector2(-30, -34));
        UiKit.Icon(gift, "Drop", IconArt.Drop, LayoutHelpers.Left, new Vector2(64, 64), new Vector2(40, 2));
        // Built from the constant that FreeDropsRewarded pays out, so the promise and the grant
        // cannot drift apart; the thanks panel does the same.
        UiKit.Label(gift, "Amount", "+" + Shop.FreeDrops, UiKit.BodySize, LayoutHelpers.Right, new Vector2(190, 70), new Vector2(-30, 0));
        shop.rewardBtn = free.button;
        // Shop.checkWaterDropAds enables the effect while the free drops are unclaimed and
        // disables it afterwards, together with the FREE or CLAIMED caption.
        shop.adsEffect = wobble.gameObject.AddComponent<AdsEffect>();
    }

    static UnlockItemPanel BuildUnlockPanel(RectTransform popups)
    {
        var root = Popup(popups, "Unlock Panel", out var card, out var close, new Vector2(860, 1060), "NEW ITEM!", UiKit.Gold);
        var stage = LayoutHelpers.CreatePlaced(card, "Stage", LayoutHelpers.Top, new Vector2(600, 600), new Vector2(0, -110));
        var rays = UiKit.Icon(stage, "Rays", IconArt.Rays, LayoutHelpers.Center, new Vector2(640, 640), default, new Color(255, 214, 90, 200));
        rays.gameObject.AddComponent<RotatingUI>();
        UiKit.Icon(stage, "Glow", IconArt.Glow, LayoutHelpers.Center, new Vector2(420, 420), default, new Color(255, 250, 220, 200));
        var icon = UiKit.Icon(stage, "Icon", null, LayoutHelpers.Center, new Vector2(120, 300));
        // the whole message in one label, each of its lines centred: the cheer, a blank line, what was unlocked
        var content = UiKit.Label(card, "Content", "", UiKit.BodySize, LayoutHelpers.Bottom, new Vector2(760, 200), new Vector2(0, 180), UiKit.Ink, shadow: false);
        var ok = UiKit.Button(card, "OK", UiKit.Green, LayoutHelpers.Bottom, new Vector2(360, 140), new Vector2(0, -50), 50f, close._close);
        UiKit.FillLabel(ok.face.transform, "Label", "GREAT!", UiKit.HeadingSize * 0.85f);

        // Shop.randomTube and Shop.randomBG call Show on this component with the message and the
        // new entry's picture, so the icon and label above start empty.
        var panel = root.gameObject.AddComponent<UnlockItemPanel>();
        GameSounds.current.WhenReady(panel, s => panel.appearClip = s.unlockPanelClip);
        panel.iconImage = icon;
        panel.contentText = content;
        return panel;
    }

    /// <summary>
    /// Returns the bare object because its content is fixed: Shop.FreeDropsRewarded only has to
    /// switch it on.
    /// </summary>
    static GameObject BuildThanksPanel(RectTransform popups)
    {
        var root = Popup(popups, "Thanks Panel", out var card, out var close, new Vector2(820, 760), "THANK YOU!", UiKit.Purple);
        var stage = LayoutHelpers.CreatePlaced(card, "Stage", LayoutHelpers.Top, new Vector2(500, 360), new Vector2(0, -130));
        var rays = UiKit.Icon(stage, "Rays", IconArt.Rays, LayoutHelpers.Center, new Vector2(480, 480), default, new Color(150, 210, 255, 170));
        rays.gameObject.AddComponent<RotatingUI>();
        UiKit.Icon(stage, "Drop", IconArt.Drop, LayoutHelpers.Center, new Vector2(220, 220), new Vector2(-90, 0));
        var amount = UiKit.Label(stage, "Amount", "+" + Shop.FreeDrops, 110f, LayoutHelpers.Center, new Vector2(260, 150), new Vector2(110, 0), UiKit.Blue, shadow: false);
        amount.outlineColor = Color.White;
        amount.outlineWidth = 3f;
        UiKit.Label(card, "Content", "Enjoy your free drops!", UiKit.LabelSize, LayoutHelpers.Bottom, new Vector2(700, 100), new Vector2(0, 140), UiKit.Ink, shadow: false);
        var ok = UiKit.Button(card, "OK", UiKit.Green, LayoutHelpers.Bottom, new Vector2(320, 140), new Vector2(0, -50), 50f, close._close);
        UiKit.FillLabel(ok.face.transform, "Label", "OK", UiKit.HeadingSize);
        var thanks = root.gameObject.AddComponent<ThanksPanel>();
        GameSounds.current.WhenReady(thanks, s => thanks.appearClip = s.thanksPanelClip);
        return root.gameObject;
    }

    /// <summary>A hidden popup: a dimmer and a card that pops in, closed by fading out.</summary>
    public static RectTransform Popup(RectTransform layer, string name, out RectTransform card, out ClosePanel close, Vector2 size, string title, Color headerColor) =>
        Popup(layer, name, out card, out close, size, title, headerColor, out _);

    /// <summary>
    /// Callers put their content on card, connect their buttons to close._close, and add their own
    /// panel component to the returned root, which is the object to activate.
    /// </summary>
    public static RectTransform Popup(RectTransform layer, string name, out RectTransform card, out ClosePanel close, Vector2 size, string title, Color headerColor, out Text titleText)
    {
        var root = LayoutHelpers.CreateStretched(layer, name);
        root.gameObject.SetActive(false);
        var fade = root.gameObject.AddComponent<FadeGroup>();
        close = root.gameObject.AddComponent<ClosePanel>();
        // The group is on the root, so closing fades the dimmer and card together, while the
        // appear effect sits on the card alone and leaves the dimmer still.
        close.canvasGroups = new[] { fade };
        PanelKeys.Scope(root.gameObject, close._close);
        UiKit.Dimmer(root);
        var c = UiKit.CardWithHeader(root, "Card", size, new Vector2(0, 40), title, headerColor, out titleText);
        c.gameObject.AddComponent<UIAppear>();
        card = c.rectTransform;
        return root;
    }
}
