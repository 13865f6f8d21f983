using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// The look shared by the two authoring screens: dark rounded panels on the game's night-blue
/// backdrop, light fields, and small glass tubes with four slots drawn from interface images.
/// </summary>
public static class ToolUi
{
    public static readonly Color Backdrop = new(16, 22, 38);
    public static readonly Color PanelColor = new(26, 33, 56, 238);
    public static readonly Color WellColor = new(13, 18, 32, 235);
    public static readonly Color TitleColor = new(238, 242, 250);
    public static readonly Color LabelColor = new(152, 165, 194);
    public static readonly Color AccentColor = LayoutHelpers.ButtonColor;
    public static readonly Color QuietColor = new(58, 70, 104);
    public static readonly Color PlayColor = new(46, 160, 92);
    public static readonly Color GlassColor = new(190, 212, 255, 70);
    public static readonly Color SlotColor = new(255, 255, 255, 16);
    public static readonly Color HighlightColor = new(255, 255, 255, 40);

    public const float Margin = 40f, Padding = 36f, PanelRadius = 30f;
    /// <summary>Size of one tube as built; racks scale it to fit.</summary>
    public static readonly Vector2 TubeSize = new(120, 400);
    /// <summary>Space between tubes in a rack, before scaling.</summary>
    public static readonly Vector2 TubeSpacing = new(34, 46);

    /// <summary>
    /// The scene's camera, palette and the game's own background picture behind the panels (the
    /// player's chosen one), so the tools sit in the same room as the game.
    /// </summary>
    public static ThemeManager SceneBase(GameObject tools)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Backdrop;
        var bgGo = new GameObject("Background");
        var bg = bgGo.AddComponent<SpriteRenderer>();
        bg.sortingLayer = SortingLayers.Background;
        bgGo.AddComponent<BackgroundFitter>();
        var theme = tools.AddComponent<ThemeManager>();
        theme.bgSR = bg;
        theme.bgSprites = SkinLibrary.Backgrounds();
        theme.colors = SkinLibrary.Palette();
        return theme;
    }

    /// <summary>A dark rounded panel spanning the canvas width, from <paramref name="top"/> down, <paramref name="height"/> tall.</summary>
    public static RectTransform PanelFromTop(Transform parent, string name, float top, float height)
    {
        var rt = LayoutHelpers.CreateChild(parent, name);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-2 * Margin, height);
        rt.anchoredPosition = new Vector2(0, -top);
        Panelled(rt);
        return rt;
    }

    /// <summary>A dark rounded panel spanning the canvas width, from <paramref name="bottom"/> up, <paramref name="height"/> tall.</summary>
    public static RectTransform PanelFromBottom(Transform parent, string name, float bottom, float height)
    {
        var rt = LayoutHelpers.CreateChild(parent, name);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(-2 * Margin, height);
        rt.anchoredPosition = new Vector2(0, bottom);
        Panelled(rt);
        return rt;
    }

    /// <summary>A panel filling the space between a top and a bottom inset: it grows with taller windows.</summary>
    public static RectTransform PanelBetween(Transform parent, string name, float top, float bottom)
    {
        var rt = LayoutHelpers.CreateStretched(parent, name, Margin, bottom, Margin, top);
        Panelled(rt);
        return rt;
    }

    static void Panelled(RectTransform rt)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = PanelColor;
        img.cornerRadius = PanelRadius;
        img.shadow = true;
        img.raycastTarget = false;
    }

    /// <summary>A one-line label placed at the parent's top-left corner region, or wherever the anchor says.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rt = LayoutHelpers.CreatePlaced(parent, name, anchor, box, offset);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bestFit = true;
        label.minFontSize = size * 0.55f;
        return label;
    }

    /// <summary>A panel's heading at its top-left.</summary>
    public static Text Heading(Transform panel, string text) =>
        Label(panel, "Heading", text, 34, LabelColor, LayoutHelpers.TopLeft, new Vector2(700, 50), new Vector2(Padding, -26));

    public static Button Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick)
    {
        var button = LayoutHelpers.CreateButton(parent, name, label, anchor, size, offset, onClick, 42f);
        var img = (Image)button.targetGraphic;
        img.color = color;
        img.cornerRadius = 26;
        img.shadow = true;
        img.shadowSize = 14;
        img.shadowOffset = new Vector2(0, -6);
        var text = button.GetComponentInChildren<Text>();
        text.rectTransform.Stretch(18, 0, 18, 0);
        text.shadowColor = new Color(0, 0, 0, 70);
        text.shadowOffset = new Vector2(0, -2);
        return button;
    }

    /// <summary>A field taking whole numbers only.</summary>
    public static InputField IntegerField(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, string placeholder)
    {
        var field = LayoutHelpers.CreateInputField(parent, name, anchor, size, offset, placeholder, InputField.ContentType.IntegerNumber, 46f);
        ((Image)field.targetGraphic).cornerRadius = 20;
        field.characterLimit = 11;
        field.caretColor = AccentColor;
        field.caretWidth = 4;
        return field;
    }

    /// <summary>The parts of a built tube: its root and its four slots from the mouth down.</summary>
    public readonly record struct TubeParts(RectTransform root, RectTransform[] slots, Image[] fills);

    /// <summary>
    /// A glass tube of <see cref="TubeSize"/>: a lip, the glass with a dark inside, four slot wells
    /// stacked from the mouth (slot 0) to the rounded bottom (slot 3), each with a fill image for a
    /// unit, and a highlight down the glass. With <paramref name="slots"/> false it is the bare glass.
    /// </summary>
    public static TubeParts Tube(Transform parent, string name, bool slots = true)
    {
        var size = TubeSize;
        var root = LayoutHelpers.CreatePlaced(parent, name, LayoutHelpers.Center, size);
        float bodyRadius = size.X * 0.42f;

        var glass = root.gameObject.AddComponent<Image>();
        glass.color = GlassColor;
        glass.cornerRadius = bodyRadius;
        var inside = LayoutHelpers.CreateStretched(root, "Inside", 5, 5, 5, 5).gameObject.AddComponent<Image>();
        inside.color = WellColor;
        inside.cornerRadius = bodyRadius - 5;
        inside.raycastTarget = false;
        var lip = LayoutHelpers.CreatePlaced(root, "Lip", LayoutHelpers.Top, new Vector2(size.X + 12, 14), new Vector2(0, 2)).gameObject.AddComponent<Image>();
        lip.color = new Color(200, 218, 255, 105);
        lip.cornerRadius = 7;
        lip.raycastTarget = false;

        var slotRects = new RectTransform[slots ? 4 : 0];
        var fills = new Image[slots ? 4 : 0];
        if (slots)
        {
            const float top = 28, bottom = 14, side = 14, gap = 8;
            float h = (size.Y - top - bottom - 3 * gap) / 4, w = size.X - 2 * side;
            for (int i = 0; i < 4; i++)
            {
                float y = -top - i * (h + gap);
                var slot = LayoutHelpers.CreatePlaced(root, "Slot " + i, LayoutHelpers.Top, new Vector2(w, h), new Vector2(0, y));
                var well = slot.gameObject.AddComponent<Image>();
                well.color = SlotColor;
                well.cornerRadius = i == 3 ? w * 0.42f : 18;
                var fill = LayoutHelpers.CreateStretched(slot, "Fill", 3, 3, 3, 3).gameObject.AddComponent<Image>();
                fill.cornerRadius = well.cornerRadius - 3;
                fill.enabled = false;
                slotRects[i] = slot;
                fills[i] = fill;
            }
        }

        if (slots)
        {
            var shine = LayoutHelpers.CreatePlaced(root, "Shine", LayoutHelpers.TopLeft, new Vector2(8, size.Y - 110), new Vector2(16, -40)).gameObject.AddComponent<Image>();
            shine.color = HighlightColor;
            shine.cornerRadius = 4;
            shine.raycastTarget = false;
        }
        return new TubeParts(root, slotRects, fills);
    }
}

