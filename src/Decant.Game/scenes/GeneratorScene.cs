/*
 * Builds the level generator's screen in code and wires it to a LevelGenerator. Build puts that
 * component on an inactive object, lays out the progress, board and output panels and two buttons,
 * and stores the parts the generator works with in its fields. The object is activated last, so
 * the fields assigned here are in place when its components start. Header draws the title and
 * subtitle from the texts it is given.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The level generator's scene: the run starts at once; the screen shows its progress, the board
/// written last and the folder the documents go to, with buttons to run again and to open the editor.
/// </summary>
public static class GeneratorScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        var tools = new GameObject("Generator");
        tools.SetActive(false); // components start together once everything is wired
        ToolUi.SceneBase(tools);
        var generator = tools.AddComponent<LevelGenerator>();
        // Null options give a null seed here instead of an exception.
        generator.seed = options?.seed;

        var screen = GameScene.Layer("Generator Screen", 0).Stretch();
        Header(screen, "Level generator", "Writes levels 0002 … 0050 into the data folder, one per frame");

        // The vertical numbers depend on one another: this panel starts at 200 and is 250 high, so
        // it ends at 450, and the board panel at 470 leaves a gap of 20. Counted from the bottom,
        // the output panel spans 220 to 620 and the board stops at 640.
        var progress = ToolUi.PanelFromTop(screen, "Progress", 200, 250);
        ToolUi.Heading(progress, "Progress");
        var track = LayoutHelpers.CreateStretched(progress, "Track", ToolUi.Padding, 0, ToolUi.Padding, 0);
        // Re-anchors the stretched track to the panel's top edge. The x anchors stay apart, so a
        // sizeDelta.x of minus twice the padding leaves one padding free on each side; the y
        // anchors coincide, so 36 is the real height.
        track.anchorMin = new Vector2(0, 1);
        track.anchorMax = new Vector2(1, 1);
        track.pivot = new Vector2(0.5f, 1);
        track.sizeDelta = new Vector2(-2 * ToolUi.Padding, 36);
        track.anchoredPosition = new Vector2(0, -96);
        var trackImage = track.gameObject.AddComponent<Image>();
        trackImage.color = new Color(255, 255, 255, 26);
        trackImage.cornerRadius = 18;
        var fill = LayoutHelpers.CreateStretched(track, "Fill").gameObject.AddComponent<Image>();
        fill.color = ToolUi.AccentColor;
        fill.cornerRadius = 18;
        fill.fillAmount = 0;
        generator.progressFill = fill;
        // Levels 2 to 50 make 50 - 2 + 1 = 49 files, so this text, the subtitle and the file names
        // below have to change together.
        generator.progressText = ToolUi.Label(progress, "Count", "0 / 49", 40, ToolUi.TitleColor,
            LayoutHelpers.BottomLeft, new Vector2(220, 60), new Vector2(ToolUi.Padding, 30));
        generator.fileText = ToolUi.Label(progress, "File", "", 36, ToolUi.LabelColor,
            LayoutHelpers.BottomRight, new Vector2(700, 60), new Vector2(-ToolUi.Padding, 30), TextAnchor.MiddleRight);

        var board = ToolUi.PanelBetween(screen, "Last Board", 470, 640);
        generator.previewTitle = ToolUi.Heading(board, "Last written");
        var rackRect = LayoutHelpers.CreateStretched(board, "Tubes", ToolUi.Padding, ToolUi.Padding, ToolUi.Padding, 100);
        rackRect.gameObject.AddComponent<TubeRack>();
        generator.preview = rackRect.gameObject.AddComponent<BoardPreview>();

        var output = ToolUi.PanelFromBottom(screen, "Output", 220, 400);
        ToolUi.Heading(output, "Written to");
        generator.pathText = ToolUi.Label(output, "Folder", "", 36, ToolUi.TitleColor,
            LayoutHelpers.TopLeft, new Vector2(920, 60), new Vector2(ToolUi.Padding, -84));
        ToolUi.Label(output, "Names", "0002.txt … 0050.txt, replacing files of the same name", 32, ToolUi.LabelColor,
            LayoutHelpers.TopLeft, new Vector2(920, 50), new Vector2(ToolUi.Padding, -150));
        ToolUi.Label(output, "Status Heading", "Status", 34, ToolUi.LabelColor,
            LayoutHelpers.TopLeft, new Vector2(700, 50), new Vector2(ToolUi.Padding, -236));
        generator.statusText = ToolUi.Label(output, "Status", "", 36, ToolUi.TitleColor,
            LayoutHelpers.TopLeft, new Vector2(920, 60), new Vector2(ToolUi.Padding, -292));

        generator.againBtn = ToolUi.Button(screen, "Run Again", "Run again", ToolUi.AccentColor,
            LayoutHelpers.BottomLeft, new Vector2(440, 130), new Vector2(ToolUi.Margin, 60), generator._Generate);
        ToolUi.Button(screen, "Open Editor", "Open the editor", ToolUi.QuietColor,
            LayoutHelpers.BottomRight, new Vector2(440, 130), new Vector2(-ToolUi.Margin, 60), generator._OpenEditor);

        tools.SetActive(true);
    }

    /// <summary>The screen's title and a line under it saying what the tool does.</summary>
    internal static void Header(RectTransform screen, string title, string line)
    {
        // Offset 46 plus height 84 puts the title's lower edge at 130, just above the subtitle at
        // 132; a taller title needs the second offset moved too.
        ToolUi.Label(screen, "Title", title, 66, ToolUi.TitleColor, LayoutHelpers.TopLeft, new Vector2(1000, 84), new Vector2(ToolUi.Margin + 4, -46));
        ToolUi.Label(screen, "Subtitle", line, 32, ToolUi.LabelColor, LayoutHelpers.TopLeft, new Vector2(1000, 48), new Vector2(ToolUi.Margin + 4, -132));
    }
}
