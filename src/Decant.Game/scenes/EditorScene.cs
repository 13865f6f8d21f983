/*
 * Assembles the editor screen in code and hands every widget the editing logic needs to two
 * components, LevelEditor and ColorSelection. Build lays out the panels from top to bottom, and
 * Fields fills the document panel. Three template methods each return a deactivated object, which
 * is stored on the component that uses it. Control runs back through callbacks: buttons and
 * end-of-edit events call the components' methods, and the components call layoutChanged to have
 * their children arranged. The logic object stays inactive until all these references are set.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The level editor's scene: the three fields, the editable tubes, one colour button per palette
/// colour, and save + next, reset and play. The tube, empty tube and colour button templates sit
/// hidden beside their copies.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// Serves both as the template's size and as the grid's cell size, so the two agree without the
    /// grid resizing anything.
    /// </summary>
    public static readonly Vector2 SwatchSize = new(102, 86);
    /// <summary>
    /// A full row is 8 × 102 + 7 × 14 = 914 units wide; the ninth button starts the second row.
    /// </summary>
    public const int SwatchColumns = 8;

    public static void Build(Scene scene, GameOptions options)
    {
        // Only the logic components wait on this inactive object. The canvas made by
        // GameScene.Layer is a separate, active object, so interface parts are live as soon as
        // they are added.
        var tools = new GameObject("Editor");
        tools.SetActive(false); // components start together once everything is wired
        ToolUi.SceneBase(tools);
        var editor = tools.AddComponent<LevelEditor>();
        var selection = tools.AddComponent<ColorSelection>();
        editor.options = options;

        var screen = GameScene.Layer("Editor Screen", 0).Stretch();
        editor.canvasGroup = screen.gameObject.AddComponent<FadeGroup>();
        GeneratorScene.Header(screen, "Level editor", "Pick a colour, then tap slots: four units of every colour");
        // The lambda looks up editor.host when the button is pressed, not while the scene is being
        // built.
        ToolUi.Button(screen, "Open Generator", "Generator", ToolUi.QuietColor,
            LayoutHelpers.TopRight, new Vector2(250, 96), new Vector2(-ToolUi.Margin, -50), () => editor.host.LoadScene(GameScenes.Generator));

        Fields(screen, editor);

        // These bounds depend on the neighbouring panels: the document panel's 200 + 280 = 480 and
        // the colour panel's 330 + 300 = 630 each leave a gap of 20. Change them together.
        var board = ToolUi.PanelBetween(screen, "Board", 500, 650);
        ToolUi.Heading(board, "Tubes");
        ToolUi.Label(board, "Hint", "Tap a slot to fill it, tap again to empty it", 30, ToolUi.LabelColor,
            LayoutHelpers.TopRight, new Vector2(560, 50), new Vector2(-ToolUi.Padding, -26), TextAnchor.MiddleRight);
        var rackRect = LayoutHelpers.CreateStretched(board, "Tubes", ToolUi.Padding, ToolUi.Padding, ToolUi.Padding, 96);
        var rack = rackRect.gameObject.AddComponent<TubeRack>();
        rack.maxScale = 1.35f; // a few tubes are drawn large: bigger slots to tap
        // Both templates are children of the rack's own rectangle, the same one TubeRack is
        // attached to.
        editor.originTube = TubeTemplate(rackRect);
        editor.originEmpty = EmptyTemplate(rackRect);
        // The editor gets the arranging step as a delegate, so it needs no reference to the rack.
        editor.layoutChanged = rack.Arrange;

        var colours = ToolUi.PanelFromBottom(screen, "Colours", 330, 300);
        ToolUi.Heading(colours, "Colours");
        var hide = ToolUi.Button(colours, "Hide", LevelEditor.hideOff, ToolUi.QuietColor,
            LayoutHelpers.TopRight, new Vector2(330, 64), new Vector2(-ToolUi.Padding, -18), editor._ToggleHide);
        // The caption is the Text inside the button; keeping it lets the editor change the wording
        // after a toggle.
        editor.hideText = hide.GetComponentInChildren<Text>();
        // The last inset clears the Hide button, which reaches 18 + 64 = 82 down from the panel's
        // top.
        var swatches = LayoutHelpers.CreateStretched(colours, "Swatches", ToolUi.Padding, 26, ToolUi.Padding, 82);
        var group = swatches.gameObject.AddComponent<ToggleGroup>();
        selection.originBtn = SwatchTemplate(swatches, group);
        // Two rows need 2 × 86 + 14 = 186 units and the area offers 300 − 26 − 82 = 192, so up to
        // 16 buttons fit; a third row would need a taller panel.
        selection.layoutChanged = () => LayoutHelpers.ArrangeGrid(swatches, SwatchSize, new Vector2(14, 14), SwatchColumns,
            TextAnchor.UpperLeft, resizeChildren: false);

        // Sits above the bottom buttons, whose tops are at 60 + 130 = 190.
        editor.statusText = ToolUi.Label(screen, "Status", "", 32, ToolUi.LabelColor,
            LayoutHelpers.Bottom, new Vector2(1000, 60), new Vector2(0, 222), TextAnchor.MiddleCenter);
        ToolUi.Button(screen, "Reset", "Reset", ToolUi.QuietColor,
            LayoutHelpers.BottomLeft, new Vector2(250, 130), new Vector2(ToolUi.Margin, 60), selection._reset);
        editor.saveBtn = ToolUi.Button(screen, "Save", LevelEditor.saveLabel, ToolUi.AccentColor,
            LayoutHelpers.Bottom, new Vector2(420, 130), new Vector2(0, 60), editor._SaveAndNext);
        editor.saveText = editor.saveBtn.GetComponentInChildren<Text>();
        ToolUi.Button(screen, "Play", "Play", ToolUi.PlayColor,
            LayoutHelpers.BottomRight, new Vector2(250, 130), new Vector2(-ToolUi.Margin, 60), editor._Play);

        // Has to stay last: a component that started earlier could meet templates, fields or
        // callbacks that are not yet assigned.
        tools.SetActive(true);
    }

    /// <summary>The document panel: level number with an open button, filled and empty tube counts, the folder.</summary>
    static void Fields(RectTransform screen, LevelEditor editor)
    {
        var panel = ToolUi.PanelFromTop(screen, "Document", 200, 280);
        var labelBox = new Vector2(300, 44);
        // Offsets are negative because they run down from the panel's top-left corner.
        float row = -34, fieldRow = -92;
        // The filled field ends at 500 + 220 = 720, which leaves 20 before the third column.
        float col1 = ToolUi.Padding, col2 = 500, col3 = 740;
        var fieldSize = new Vector2(220, 100);

        ToolUi.Label(panel, "Level Label", "Level", 32, ToolUi.LabelColor, LayoutHelpers.TopLeft, labelBox, new Vector2(col1, row));
        editor.levelIDIF = ToolUi.IntegerField(panel, "Level", LayoutHelpers.TopLeft, new Vector2(240, 100), new Vector2(col1, fieldRow), "1");
        // Placed 256 along: the level field's width of 240 plus a gap of 16. The level field gets
        // no end-of-edit listener here, so typing a number alone opens nothing; this button does.
        ToolUi.Button(panel, "Open", "Open", ToolUi.QuietColor, LayoutHelpers.TopLeft, new Vector2(160, 100),
            new Vector2(col1 + 256, fieldRow), editor._checkExistLevel);

        ToolUi.Label(panel, "Filled Label", "Filled tubes", 32, ToolUi.LabelColor, LayoutHelpers.TopLeft, labelBox, new Vector2(col2, row));
        editor.tubeCountIF = ToolUi.IntegerField(panel, "Filled", LayoutHelpers.TopLeft, fieldSize, new Vector2(col2, fieldRow), "3");
        // The listener drops the text it is passed, since _setTubeCount takes no argument. It
        // fires when editing ends, not on each keystroke.
        editor.tubeCountIF.onEndEdit.AddListener(_ => editor._setTubeCount());

        ToolUi.Label(panel, "Empty Label", "Empty tubes", 32, ToolUi.LabelColor, LayoutHelpers.TopLeft, labelBox, new Vector2(col3, row));
        editor.emptyCountIF = ToolUi.IntegerField(panel, "Empty", LayoutHelpers.TopLeft, fieldSize, new Vector2(col3, fieldRow), "2");
        editor.emptyCountIF.onEndEdit.AddListener(_ => editor._setEmptyCount());

        // Runs while the editor is still inactive, so the level number is in place before it
        // starts.
        editor.levelIDIF.text = "1";
        editor.pathText = ToolUi.Label(panel, "Folder", "", 28, ToolUi.LabelColor, LayoutHelpers.BottomLeft,
            new Vector2(920, 44), new Vector2(col1, 22));
    }

    /// <summary>The hidden editable tube: four slots, each a button with a fill for its unit.</summary>
    static TubeEditor TubeTemplate(RectTransform parent)
    {
        // The returned slots and fills are parallel: index i in both belongs to the same slot.
        var parts = ToolUi.Tube(parent, "Tube Template");
        var tube = parts.root.gameObject.AddComponent<TubeEditor>();
        for (int i = 0; i < 4; i++)
        {
            var slotGo = parts.slots[i].gameObject;
            var button = slotGo.AddComponent<Button>();
            button.pressedScale = 0.92f;
            var slot = slotGo.AddComponent<BallPosEditor>();
            // The fill stands for the slot's unit. The "?" mark is made as its child, so it can
            // only be seen while the fill itself is active.
            slot.activeObj = parts.fills[i];
            slot.hiddenMark = ToolUi.Label(parts.fills[i].transform, "Hidden", "?", 40, Color.White, LayoutHelpers.Center, new Vector2(60, 50), Vector2.Zero, TextAnchor.MiddleCenter);
            slot.hiddenMark.gameObject.SetActive(false);
            slot.button = button;
            // Added in loop order, so an index in ballPosEditors equals the slot index in the
            // tube's parts.
            tube.ballPosEditors.Add(slot);
        }
        parts.root.gameObject.SetActive(false);
        return tube;
    }

    /// <summary>The hidden placeholder of an empty tube: the glass alone, a little dimmer.</summary>
    static GameObject EmptyTemplate(RectTransform parent)
    {
        var parts = ToolUi.Tube(parent, "Empty Template", slots: false);
        ToolUi.Label(parts.root, "Label", "empty", 36, ToolUi.LabelColor, LayoutHelpers.Center, new Vector2(112, 56), Vector2.Zero,
            TextAnchor.MiddleCenter);
        parts.root.gameObject.SetActive(false);
        // Nothing on this placeholder is edited, so the bare object is returned rather than a
        // component as with the other two templates.
        return parts.root.gameObject;
    }

    /// <summary>The hidden colour button: a ring shown while selected, the swatch, and the count.</summary>
    static SelectColorBtn SwatchTemplate(RectTransform parent, ToggleGroup group)
    {
        var rt = LayoutHelpers.CreatePlaced(parent, "Color Template", LayoutHelpers.TopLeft, SwatchSize);
        // A transparent image over the whole button takes the pointer. Ring and swatch opt out of
        // raycasts, so a tap anywhere in the 102 × 86 area lands on the object that carries the
        // toggle.
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var ring = LayoutHelpers.CreateStretched(rt, "Ring").gameObject.AddComponent<Image>();
        ring.color = Color.White;
        ring.cornerRadius = 24;
        ring.raycastTarget = false;
        // Inset by 7 on each side, the swatch covers 88 × 72 and leaves the ring visible as a
        // border; it is created after the ring so that it lies on top.
        var swatch = LayoutHelpers.CreateStretched(rt, "Swatch", 7, 7, 7, 7).gameObject.AddComponent<Image>();
        swatch.cornerRadius = 18;
        swatch.raycastTarget = false;
        var count = LayoutHelpers.CreateText(rt, "Count", "4", 48, Color.White);
        count.shadowColor = new Color(0, 0, 0, 140);
        count.shadowOffset = new Vector2(0, -2);

        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = swatch;
        // The toggle shows its graphic while it is on, which makes the ring the selection mark.
        toggle.graphic = ring;
        // Sharing one group keeps the selection exclusive: turning one colour on turns the
        // previous one off.
        toggle.group = group;
        var btn = rt.gameObject.AddComponent<SelectColorBtn>();
        btn.text = count;
        btn.image = swatch;
        btn.toggle = toggle;
        rt.gameObject.SetActive(false);
        return btn;
    }
}
