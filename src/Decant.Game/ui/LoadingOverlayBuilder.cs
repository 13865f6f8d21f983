/*
 * Lays out the loading cover, then decides whether it is needed. The whole cover hangs from one
 * stretched root, so a single FadeGroup fades all of it; that group goes both to LoadingOverlay,
 * which steps its alpha, and to DataManager. DataManager also receives the progress slider, and
 * its finishLoadEvt starts the fade. With no DataManager on the game object, or with skipLoading
 * set, the root is switched off and none of this is connected.
 */
using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Ui;

/// <summary>Adds the cover shown while the catalogue loads: the game's name, a drop and the progress bar.</summary>
public static class LoadingOverlayBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var root = LayoutHelpers.CreateStretched(ctx.loading, "Loading");
        var fade = root.gameObject.AddComponent<FadeGroup>();
        var cover = LayoutHelpers.CreatePanel(root, "Cover", new Color(22, 30, 66));
        cover.raycastTarget = true;
        var glow = UiKit.Icon(root, "Glow", IconArt.Glow, LayoutHelpers.Center, new Vector2(1500, 1500), new Vector2(0, 220), new Color(90, 120, 255, 120));
        var rays = UiKit.Icon(root, "Rays", IconArt.Rays, LayoutHelpers.Center, new Vector2(900, 900), new Vector2(0, 220), new Color(150, 200, 255, 70));
        rays.gameObject.AddComponent<RotatingUI>();
        UiKit.Icon(root, "Drop", IconArt.Drop, LayoutHelpers.Center, new Vector2(330, 330), new Vector2(0, 240));
        var title = UiKit.Label(root, "Title", "DECANT", 150f, LayoutHelpers.Center, new Vector2(900, 200), new Vector2(0, -60));
        title.outlineColor = new Color(12, 18, 50);
        title.outlineWidth = 5f;
        title.characterSpacing = 8f;

        var slider = LayoutHelpers.CreateSlider(root, "Progress", LayoutHelpers.Bottom, new Vector2(700, 46), new Vector2(0, 360));
        // The bar only shows progress, so it takes no input; the white disabled tint keeps that
        // state from discolouring it.
        slider.interactable = false;
        slider.disabledTint = Color.White;
        var track = (Image)slider.targetGraphic;
        track.color = new Color(255, 255, 255, 40);
        slider.fillRect.color = UiKit.DropBlue;
        UiKit.Label(root, "Caption", "LOADING...", UiKit.LabelSize, LayoutHelpers.Bottom, new Vector2(700, 70), new Vector2(0, 430), new Color(220, 228, 255));

        PanelKeys.Scope(root.gameObject); // the board takes no keys under the cover
        var overlay = root.gameObject.AddComponent<LoadingOverlay>();
        overlay.group = fade;
        var data = ctx.game.GetComponent<DataManager>();
        if (data == null || data.skipLoading) { root.gameObject.SetActive(false); return; }
        data.loadingSlider = slider;
        data.canvasGroup = fade;
        // The overlay may already be fading because the board's due time became known; Hide
        // ignores a second start, so whichever comes first sets the length of the fade.
        data.finishLoadEvt.AddListener(overlay.Hide);
    }
}
