using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the hint (its control under the board, the glow and arrow it shows on the board), the
/// prompt that offers rewind or restart when play is stuck, and the keepers of par and records.
/// </summary>
public static class PlayerAidsBuilder
{
    public const string PromptName = "Moves Prompt";

    static Hint HintOf(GameSceneContext ctx) => ctx.game.GetComponent<Hint>() ?? ctx.game.AddComponent<Hint>();

    /// <summary>Binds the hint to its control in the bar under the board.</summary>
    public static void AddControl(GameSceneContext ctx, GlossyButton control)
    {
        var hint = HintOf(ctx);
        hint.button = control.button;
        control.button.onClick.AddListener(hint._Hint);
    }

    public static void Build(GameSceneContext ctx)
    {
        var hint = HintOf(ctx);
        var keys = ctx.game.GetComponent<BoardKeys>();
        if (keys != null) keys.hint = hint.button; // H, through the board's keys
        hint.caps = keys?.caps;
        ctx.game.AddComponent<ParKeeper>();
        ctx.game.AddComponent<PlayRecords>();

        var glowGo = new GameObject("Hint Glow", ctx.board);
        hint.glow = glowGo.AddComponent<SpriteRenderer>();
        hint.glow.sprite = IconArt.Glow;
        hint.glow.sortingLayer = SortingLayers.Background + 10; // over the background, under the tubes
        glowGo.SetActive(false);

        var arrowGo = new GameObject("Hint Arrow", ctx.board);
        hint.arrow = arrowGo.AddComponent<SpriteRenderer>();
        hint.arrow.sprite = ProgressIcons.ArrowDown;
        hint.arrow.size = new Vector2(0.9f, 0.9f);
        hint.arrow.color = new Color(255, 214, 90);
        hint.arrow.sortingLayer = SortingLayers.Front;
        arrowGo.SetActive(false);

        hint.prompt = BuildPrompt(ctx);
    }

    static MovesPrompt BuildPrompt(GameSceneContext ctx)
    {
        var root = ShopBuilder.Popup(ctx.panels, PromptName, out var card, out var close, new Vector2(820, 600), "NO MOVES LEFT", UiKit.Orange, out var title);
        var prompt = root.gameObject.AddComponent<MovesPrompt>();
        prompt.title = title;
        prompt.close = close;
        prompt.Watch(ctx.gamePlay);
        UiKit.CloseButton(card, prompt.Hide);
        prompt.line1 = UiKit.Label(card, "Line 1", "", UiKit.BodySize, LayoutHelpers.Top, new Vector2(720, 76), new Vector2(0, -150), UiKit.Ink, shadow: false);
        prompt.line2 = UiKit.Label(card, "Line 2", "", UiKit.LabelSize, LayoutHelpers.Top, new Vector2(720, 70), new Vector2(0, -236), UiKit.InkSoft, shadow: false);
        var rewind = Choice(card, "Rewind", "REWIND", IconArt.Rewind, UiKit.Blue, -175, prompt._Rewind);
        PanelKeys.Scope(root.gameObject, first: rewind.button); // Esc closes it, as every popup
        Choice(card, "Restart", "RESTART", IconArt.Restart, UiKit.Purple, 175, prompt._Restart);
        return prompt;
    }

    /// <summary>A wide glossy button with an icon and a word, along the card's bottom.</summary>
    public static GlossyButton Choice(Transform card, string name, string word, Sprite icon, Color color, float x, Action onClick, float y = 70)
    {
        var b = UiKit.Button(card, name, color, LayoutHelpers.Bottom, new Vector2(320, 150), new Vector2(x, y), onClick: onClick);
        UiKit.Icon(b.face.transform, "Icon", icon, LayoutHelpers.Left, new Vector2(70, 70), new Vector2(34, 0));
        var label = UiKit.Label(b.face.transform, "Label", word, UiKit.LabelSize, LayoutHelpers.Right, new Vector2(200, 80), new Vector2(-20, 0));
        label.outlineColor = UiKit.Darker(color, 0.45f);
        label.outlineWidth = 3f;
        return b;
    }
}
