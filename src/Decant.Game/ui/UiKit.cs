using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The look shared by every screen of the game: colours, type sizes and builders for the glossy
/// buttons, badges, pills, cards and dimmers the screens are made of. Sizes are canvas units
/// (the canvas is 1080 wide), chosen to read well on a phone-sized window and at full screen.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = new(44, 48, 78);
    public static readonly Color InkSoft = new(104, 110, 140);
    public static readonly Color Card = new(252, 249, 244);
    public static readonly Color CardShade = new(232, 226, 216);
    public static readonly Color Dim = new(6, 8, 22, 185);
    public static readonly Color Glass = new(10, 16, 40, 150);
    public static readonly Color GlassRim = new(255, 255, 255, 46);
    public static readonly Color Green = new(74, 200, 96);
    public static readonly Color Blue = new(56, 148, 244);
    public static readonly Color Orange = new(255, 156, 44);
    public static readonly Color Purple = new(146, 92, 236);
    public static readonly Color Pink = new(240, 84, 140);
    public static readonly Color Red = new(238, 62, 74);
    public static readonly Color Gold = new(255, 204, 64);
    public static readonly Color Teal = new(40, 196, 200);
    public static readonly Color Grey = new(160, 164, 180);
    public static readonly Color DropBlue = new(70, 180, 255);

    public const float TitleSize = 84f, HeadingSize = 64f, BodySize = 52f, LabelSize = 46f, SmallSize = 40f;
    /// <summary>The height of the darker lip under a glossy button's face.</summary>
    public const float Lip = 12f;

    /// <summary>A darker shade of a colour (k = 0 … 1 of the way to black).</summary>
    public static Color Darker(Color c, float k) => Color.Lerp(c, new Color(0, 0, 0, c.A), k);
    public static Color Lighter(Color c, float k) => Color.Lerp(c, new Color(255, 255, 255, c.A), k);

    /// <summary>
    /// A raised, glossy button: a darker lip with a soft shadow, the face over it with a shine on
    /// its upper half, and a <see cref="GlossyButton"/> that greys it out while it cannot be pressed.
    /// Put the icon and label under <see cref="GlossyButton.face"/>.
    /// </summary>
    public static GlossyButton Button(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, float radius = -1, Action onClick = null)
    {
        var look = ButtonLook(parent, name, color, anchor, size, offset, radius);
        var button = look.gameObject.AddComponent<Decant.Engine.Ui.Button>();
        button.targetGraphic = look.lip;
        button.disabledTint = button.hoverTint = button.pressedTint = Color.White; // the glossy look shades itself
        look.button = button;
        look.gameObject.AddComponent<ButtonClick>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return look;
    }

    /// <summary>The glossy look alone; set <see cref="GlossyButton.button"/> to the button it shows.</summary>
    public static GlossyButton ButtonLook(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, float radius = -1)
    {
        if (radius < 0) radius = MathF.Min(size.X, size.Y) * 0.32f;
        var rt = LayoutHelpers.CreatePlaced(parent, name, anchor, size, offset);
        var lip = rt.gameObject.AddComponent<Image>();
        lip.color = Darker(color, 0.32f);
        lip.cornerRadius = radius;
        lip.shadow = true;
        lip.shadowColor = new Color(0, 0, 0, 90);
        lip.shadowOffset = new Vector2(0, -8);
        lip.shadowSize = 16f;

        var face = LayoutHelpers.CreateStretched(rt, "Face", 0, Lip, 0, 0).gameObject.AddComponent<Image>();
        face.color = color;
        face.cornerRadius = radius;
        face.raycastTarget = false;
        var shine = LayoutHelpers.CreateStretched(face.transform, "Shine", 10, (size.Y - Lip) * 0.5f, 10, 6).gameObject.AddComponent<Image>();
        shine.color = new Color(255, 255, 255, 58);
        shine.cornerRadius = MathF.Max(0, radius - 8);
        shine.raycastTarget = false;

        var look = rt.gameObject.AddComponent<GlossyButton>();
        look.lip = lip;
        look.face = face;
        look.shine = shine;
        look.color = color;
        return look;
    }

    /// <summary>
    /// A button whose rectangle is animated from nothing (the level-complete panel's pop): the
    /// button itself is an invisible hit area, and its glossy look is scaled to its current size.
    /// </summary>
    public static GlossyButton PoppingButton(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset, out Decant.Engine.Ui.Button button, float radius = -1)
    {
        var hit = LayoutHelpers.CreateImage(parent, name, Color.Clear, anchor, size, offset, radius < 0 ? MathF.Min(size.X, size.Y) * 0.32f : radius);
        button = hit.gameObject.AddComponent<Decant.Engine.Ui.Button>();
        button.targetGraphic = hit;
        button.disabledTint = button.hoverTint = button.pressedTint = Color.White;
        hit.gameObject.AddComponent<ButtonClick>();
        var look = ButtonLook(hit.transform, "Look", color, LayoutHelpers.Center, size, Vector2.Zero, radius);
        look.button = button;
        look.lip.raycastTarget = false;
        var follow = look.gameObject.AddComponent<ScaleWithSize>();
        follow.sizeSource = hit.rectTransform;
        follow.fullSize = size;
        return look;
    }

    /// <summary>A round glossy button with a centred icon.</summary>
    public static GlossyButton IconButton(Transform parent, string name, Color color, Sprite icon, Vector2 anchor, float size, Vector2 offset = default, Action onClick = null, float iconScale = 0.5f)
    {
        var b = Button(parent, name, color, anchor, new Vector2(size, size), offset, size * 0.5f, onClick);
        Icon(b.face.transform, "Icon", icon, LayoutHelpers.Center, new Vector2(size * iconScale, size * iconScale));
        return b;
    }

    /// <summary>A picture at a size, tinted by <paramref name="tint"/> (white keeps its colours).</summary>
    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? tint = null)
    {
        var img = LayoutHelpers.CreatePlaced(parent, name, anchor, size, offset).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.color = tint ?? Color.White;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label in its own rectangle; white with a soft dark shadow unless told otherwise.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset = default,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var label = LayoutHelpers.CreatePlaced(parent, name, anchor, box, offset).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Color.White;
        label.alignment = align;
        label.bestFit = true;
        label.minFontSize = size * 0.6f;
        if (shadow)
        {
            label.shadowColor = new Color(0, 0, 0, 110);
            label.shadowOffset = new Vector2(0, -4);
        }
        return label;
    }

    /// <summary>A label stretched over its parent.</summary>
    public static Text FillLabel(Transform parent, string name, string text, float size, Color? color = null, bool shadow = true)
    {
        var label = LayoutHelpers.CreateText(parent, name, text, size, color ?? Color.White);
        label.bestFit = true;
        label.minFontSize = size * 0.6f;
        if (shadow)
        {
            label.shadowColor = new Color(0, 0, 0, 110);
            label.shadowOffset = new Vector2(0, -4);
        }
        return label;
    }

    /// <summary>Gives a picture the kit's soft drop shadow, <paramref name="alpha"/> dark and <paramref name="drop"/> units down.</summary>
    public static void DropShadow(Image image, byte alpha, float drop = 3f)
    {
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, alpha);
        image.shadowOffset = new Vector2(0, -drop);
        image.shadowSize = 6f;
    }

    /// <summary>A small round badge with a white ring, for counts and markers.</summary>
    public static Image Badge(Transform parent, string name, Color color, Vector2 anchor, float size, Vector2 offset = default)
    {
        var ring = LayoutHelpers.CreateImage(parent, name, Color.White, anchor, new Vector2(size, size), offset, size * 0.5f);
        ring.raycastTarget = false;
        DropShadow(ring, 70, 4);
        var dot = LayoutHelpers.CreatePanel(ring.transform, "Dot", color, 6f, size * 0.5f - 6f);
        dot.raycastTarget = false;
        return ring;
    }

    /// <summary>The "watch an ad" marker: the art's badge, <paramref name="height"/> high and twice as wide.</summary>
    public static Image AdBadge(Transform parent, Vector2 anchor, Vector2 offset, float height = 56f)
    {
        var badge = Icon(parent, "AdBadge", IconArt.AdBadge, anchor, new Vector2(height * 2, height), offset);
        badge.gameObject.AddComponent<AdOfferLook>();
        return badge;
    }

    /// <summary>A translucent dark pill (counters in the top bar).</summary>
    public static Image Pill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        // a faint light rim behind the glass, so the pill still shows on the darkest backgrounds
        const float rim = 3f;
        var edge = LayoutHelpers.CreateImage(parent, name + " Rim", GlassRim, anchor, size + new Vector2(2 * rim), offset + (2 * anchor - Vector2.One) * rim, size.Y * 0.5f + rim);
        edge.raycastTarget = false;
        var pill = LayoutHelpers.CreateImage(parent, name, Glass, anchor, size, offset, size.Y * 0.5f);
        pill.raycastTarget = false;
        return pill;
    }

    /// <summary>A full-screen dimmer that also keeps taps off the board behind it.</summary>
    public static Image Dimmer(Transform parent)
    {
        var dim = LayoutHelpers.CreatePanel(parent, "Dim", Dim);
        dim.raycastTarget = true;
        return dim;
    }

    /// <summary>A light rounded card with a soft shadow, centred, with a coloured header band and its title.</summary>
    public static Image CardWithHeader(Transform parent, string name, Vector2 size, Vector2 offset, string title, Color headerColor, out Text titleText)
    {
        var card = LayoutHelpers.CreateImage(parent, name, Card, LayoutHelpers.Center, size, offset, 56f);
        card.shadow = true;
        card.shadowColor = new Color(0, 0, 0, 120);
        card.shadowOffset = new Vector2(0, -14);
        card.shadowSize = 30f;
        var header = LayoutHelpers.CreateImage(card.transform, "Header", Darker(headerColor, 0.28f), LayoutHelpers.Top, new Vector2(size.X - 60, 148), new Vector2(0, 56), 46f);
        header.shadow = true;
        header.shadowColor = new Color(0, 0, 0, 80);
        header.shadowOffset = new Vector2(0, -8);
        header.shadowSize = 12f;
        header.raycastTarget = false;
        var face = LayoutHelpers.CreateStretched(header.transform, "Face", 0, Lip, 0, 0).gameObject.AddComponent<Image>();
        face.color = headerColor;
        face.cornerRadius = 46f;
        face.raycastTarget = false;
        var shine = LayoutHelpers.CreateImage(face.transform, "Shine", new Color(255, 255, 255, 50), LayoutHelpers.Top, new Vector2(size.X - 110, 54), new Vector2(0, -8), 27f);
        shine.raycastTarget = false;
        header = face;
        titleText = FillLabel(header.transform, "Title", title, TitleSize * 0.9f);
        titleText.outlineColor = Darker(headerColor, 0.45f);
        titleText.outlineWidth = 3f;
        return card;
    }

    /// <summary>An on/off switch: a pill track with a white knob that slides to the side of the state, and a click sound.</summary>
    public static Toggle Switch(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var track = LayoutHelpers.CreateImage(parent, "Switch", Green, anchor, new Vector2(170, 88), offset, 44f);
        DropShadow(track, 50);
        var knob = LayoutHelpers.CreateImage(track.transform, "Knob", Color.White, LayoutHelpers.Center, new Vector2(72, 72), default, 36f);
        knob.raycastTarget = false;
        DropShadow(knob, 80);
        var toggle = track.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.disabledTint = Color.White;
        var look = track.gameObject.AddComponent<ToggleSwitch>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob.rectTransform;
        look.travel = 41f;
        track.gameObject.AddComponent<ButtonClick>();
        return toggle;
    }

    /// <summary>A round close button (a cross) at the top-right corner of a card.</summary>
    public static GlossyButton CloseButton(Transform card, Action onClick)
    {
        var b = IconButton(card, "Close", Red, IconArt.Close, LayoutHelpers.TopRight, 110f, new Vector2(20, 50), onClick, 0.46f);
        return b;
    }
}
