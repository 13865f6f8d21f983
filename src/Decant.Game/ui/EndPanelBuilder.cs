using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

/// <summary>
/// Adds the panel shown when the last level of the catalogue is won: a card over the dimmed board
/// saying every level is solved, a level picker and the button that plays on.
/// </summary>
public static class EndPanelBuilder
{
    public const string PanelName = "End Panel";

    public static void Build(GameSceneContext ctx)
    {
        var c = ModalCard.Build(ctx.panels, PanelName, new Vector2(900, 1060), new Vector2(0, 40), "ALL SOLVED!", UiKit.Gold, out var root, out var close);

        // three finished tubes in the light of the rays
        var stage = LayoutHelpers.CreatePlaced(c, "Stage", LayoutHelpers.Top, new Vector2(700, 300), new Vector2(0, -100));
        ModalCard.Rays(stage, Vector2.Zero, new Color(255, 200, 60, 170));
        var palette = SkinLibrary.Palette();
        for (int i = 0; i < 3; i++)
        {
            var water = palette[i];
            var layers = new[] { water, water, water, water };
            UiKit.Icon(stage, "Tube " + i, IconArt.TubeSample(i, layers), LayoutHelpers.Center, new Vector2(110, 275), new Vector2((i - 1) * 150, 0));
        }

        UiKit.Label(c, "Headline", "Every level is solved!", UiKit.HeadingSize, LayoutHelpers.Top, new Vector2(800, 90), new Vector2(0, -410), UiKit.Ink, shadow: false);
        // two labels, so each line is centred on its own
        var summary = UiKit.Label(c, "Summary", "", UiKit.SmallSize, LayoutHelpers.Top, new Vector2(780, 60), new Vector2(0, -494), UiKit.InkSoft, shadow: false);
        UiKit.Label(c, "Replay", "Play them again from any level you like.", UiKit.SmallSize, LayoutHelpers.Top, new Vector2(780, 60), new Vector2(0, -546), UiKit.InkSoft, shadow: false);

        // the level picker: arrows either side of the chosen level
        var picker = LayoutHelpers.CreatePlaced(c, "Picker", LayoutHelpers.Top, new Vector2(780, 130), new Vector2(0, -640));
        var well = LayoutHelpers.CreateImage(picker, "Well", UiKit.CardShade, LayoutHelpers.Center, new Vector2(420, 110), Vector2.Zero, 55f);
        well.raycastTarget = false;
        var level = UiKit.FillLabel(well.transform, "Level", "LEVEL 1", UiKit.HeadingSize, UiKit.Ink, shadow: false);

        var panel = root.gameObject.AddComponent<EndPanel>();
        // drawn arrows, as on the level select's pages: a font's hyphen reads as a stray dash
        var previous = UiKit.IconButton(picker, "Previous", UiKit.Blue, IconArt.Next, LayoutHelpers.Left, 130f, new Vector2(20, 0), () => panel._Step(-1));
        previous.face.transform.Find("Icon").localScale = new Vector2(-1, 1); // mirrored to point back
        var next = UiKit.IconButton(picker, "Following", UiKit.Blue, IconArt.Next, LayoutHelpers.Right, 130f, new Vector2(-20, 0), () => panel._Step(1));

        var play = UiKit.Button(c, "Play", UiKit.Green, LayoutHelpers.Bottom, new Vector2(460, 150), new Vector2(0, 56), onClick: panel._Play);
        UiKit.Icon(play.face.transform, "Icon", IconArt.Play, LayoutHelpers.Left, new Vector2(80, 80), new Vector2(50, 0));
        var playLabel = UiKit.Label(play.face.transform, "Label", "PLAY", UiKit.HeadingSize, LayoutHelpers.Center, new Vector2(260, 110), new Vector2(40, 0));
        playLabel.outlineColor = UiKit.Darker(UiKit.Green, 0.45f);
        playLabel.outlineWidth = 3f;

        panel.levelText = level;
        panel.summaryText = summary;
        panel.closePanel = close;
        PanelKeys.Scope(root.gameObject, first: play.button); // the keys stay on the card, not on the bar behind it
        var data = ctx.game.GetComponent<DataManager>();
        data?.everyLevelSolvedEvt.AddListener(() => panel.Show(data.levelDatas.Count));
    }
}
