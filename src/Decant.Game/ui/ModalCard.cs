using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The frame of the game's end-of-level cards: a panel over the dimmed board, hidden until shown,
/// fading out through its <see cref="ClosePanel"/>, with a card that pops in under a coloured header.
/// </summary>
public static class ModalCard
{
    /// <returns>The card; <paramref name="root"/> is the panel that is shown and hidden.</returns>
    public static RectTransform Build(Transform layer, string name, Vector2 size, Vector2 offset, string title, Color header,
        out RectTransform root, out ClosePanel close)
    {
        root = LayoutHelpers.CreateStretched(layer, name);
        root.gameObject.SetActive(false);
        var fade = root.gameObject.AddComponent<FadeGroup>();
        close = root.gameObject.AddComponent<ClosePanel>();
        close.canvasGroups = new[] { fade };
        UiKit.Dimmer(root);

        var card = UiKit.CardWithHeader(root, "Card", size, offset, title, header, out _);
        var appear = card.gameObject.AddComponent<UIAppear>();
        appear.duration = 0.35f;
        return card.rectTransform;
    }

    /// <summary>Slowly turning rays behind the card's picture.</summary>
    public static Image Rays(Transform stage, Vector2 offset, Color color)
    {
        var rays = UiKit.Icon(stage, "Rays", IconArt.Rays, LayoutHelpers.Center, new Vector2(560, 560), offset, color);
        rays.gameObject.AddComponent<RotatingUI>();
        return rays;
    }
}
