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
        var gp = ctx.gamePlay;
        var root = LayoutHelpers.CreateStretched(ctx.panels, PanelName);
        root.gameObject.SetActive(false);
        var fade = root.gameObject.AddComponent<FadeGroup>();
        var close = root.gameObject.AddComponent<ClosePanel>();
        close.canvasGroups = new[] { fade };
        UiKit.Dimmer(root);

        var card = UiKit.CardWithHeader(root, "Card", new Vector2(880, 900), new Vector2(0, 120), "LEVEL COMPLETE!", UiKit.Green, out _);
        var appear = card.gameObject.AddComponent<UIAppear>();
        appear.duration = 0.35f;
        var c = card.rectTransform;

        var stage = LayoutHelpers.CreatePlaced(c, "Stage", LayoutHelpers.Top, new Vector2(700, 380), new Vector2(0, -130));
        var rays = UiKit.Icon(stage, "Rays", IconArt.Rays, LayoutHelpers.Center, new Vector2(560, 560), default, new Color(120, 200, 255, 150));
        rays.gameObject.AddComponent<RotatingUI>();
        UiKit.Icon(stage, "Drop", IconArt.Drop, LayoutHelpers.Center, new Vector2(250, 250), new Vector2(0, 20));
        var amount = UiKit.Label(stage, "Amount", "0", 120f, LayoutHelpers.Bottom, new Vector2(500, 140), new Vector2(0, -30), Color.White, shadow: false);
        amount.outlineColor = new Color(16, 80, 170);
        amount.outlineWidth = 5f;
        UiKit.Label(c, "Caption", "DROPS COLLECTED", UiKit.SmallSize, LayoutHelpers.Top, new Vector2(700, 60), new Vector2(0, -560), UiKit.InkSoft, shadow: false);

        // the multiplier offer: an advertisement badge, "+N" and a drop
        var x4Look = UiKit.PoppingButton(c, "Multiplier", UiKit.Orange, LayoutHelpers.Bottom, FinishPanel.X4ButtonSize, new Vector2(0, 150), out var x4Btn, 60f);
        var face = x4Look.face.transform;
        UiKit.AdBadge(face, LayoutHelpers.Left, new Vector2(26, 0), 90f).rectTransform.pivot = new Vector2(0, 0.5f);
        var x4Text = UiKit.Label(face, "Bonus", "+0", 76f, LayoutHelpers.Center, new Vector2(190, 110), new Vector2(40, 0));
        x4Text.outlineColor = UiKit.Darker(UiKit.Orange, 0.45f);
        x4Text.outlineWidth = 3f;
        UiKit.Icon(face, "Drop", IconArt.Drop, LayoutHelpers.Right, new Vector2(80, 80), new Vector2(-24, 2));

        var nextLook = UiKit.PoppingButton(c, "Next", UiKit.Blue, LayoutHelpers.Bottom, FinishPanel.NextButtonSize, new Vector2(0, -90), out var nextBtn, 100f);
        UiKit.Icon(nextLook.face.transform, "Arrow", IconArt.Next, LayoutHelpers.Center, new Vector2(110, 110), new Vector2(6, 0));

        var panel = root.gameObject.AddComponent<FinishPanel>();
        panel.waterDropText = amount;
        panel.x4Text = x4Text;
        panel.x4Btn = x4Btn;
        panel.nextBtn = nextBtn;
        x4Btn.onClick.AddListener(panel._x4);
        // load the next level first: loading kills every tween, the panel's fade-out included
        if (gp != null) nextBtn.onClick.AddListener(gp._ReplayOrNext);
        nextBtn.onClick.AddListener(close._close);
        if (gp != null) gp.finishPanel = panel;
    }
}
