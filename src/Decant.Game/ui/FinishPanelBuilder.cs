/*
 * Builds the level-complete card and wires it to the board. The labels, star and buttons made here
 * are handed to a FinishPanel on the card's root, whose Show writes the texts and pops the buttons
 * in. A FinishCardLayout on the card itself sets the height by whether a multiplier is offered.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Adds the level-complete panel: a card over the dimmed board with the drops earned, the
/// multiplier offer and the button that moves on to the next level.
/// </summary>
public static class FinishPanelBuilder
{
    public const string PanelName = "Finish Panel";

    public static void Build(GameSceneContext ctx)
    {
        // May be null: the card is still built, but its next button then just closes it.
        var gp = ctx.gamePlay;
        var c = ModalCard.Build(ctx.panels, PanelName, new Vector2(880, 1000), new Vector2(0, 100), "LEVEL COMPLETE!", UiKit.Green, out var root, out var close);

        var stage = LayoutHelpers.CreatePlaced(c, "Stage", LayoutHelpers.Top, new Vector2(700, 330), new Vector2(0, -110));
        ModalCard.Rays(stage, new Vector2(-150, 0), new Color(80, 170, 255, 190));
        UiKit.Icon(stage, "Drop", IconArt.Drop, LayoutHelpers.Center, new Vector2(230, 230), new Vector2(-150, 10));
        var amount = UiKit.Label(stage, "Amount", "0", 150f, LayoutHelpers.Center, new Vector2(360, 190), new Vector2(130, 0), UiKit.Blue, TextAnchor.MiddleLeft, shadow: false);
        // The pulse after a reward doubles the label's scale; a pivot a fifth of the way across
        // makes it grow mostly rightwards, away from the drop icon.
        amount.rectTransform.pivot = new Vector2(0.2f, 0.5f);
        amount.outlineColor = Color.White;
        amount.outlineWidth = 4f;
        var caption = UiKit.Label(c, "Caption", FinishPanel.DropsCaption, UiKit.LabelSize, LayoutHelpers.Top, new Vector2(700, 64), new Vector2(0, -450), UiKit.InkSoft, shadow: false);
        var poursRow = LayoutHelpers.CreateImage(c, "Pours", UiKit.CardShade, LayoutHelpers.Top, new Vector2(620, 96), new Vector2(0, -530), 48f);
        poursRow.raycastTarget = false;
        var pours = UiKit.Label(poursRow.transform, "Text", "", UiKit.BodySize, LayoutHelpers.Center, new Vector2(480, 80), new Vector2(20, 0), UiKit.Ink, shadow: false);
        var star = UiKit.Icon(poursRow.transform, "Star", Icons.star, LayoutHelpers.Left, new Vector2(72, 72), new Vector2(22, 2), UiKit.Gold);

        // the multiplier offer: an advertisement badge, "+N" and a drop
        var x4Look = UiKit.PoppingButton(c, "Multiplier", UiKit.Purple, LayoutHelpers.Bottom, FinishPanel.X4ButtonSize, new Vector2(0, 140), out var x4Btn, 60f);
        var face = x4Look.face.transform;
        UiKit.AdBadge(face, LayoutHelpers.Left, new Vector2(22, 0), 64f).rectTransform.pivot = new Vector2(0, 0.5f);
        // Show replaces this with the extra drops alone: 12 drops at a multiplier of 4 read "+36",
        // and the reward credits those 36 while the amount changes to 48.
        var x4Text = UiKit.Label(face, "Bonus", "+0", 72f, LayoutHelpers.Center, new Vector2(136, 110), new Vector2(26, 0), align: TextAnchor.MiddleRight);
        x4Text.outlineColor = UiKit.Darker(UiKit.Purple, 0.45f);
        x4Text.outlineWidth = 3f;
        UiKit.Icon(face, "Drop", IconArt.Drop, LayoutHelpers.Right, new Vector2(76, 76), new Vector2(-26, 2));

        var nextLook = UiKit.PoppingButton(c, "Next", UiKit.Blue, LayoutHelpers.Bottom, FinishPanel.NextButtonSize, new Vector2(0, -100), out var nextBtn, 100f);
        UiKit.Icon(nextLook.face.transform, "Arrow", IconArt.Next, LayoutHelpers.Center, new Vector2(110, 110), new Vector2(6, 0));

        var panel = root.gameObject.AddComponent<FinishPanel>();
        GameSounds.current.WhenReady(panel, s => panel.x4Clip = s.x4Clip);
        panel.waterDropText = amount;
        panel.x4Text = x4Text;
        panel.x4Btn = x4Btn;
        panel.nextBtn = nextBtn;
        // Reveal keeps the next button inactive for about half a second, or three seconds (0.5 +
        // 2.5) with an offer, so it cannot take focus when the panel opens.
        PanelKeys.Scope(root.gameObject, first: nextBtn).waitForFirst = true; // the way on takes the first focus, never the offer
        panel.poursText = pours;
        panel.captionText = caption;
        panel.parStar = star;
        x4Btn.onClick.AddListener(panel._x4);
        // load the next level first: loading kills every tween, the panel's fade-out included
        if (gp != null) nextBtn.onClick.AddListener(gp._ReplayOrNext);
        nextBtn.onClick.AddListener(close._close);
        if (gp != null) gp.finishPanel = panel;
        // Goes on the card, not the root, because it resizes its own transform: 1000 high with an
        // offer, as built above, and 760 without.
        var layout = c.gameObject.AddComponent<FinishCardLayout>();
        layout.panel = panel;
    }
}
