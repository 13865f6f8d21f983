/*
 * Builds three popups and files their root objects in a ProgressPanels component on the game
 * object. The click handlers hold that component, not a panel, and read its fields when pressed,
 * so the top buttons can be made before the popups exist. Each popup follows one pattern:
 * ShopBuilder.Popup returns a root plus its card and close component, widgets are laid out on the
 * card, and those that change later are written into the LevelSelect, StatsPanel or DailyPanel
 * added to the root. Positions are fixed offsets from an edge of the card, with negative y going
 * down.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the screens of the player's progress: the level select, the statistics and the daily
/// puzzle, with their two buttons in the top bar (level select, daily puzzle; the statistics open
/// from the level select).
/// </summary>
public static class ProgressScreensBuilder
{
    public const string LevelSelectName = "Level Select", StatsName = "Statistics", DailyName = "Daily Puzzle";
    public const float TopButtonSize = 112f;

    /// <summary>The two buttons beside the settings button; the level caption moves right to make room.</summary>
    public static void AddTopButtons(GameSceneContext ctx, RectTransform top, Text levelCaption)
    {
        // The handlers below capture this component, so panels.levels and panels.daily are looked
        // up at the click; passing their present values instead would freeze in null whenever
        // Build has not run yet.
        var panels = ProgressPanels.Of(ctx);
        // The two buttons are 126 units apart (180 and 306), which leaves a gap of 14 at a size of
        // 112; a change of TopButtonSize has to move the second offset too.
        UiKit.IconButton(top, "Levels", UiKit.Teal, ProgressIcons.Grid, LayoutHelpers.Left, TopButtonSize, new Vector2(180, 0), () => panels.Open(panels.levels), 0.5f);
        UiKit.IconButton(top, "Daily", UiKit.Pink, ProgressIcons.Calendar, LayoutHelpers.Left, TopButtonSize, new Vector2(306, 0), () => panels.Open(panels.daily), 0.54f);
        var rt = levelCaption.rectTransform;
        // Only the width and the x offset are replaced; height and y stay as the caption's builder
        // set them.
        rt.sizeDelta = new Vector2(300, rt.sizeDelta.Y);
        rt.anchoredPosition = new Vector2(50, rt.anchoredPosition.Y);
        // between the buttons and the balance: "Loading The Levels" and the four-digit levels shrink to fit
        levelCaption.bestFit = true;
        levelCaption.minFontSize = 36f;
    }

    /// <summary>
    /// Meant to run once per scene: the panels component is reused if present, but each call adds
    /// another DailyPuzzle and another set of popups.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        var panels = ProgressPanels.Of(ctx);
        ctx.game.AddComponent<DailyPuzzle>();
        // The level select needs the panels object because its statistics button opens
        // panels.stats, which is assigned only after this call returns.
        panels.levels = BuildLevelSelect(ctx, panels);
        panels.stats = BuildStats(ctx);
        panels.daily = BuildDaily(ctx);
    }

    static GameObject BuildLevelSelect(GameSceneContext ctx, ProgressPanels panels)
    {
        var root = ShopBuilder.Popup(ctx.panels, LevelSelectName, out var card, out var close, new Vector2(940, 1320), "LEVELS", UiKit.Teal);
        UiKit.CloseButton(card, close._close);
        // Opening the statistics leaves the level select active beneath, so closing them leads
        // back to it.
        UiKit.IconButton(card, "Stats", UiKit.Purple, ProgressIcons.Chart, LayoutHelpers.TopLeft, 110f, new Vector2(-20, 50), () => panels.Open(panels.stats), 0.5f);
        var select = root.gameObject.AddComponent<LevelSelect>();
        select.close = close;
        select.scope = PanelKeys.Scope(root.gameObject);
        UiKit.Label(card, "Legend", "BEST / PAR", UiKit.SmallSize, LayoutHelpers.Top, new Vector2(300, 56), new Vector2(-150, -112), UiKit.InkSoft, shadow: false);
        UiKit.Icon(card, "Legend peak", IconArt.Peak, LayoutHelpers.Top, new Vector2(46, 46), new Vector2(40, -117), UiKit.Purple);
        UiKit.Label(card, "Legend signature", "PEAK LEVEL", UiKit.SmallSize, LayoutHelpers.Top, new Vector2(260, 56), new Vector2(190, -112), UiKit.InkSoft, shadow: false);

        // Four columns at a step of 190 (172 + 18), centred on the card: x is -285, -95, 95 and
        // 285. Slot 5 is column 1 of row 1, so x = -95 and y = -190 - 190 = -380.
        const float cell = 172f, gap = 18f;
        select.tiles = new LevelSelect.Tile[LevelSelect.PerPage];
        for (int i = 0; i < LevelSelect.PerPage; i++)
        {
            // A copy per pass: the loop variable is shared by all the lambdas, so without it each
            // tile would call Play with PerPage, the value left when the loop ends.
            int slot = i;
            float x = (i % 4 - 1.5f) * (cell + gap), y = -190 - (i / 4) * (cell + gap);
            // The object's name counts from 1, but Play receives the zero-based slot, the same
            // index the tile has in select.tiles.
            var look = UiKit.Button(card, "Level " + (i + 1), UiKit.Green, LayoutHelpers.Top, new Vector2(cell, cell), new Vector2(x, y), 40f, () => select.Play(slot));
            var face = look.face.transform;
            // Number, detail and lock are children of the button's face; star and peak hang on the
            // button itself, with offsets that push them 14 units above its top edge and out past
            // the side.
            var tile = new LevelSelect.Tile
            {
                button = look.button,
                look = look,
                number = UiKit.Label(face, "Number", "", 68f, LayoutHelpers.Top, new Vector2(132, 86), new Vector2(0, -18)), // four digits shrink clear of the edges
                detail = UiKit.Label(face, "Detail", "", 36f, LayoutHelpers.Bottom, new Vector2(150, 50), new Vector2(0, 16)),
                lockIcon = UiKit.Icon(face, "Lock", IconArt.Lock, LayoutHelpers.Center, new Vector2(70, 70)),
                star = UiKit.Icon(look.transform, "Star", Icons.star, LayoutHelpers.TopRight, new Vector2(60, 60), new Vector2(14, 14), UiKit.Gold),
                peak = UiKit.Icon(look.transform, "Signature", IconArt.Peak, LayoutHelpers.TopLeft, new Vector2(58, 58), new Vector2(-12, 14), UiKit.Purple),
            };
            tile.number.outlineColor = new Color(0, 0, 0, 60);
            select.tiles[i] = tile;
        }

        var prev = UiKit.IconButton(card, "Previous", UiKit.Blue, IconArt.Next, LayoutHelpers.Bottom, 120f, new Vector2(-260, 40), select._Previous, 0.5f);
        // Relies on the icon being the second child of the face; if UiKit.IconButton orders its
        // children otherwise, this flips the wrong one.
        prev.face.transform.GetChild(1).localScale = new Vector2(-1, 1); // the icon, mirrored to point back
        var next = UiKit.IconButton(card, "Next", UiKit.Blue, IconArt.Next, LayoutHelpers.Bottom, 120f, new Vector2(260, 40), select._Next, 0.5f);
        select.previous = prev.button;
        select.next = next.button;
        // At ±388 and 96 wide, these clear the 120-wide arrows at ±260 by 20 units.
        select.back10 = Jump(card, "Back 10", "«", -388, select._Back10);
        select.forward10 = Jump(card, "Forward 10", "»", 388, select._Forward10);
        select.pageText = UiKit.Label(card, "Page", "", UiKit.BodySize, LayoutHelpers.Bottom, new Vector2(360, 90), new Vector2(0, 56), UiKit.Ink, shadow: false);
        return root.gameObject;
    }

    /// <summary>A smaller round button beside the page arrows that skips ten pages.</summary>
    static Button Jump(RectTransform card, string name, string mark, float x, Action onClick)
    {
        // The bottom offset of 52 puts the centre at 52 + 48 = 100, level with the larger arrows
        // at 40 + 60.
        var b = UiKit.Button(card, name, UiKit.Teal, LayoutHelpers.Bottom, new Vector2(96, 96), new Vector2(x, 52), 48f, onClick);
        UiKit.FillLabel(b.face.transform, "Mark", mark, 72f);
        return b.button;
    }

    /// <summary>
    /// Goes under ctx.popups, not ctx.panels where the level select that opens it sits. Seven rows
    /// end 130 + 6 × 140 + 124 = 1094 units down a card of 1150, so an eighth row needs a taller
    /// card.
    /// </summary>
    static GameObject BuildStats(GameSceneContext ctx)
    {
        var root = ShopBuilder.Popup(ctx.popups, StatsName, out var card, out var close, new Vector2(860, 1150), "STATISTICS", UiKit.Purple);
        UiKit.CloseButton(card, close._close);
        var stats = root.gameObject.AddComponent<StatsPanel>();
        stats.solved = Row(card, 0, "LEVELS SOLVED", IconArt.Check, UiKit.Green);
        stats.atPar = Row(card, 1, "LEVELS AT PAR", Icons.star, UiKit.Orange);
        stats.pours = Row(card, 2, "POURS", IconArt.Pour, UiKit.Blue);
        stats.rewinds = Row(card, 3, "REWINDS", IconArt.Rewind, UiKit.Teal);
        stats.hints = Row(card, 4, "HINTS", ProgressIcons.Bulb, UiKit.Gold);
        stats.timePlayed = Row(card, 5, "TIME PLAYED", ProgressIcons.Chart, UiKit.Purple);
        stats.streak = Row(card, 6, "DAILY STREAK", ProgressIcons.Flame, UiKit.Pink);
        return root.gameObject;
    }

    /// <summary>One line of a card in the settings panel's style: a badge, a caption, a value on the right.</summary>
    static Text Row(RectTransform card, int index, string caption, Sprite icon, Color color)
    {
        // Rows are 124 high at a step of 140, leaving 16 between them; the caption doubles as the
        // row object's name.
        var row = LayoutHelpers.CreateImage(card, caption, UiKit.CardShade, LayoutHelpers.Top, new Vector2(740, 124), new Vector2(0, -130 - index * 140), 40f);
        row.raycastTarget = false;
        var badge = UiKit.Badge(row.transform, "Icon", color, LayoutHelpers.Left, 96f, new Vector2(18, 0));
        UiKit.Icon(badge.transform, "Glyph", icon, LayoutHelpers.Center, new Vector2(54, 54));
        UiKit.Label(row.transform, "Caption", caption, UiKit.LabelSize, LayoutHelpers.Left, new Vector2(380, 80), new Vector2(134, 0), UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        // Only the value text is returned, for StatsPanel to hold; it reads "0" until something
        // writes to it.
        return UiKit.Label(row.transform, "Value", "0", UiKit.BodySize, LayoutHelpers.Right, new Vector2(220, 80), new Vector2(-30, 0), UiKit.Ink, TextAnchor.MiddleRight, shadow: false);
    }

    /// <summary>
    /// The streak box ends 450 units down, the status line spans 500 to 570, and the play button
    /// starts at 900 - 70 - 170 = 660; keep these clear of each other when resizing anything.
    /// </summary>
    static GameObject BuildDaily(GameSceneContext ctx)
    {
        var root = ShopBuilder.Popup(ctx.panels, DailyName, out var card, out var close, new Vector2(860, 900), "DAILY PUZZLE", UiKit.Pink);
        UiKit.CloseButton(card, close._close);
        var daily = root.gameObject.AddComponent<DailyPanel>();
        daily.close = close;
        daily.dateText = UiKit.Label(card, "Date", "", UiKit.HeadingSize, LayoutHelpers.Top, new Vector2(760, 90), new Vector2(0, -130), UiKit.Ink, shadow: false);

        var streak = LayoutHelpers.CreateImage(card, "Streak", UiKit.CardShade, LayoutHelpers.Top, new Vector2(560, 200), new Vector2(0, -250), 48f);
        streak.raycastTarget = false;
        var badge = UiKit.Badge(streak.transform, "Flame", UiKit.Orange, LayoutHelpers.Left, 140f, new Vector2(26, 0));
        UiKit.Icon(badge.transform, "Glyph", ProgressIcons.Flame, LayoutHelpers.Center, new Vector2(82, 82));
        UiKit.Label(streak.transform, "Caption", "STREAK", UiKit.SmallSize, LayoutHelpers.Top, new Vector2(340, 60), new Vector2(90, -28), UiKit.InkSoft, shadow: false);
        daily.streakText = UiKit.Label(streak.transform, "Days", "0 DAYS", UiKit.TitleSize, LayoutHelpers.Bottom, new Vector2(340, 110), new Vector2(90, 20), UiKit.Orange, shadow: false);

        daily.statusText = UiKit.Label(card, "Status", "", UiKit.LabelSize, LayoutHelpers.Top, new Vector2(760, 70), new Vector2(0, -500), UiKit.InkSoft, shadow: false);
        var play = UiKit.Button(card, "Play", UiKit.Green, LayoutHelpers.Bottom, new Vector2(420, 170), new Vector2(0, 70), onClick: daily._Play);
        UiKit.Icon(play.face.transform, "Icon", IconArt.Play, LayoutHelpers.Left, new Vector2(80, 80), new Vector2(44, 0));
        daily.playText = UiKit.Label(play.face.transform, "Label", "PLAY", UiKit.HeadingSize, LayoutHelpers.Right, new Vector2(260, 100), new Vector2(-30, 0));
        daily.playText.outlineColor = UiKit.Darker(UiKit.Green, 0.45f);
        daily.playText.outlineWidth = 3f;
        daily.playBtn = play.button;
        // Comes last because the play button is passed as the scope's first control and must
        // already exist.
        PanelKeys.Scope(root.gameObject, first: play.button);
        return root.gameObject;
    }
}

/// <summary>The progress screens, so buttons built before them (the top bar) can open them.</summary>
public sealed class ProgressPanels : Component
{
    /// <summary>
    /// Null until Build has assigned them.
    /// </summary>
    public GameObject levels, stats, daily;

    /// <summary>
    /// Whichever builder asks first creates the component and later callers get the same one, so
    /// the order of AddTopButtons and Build does not matter.
    /// </summary>
    public static ProgressPanels Of(GameSceneContext ctx) => ctx.game.GetComponent<ProgressPanels>() ?? ctx.game.AddComponent<ProgressPanels>();

    /// <summary>
    /// A panel not built yet is null and the click does nothing; other open panels are not hidden.
    /// </summary>
    public void Open(GameObject panel) => panel?.SetActive(true);
}
