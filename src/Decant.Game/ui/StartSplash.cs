/*
 * Builds the splash in one call and keeps no reference to it. The background is a sprite in the
 * scene on the Background sorting layer, fitted by its own component, while the title, tagline and
 * ring sit on a separate canvas; after that only the ring's Spinner drives the animation.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using L = Decant.Engine.Ui.LayoutHelpers;

/// <summary>What the start scene shows for its few frames: the first background, the game's name and a spinning ring.</summary>
public static class StartSplash
{
    public static void Build()
    {
        var bgGo = new GameObject("Background");
        var bg = bgGo.AddComponent<SpriteRenderer>();
        // An empty background list gives a null sprite instead of an index error.
        bg.sprite = Backgrounds.All.Count > 0 ? Backgrounds.All[0].sprite : null;
        bg.sortingLayer = SortingLayers.Background;
        bgGo.AddComponent<BackgroundFitter>();

        var canvas = L.CreateCanvas("Splash");
        var root = canvas.rectTransform.Stretch();
        var title = L.CreatePlaced(root, "Title", L.Center, new Vector2(900, 220), new Vector2(0, 120)).gameObject.AddComponent<Text>();
        title.text = "Decant";
        title.fontSize = 180;
        title.color = Color.White;
        title.shadowColor = new Color(0, 0, 0, 90);
        title.shadowOffset = new Vector2(0, -8);
        var tagline = L.CreatePlaced(root, "Tagline", L.Center, new Vector2(900, 70), new Vector2(0, -20)).gameObject.AddComponent<Text>();
        tagline.text = "Pour every colour into its own tube";
        tagline.fontSize = 44;
        tagline.color = new Color(255, 255, 255, 210);
        var ring = PanelKit.Ring(root, "Spinner", 110, L.Bottom, new Vector2(0, 260), new Color(255, 255, 255, 230));
        // At Spinner's default 270 degrees per second, one turn takes about 1.33 s of real time.
        ring.gameObject.AddComponent<Spinner>();
    }
}
