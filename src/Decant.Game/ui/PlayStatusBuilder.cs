using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

/// <summary>Adds the pill under the top bar that shows the pours against par, the star rule and the hints used.</summary>
public static class PlayStatusBuilder
{
    public const string Name = "Standing";
    public const float Height = 64f;

    public static PlayStatus Build(RectTransform screen, HudLayout layout)
    {
        var holder = LayoutHelpers.CreateStretched(screen, Name);
        var status = holder.gameObject.AddComponent<PlayStatus>();
        status.layout = layout;

        var pill = LayoutHelpers.CreatePlaced(holder, "Pill", LayoutHelpers.Top, new Vector2(400, Height), new Vector2(0, status.y));
        // a faint light rim round the dark glass, as the balance has, so it shows on every background
        LayoutHelpers.CreatePanel(pill, "Rim", UiKit.GlassRim, -3f, Height * 0.5f + 3f).raycastTarget = false;
        LayoutHelpers.CreatePanel(pill, "Glass", UiKit.Glass, 0f, Height * 0.5f).raycastTarget = false;
        status.pill = pill;

        status.pours = Label(pill, "Pours", "0 POURS");
        status.star = UiKit.Icon(pill, "Star", Icons.star, LayoutHelpers.Left, new Vector2(status.iconSize, status.iconSize), new Vector2(0, 2), UiKit.Gold);
        status.bulb = UiKit.Icon(pill, "Bulb", ProgressIcons.Bulb, LayoutHelpers.Left, new Vector2(status.iconSize, status.iconSize), new Vector2(0, 1));
        status.hints = Label(pill, "Hints", "0");
        status.bulb.gameObject.SetActive(false);
        status.hints.gameObject.SetActive(false);
        return status;
    }

    static Text Label(RectTransform pill, string name, string text)
    {
        var label = UiKit.Label(pill, name, text, 38f, LayoutHelpers.Left, new Vector2(300, Height - 8), new Vector2(0, 1), align: TextAnchor.MiddleLeft, shadow: false);
        label.bestFit = false;
        label.outlineColor = new Color(20, 24, 60, 200);
        label.outlineWidth = 2.5f;
        return label;
    }
}
