using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;
using L = Decant.Engine.Ui.LayoutHelpers;

/// <summary>
/// The look shared by the pop-up cards (the connection guard, the rating and the promotion panels):
/// a dimmed backdrop that catches every tap, a white rounded card with a soft shadow, headings,
/// pill buttons and a round close button.
/// </summary>
public static class PanelKit
{
    public static readonly Color Backdrop = new(8, 12, 26, 190);
    public static readonly Color CardColor = new(255, 255, 255);
    public static readonly Color Ink = new(31, 42, 68);
    public static readonly Color SoftInk = new(96, 108, 134);
    public static readonly Color Accent = new(64, 132, 222);
    public static readonly Color Go = new(46, 184, 104);
    public static readonly Color Screen = new(18, 24, 42);

    /// <summary>A full-screen dim layer that swallows taps, so nothing under it can be played.</summary>
    public static Image Dim(Transform parent, string name = "Backdrop", Color? color = null)
    {
        var img = L.CreatePanel(parent, name, color ?? Backdrop);
        img.raycastTarget = true;
        return img;
    }

    public static Image Card(Transform parent, string name, Vector2 size, Vector2 offset = default)
    {
        var card = L.CreateImage(parent, name, CardColor, L.Center, size, offset, cornerRadius: 44f);
        card.shadow = true;
        card.shadowColor = new Color(0, 0, 0, 120);
        card.shadowSize = 40f;
        card.shadowOffset = new Vector2(0, -14);
        return card;
    }

    /// <summary>One line of text centred at a height from the card's top.</summary>
    public static Text Line(Transform card, string name, string text, float fromTop, float fontSize, Color color, float width = 0)
    {
        var rt = L.CreatePlaced(card, name, L.Top, new Vector2(width > 0 ? width : 760, fontSize * 1.35f), new Vector2(0, -fromTop));
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bestFit = true;
        return label;
    }

    /// <summary>A rounded pill button with a white label.</summary>
    public static Button Pill(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset, Color color, Action onClick)
    {
        var b = L.CreateButton(parent, name, label, anchor, size, offset, onClick, fontSize: size.Y * 0.42f);
        var img = (Image)b.targetGraphic;
        img.color = color;
        img.cornerRadius = size.Y * 0.5f;
        img.shadow = true;
        img.shadowColor = color.WithAlpha(0.35f);
        img.shadowSize = 14f;
        img.shadowOffset = new Vector2(0, -6);
        return b;
    }

    /// <summary>A round close button with a cross, at the card's top-right corner.</summary>
    public static Button Close(Transform card, Action onClick, float size = 92f)
    {
        var rt = L.CreatePlaced(card, "Close", L.TopRight, new Vector2(size, size), new Vector2(-26, -26));
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(236, 239, 245);
        img.cornerRadius = size * 0.5f;
        var cross = L.CreateImage(rt, "Cross", SoftInk, L.Center, new Vector2(size * 0.42f, size * 0.42f));
        cross.sprite = ServicesArt.Cross;
        cross.raycastTarget = false;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The spinning ring, tinted.</summary>
    public static Image Ring(Transform parent, string name, float size, Vector2 anchor, Vector2 offset, Color color)
    {
        var ring = L.CreateImage(parent, name, color, anchor, new Vector2(size, size), offset);
        ring.sprite = ServicesArt.SpinnerRing;
        ring.raycastTarget = false;
        return ring;
    }
}
