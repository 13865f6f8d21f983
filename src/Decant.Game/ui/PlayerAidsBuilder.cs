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

        hint.prompt = MovesPromptBuilder.Build(ctx);
    }
}
