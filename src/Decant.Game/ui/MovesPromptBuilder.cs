using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Tweening;
using Decant.Engine.Ui;

/// <summary>
/// Adds the prompt for a board that cannot go on: a card under the top bar, over the room the board
/// keeps for its pours, so the tubes stay in sight (no veil over them). It offers a rewind, a restart
/// and, where the level still has it, the extra tube.
/// </summary>
public static class MovesPromptBuilder
{
    public static readonly Vector2 CardSize = new(1000, 256);
    public static readonly Vector2 ChoiceSize = new(300, 104);
    /// <summary>The room between the top bar and the card.</summary>
    public const float Gap = 4f;

    public static MovesPrompt Build(GameSceneContext ctx)
    {
        var root = LayoutHelpers.CreateStretched(ctx.panels, PlayerAidsBuilder.PromptName);
        root.gameObject.SetActive(false);
        var fade = root.gameObject.AddComponent<FadeGroup>();
        var close = root.gameObject.AddComponent<ClosePanel>();
        close.canvasGroups = new[] { fade };
        var prompt = root.gameObject.AddComponent<MovesPrompt>();
        prompt.close = close;

        float top = 24f + HudBuilder.BarHeight + Gap;
        var card = LayoutHelpers.CreateImage(root, "Card", UiKit.Card, LayoutHelpers.Top, CardSize, new Vector2(0, -top), 44f);
        card.shadow = true;
        card.shadowColor = new Color(0, 0, 0, 110);
        card.shadowOffset = new Vector2(0, -10);
        card.shadowSize = 24f;
        // it unfolds down from its top edge, under the top bar, fading in
        var appear = card.gameObject.AddComponent<UIAppear>();
        appear.startValue = new Vector3(0.94f, 0.94f, 1f);
        appear.ease = Ease.OutCubic;
        var c = card.rectTransform;

        prompt.title = UiKit.Label(c, "Title", "", UiKit.HeadingSize * 0.8f, LayoutHelpers.Top, new Vector2(760, 64), new Vector2(0, -22), UiKit.Darker(UiKit.Orange, 0.18f), shadow: false);
        prompt.line1 = UiKit.Label(c, "Line 1", "", UiKit.SmallSize * 0.9f, LayoutHelpers.Top, new Vector2(760, 44), new Vector2(0, -86), UiKit.InkSoft, shadow: false);
        UiKit.IconButton(c, "Close", UiKit.Red, IconArt.Close, LayoutHelpers.TopRight, 68f, new Vector2(-22, -20), prompt.Hide, 0.46f);

        prompt.rewind = Choice(c, "Rewind", "REWIND", IconArt.Rewind, UiKit.Blue, prompt._Rewind).button;
        prompt.restart = Choice(c, "Restart", "RESTART", IconArt.Restart, UiKit.Purple, prompt._Restart).button;
        var more = Choice(c, "MoreTube", "EXTRA TUBE", IconArt.PlusTube, UiKit.Green, prompt._MoreTube);
        UiKit.AdBadge(more.transform, LayoutHelpers.TopRight, new Vector2(22, 16), 44f);
        prompt.moreTube = more.button;

        PanelKeys.Scope(root.gameObject, prompt.Hide, first: prompt.rewind); // Esc closes it
        prompt.Watch(ctx.gamePlay);
        prompt.status = ctx.hud.gameObject.GetComponentInChildren<PlayStatus>(includeInactive: true);
        return prompt;
    }

    /// <summary>A glossy button with an icon and a word, on the card's bottom row (placed by the prompt).</summary>
    static GlossyButton Choice(RectTransform card, string name, string word, Sprite icon, Color color, Action onClick)
    {
        var b = UiKit.Button(card, name, color, LayoutHelpers.Bottom, ChoiceSize, new Vector2(0, 22), onClick: onClick);
        UiKit.Icon(b.face.transform, "Icon", icon, LayoutHelpers.Left, new Vector2(58, 58), new Vector2(26, 0));
        var label = UiKit.Label(b.face.transform, "Label", word, UiKit.SmallSize, LayoutHelpers.Right, new Vector2(204, 70), new Vector2(-14, 0));
        label.outlineColor = UiKit.Darker(color, 0.45f);
        label.outlineWidth = 3f;
        return b;
    }
}