/// <summary>
/// Lays tubes out in one to three centred rows inside its rectangle, scaled down together when
/// they do not fit. Runs when asked (after tubes are rebuilt), never per frame.
/// </summary>
public sealed class TubeRack : Component
{
    public Vector2 cell = ToolUi.TubeSize;
    public Vector2 spacing = ToolUi.TubeSpacing;
    /// <summary>Tubes are never drawn larger than built.</summary>
    public float maxScale = 1f;
    public int maxRows = 3;

    readonly List<RectTransform> _items = new();

    /// <summary>Rows, tubes per row and scale for <paramref name="count"/> tubes in <paramref name="area"/>.</summary>
    public static (int rows, int columns, float scale) Fit(int count, Vector2 area, Vector2 cell, Vector2 spacing, float maxScale, int maxRows)
    {
        if (count <= 0) return (0, 0, maxScale);
        (int rows, int columns, float scale) best = (1, count, 0);
        for (int rows = 1; rows <= Math.Max(1, maxRows); rows++)
        {
            int columns = (count + rows - 1) / rows;
            if (rows > 1 && (columns * (rows - 1) >= count)) continue; // an empty last row
            float w = columns * cell.X + (columns - 1) * spacing.X;
            float h = rows * cell.Y + (rows - 1) * spacing.Y;
            float scale = MathF.Min(maxScale, MathF.Min(area.X / w, area.Y / h));
            if (scale > best.scale + 1e-4f) best = (rows, columns, scale);
        }
        return best;
    }

    public void Arrange()
    {
        var rt = transform as RectTransform;
        if (rt == null) return;
        _items.Clear();
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c && c.gameObject.activeSelf) _items.Add(c);
        var (rows, columns, scale) = Fit(_items.Count, rt.size, cell, spacing, maxScale, maxRows);
        if (rows == 0) return;
        float stepX = (cell.X + spacing.X) * scale, stepY = (cell.Y + spacing.Y) * scale;
        for (int i = 0; i < _items.Count; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, _items.Count - row * columns);
            var c = _items[i];
            c.anchorMin = c.anchorMax = new Vector2(0.5f, 0.5f);
            c.pivot = new Vector2(0.5f, 0.5f);
            c.anchoredPosition = new Vector2((col - (inRow - 1) * 0.5f) * stepX, ((rows - 1) * 0.5f - row) * stepY);
            c.localScale = new Vector2(scale, scale);
        }
    }
}
