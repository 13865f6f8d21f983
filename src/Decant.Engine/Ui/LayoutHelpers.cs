using System.Numerics;
using Decant.Engine.Rendering;
using Decant.Engine.Scenes;

namespace Decant.Engine.Ui;

/// <summary>
/// Builds interface trees in code: a canvas, child rectangles placed at an anchor or stretched,
/// the common widgets ready wired, and one-off arrangements of children in a row, a column or a
/// grid. Arrangements place the children once, when called; nothing runs per frame.
/// </summary>
public static class LayoutHelpers
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color ButtonColor = new(64, 132, 222);
    public static readonly Color FieldColor = new(250, 250, 252);
    public static readonly Color FieldTextColor = new(30, 34, 44);
    public static readonly Color PlaceholderColor = new(30, 34, 44, 110);

    /// <summary>A root object in the running scene with a canvas covering the play area.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, null, ui: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A new interface object under <paramref name="parent"/>, centred, 100 × 100.</summary>
    public static RectTransform CreateChild(Transform parent, string name) =>
        (RectTransform)new GameObject(name, parent, ui: true).transform;

    /// <summary>A child anchored (and pivoted) at a point of the parent, e.g. <see cref="TopLeft"/>, with a size and an offset.</summary>
    public static RectTransform CreatePlaced(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        CreateChild(parent, name).Place(anchor, size, offset);

    /// <summary>A child stretched over the whole parent, less the insets.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        CreateChild(parent, name).Stretch(left, bottom, right, top);

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, float cornerRadius = 0)
    {
        var img = CreatePlaced(parent, name, anchor, size, offset).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>An image stretched over the parent: a backdrop or a panel.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color, float inset = 0, float cornerRadius = 0)
    {
        var img = CreateStretched(parent, name, inset, inset, inset, inset).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A label stretched over the parent.</summary>
    public static Text CreateText(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = CreateStretched(parent, name).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred label (its child "Text").</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 offset = default, Action onClick = null, float fontSize = 44f)
    {
        var rt = CreatePlaced(parent, name, anchor, size, offset);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = ButtonColor;
        img.cornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var text = CreateText(rt, "Text", label, fontSize, Color.White);
        text.bestFit = true;
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a rounded box (the target graphic) with a check mark (its child "Checkmark").</summary>
    public static Toggle CreateToggle(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, ToggleGroup group = null, bool isOn = false)
    {
        var rt = CreatePlaced(parent, name, anchor, size, offset);
        var box = rt.gameObject.AddComponent<Image>();
        box.color = FieldColor;
        box.cornerRadius = MathF.Min(size.X, size.Y) * 0.2f;
        float inset = MathF.Min(size.X, size.Y) * 0.2f;
        var check = CreateStretched(rt, "Checkmark", inset, inset, inset, inset).gameObject.AddComponent<Image>();
        check.color = ButtonColor;
        check.cornerRadius = box.cornerRadius * 0.6f;
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.group = group;
        return toggle;
    }

    /// <summary>A slider: a rounded track (the target graphic) and its fill (the child "Fill").</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, float min = 0, float max = 1, float value = 0)
    {
        var rt = CreatePlaced(parent, name, anchor, size, offset);
        var track = rt.gameObject.AddComponent<Image>();
        track.color = new Color(255, 255, 255, 60);
        track.cornerRadius = size.Y * 0.5f;
        var fill = CreateStretched(rt, "Fill").gameObject.AddComponent<Image>();
        fill.color = ButtonColor;
        fill.cornerRadius = size.Y * 0.5f;
        fill.raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        slider.fillRect = fill;
        slider.maxValue = max;
        slider.minValue = min;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A text field: a rounded frame (the target graphic), its text (child "Text") and placeholder (child "Placeholder").</summary>
    public static InputField CreateInputField(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default,
        string placeholder = "", InputField.ContentType contentType = InputField.ContentType.Standard, float fontSize = 40f)
    {
        var rt = CreatePlaced(parent, name, anchor, size, offset);
        var frame = rt.gameObject.AddComponent<Image>();
        frame.color = FieldColor;
        frame.cornerRadius = MathF.Min(size.X, size.Y) * 0.2f;
        float pad = MathF.Min(24f, size.X * 0.08f);
        var ph = CreateStretched(rt, "Placeholder", pad, 0, pad, 0).gameObject.AddComponent<Text>();
        ph.text = placeholder;
        ph.fontSize = fontSize;
        ph.color = PlaceholderColor;
        ph.alignment = TextAnchor.MiddleLeft;
        var text = CreateStretched(rt, "Text", pad, 0, pad, 0).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = FieldTextColor;
        text.alignment = TextAnchor.MiddleLeft;
        var field = rt.gameObject.AddComponent<InputField>();
        field.contentType = contentType;
        field.targetGraphic = frame;
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }

    // ---------- arrangements ----------

    /// <summary>
    /// Lines the children up left to right, <paramref name="spacing"/> apart, keeping their sizes;
    /// the row as a whole sits in the parent by <paramref name="alignment"/>.
    /// Inactive children are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public static void ArrangeHorizontal(RectTransform parent, float spacing, TextAnchor alignment = TextAnchor.MiddleCenter, float padding = 0, bool includeInactive = false)
    {
        var area = parent.size;
        float total = 0; int n = 0;
        ForEachChild(parent, includeInactive, (c, _) => { total += c.size.X; n++; });
        if (n == 0) return;
        total += spacing * (n - 1);
        HorizontalFractions(alignment, out float hx, out float vy);
        float x = padding + (area.X - 2 * padding - total) * hx;
        ForEachChild(parent, includeInactive, (c, _) =>
        {
            var s = c.size;
            float y = padding + (area.Y - 2 * padding - s.Y) * (1 - vy);
            PlaceAt(c, x, y, s);
            x += s.X + spacing;
        });
    }

    /// <summary>Stacks the children top to bottom, <paramref name="spacing"/> apart, keeping their sizes.</summary>
    public static void ArrangeVertical(RectTransform parent, float spacing, TextAnchor alignment = TextAnchor.UpperCenter, float padding = 0, bool includeInactive = false)
    {
        var area = parent.size;
        float total = 0; int n = 0;
        ForEachChild(parent, includeInactive, (c, _) => { total += c.size.Y; n++; });
        if (n == 0) return;
        total += spacing * (n - 1);
        HorizontalFractions(alignment, out float hx, out float vy);
        float top = area.Y - padding - (area.Y - 2 * padding - total) * vy;
        ForEachChild(parent, includeInactive, (c, _) =>
        {
            var s = c.size;
            float x = padding + (area.X - 2 * padding - s.X) * hx;
            PlaceAt(c, x, top - s.Y, s);
            top -= s.Y + spacing;
        });
    }

    /// <summary>
    /// Places the children in a grid of <paramref name="columns"/> columns, row by row from the top
    /// left, each cell <paramref name="cellSize"/>; children take the cell size unless
    /// <paramref name="resizeChildren"/> is false (then they are centred in their cells).
    /// </summary>
    public static void ArrangeGrid(RectTransform parent, Vector2 cellSize, Vector2 spacing, int columns,
        TextAnchor alignment = TextAnchor.UpperCenter, float padding = 0, bool resizeChildren = true, bool includeInactive = false)
    {
        if (columns < 1) columns = 1;
        var area = parent.size;
        int n = 0;
        ForEachChild(parent, includeInactive, (_, _) => n++);
        if (n == 0) return;
        int cols = Math.Min(columns, n), rows = (n + columns - 1) / columns;
        float w = cols * cellSize.X + (cols - 1) * spacing.X;
        float h = rows * cellSize.Y + (rows - 1) * spacing.Y;
        HorizontalFractions(alignment, out float hx, out float vy);
        float left = padding + (area.X - 2 * padding - w) * hx;
        float top = area.Y - padding - (area.Y - 2 * padding - h) * vy;
        ForEachChild(parent, includeInactive, (c, i) =>
        {
            int col = i % columns, row = i / columns;
            float cx = left + col * (cellSize.X + spacing.X), cy = top - row * (cellSize.Y + spacing.Y) - cellSize.Y;
            var s = resizeChildren ? cellSize : c.size;
            PlaceAt(c, cx + (cellSize.X - s.X) * 0.5f, cy + (cellSize.Y - s.Y) * 0.5f, s);
        });
    }

    /// <summary>Anchors the child at the parent's bottom-left and puts its rectangle's corner at (x, y) with size s.</summary>
    static void PlaceAt(RectTransform c, float x, float y, Vector2 s)
    {
        c.anchorMin = c.anchorMax = Vector2.Zero;
        c.sizeDelta = s;
        c.anchoredPosition = new Vector2(x + s.X * c.pivot.X, y + s.Y * c.pivot.Y);
    }

    /// <summary>Horizontal fraction (0 left … 1 right) and vertical fraction (0 top … 1 bottom) of an alignment.</summary>
    static void HorizontalFractions(TextAnchor a, out float hx, out float vy)
    {
        hx = (int)a % 3 * 0.5f;
        vy = (int)a / 3 * 0.5f;
    }

    static void ForEachChild(RectTransform parent, bool includeInactive, Action<RectTransform, int> act)
    {
        int index = 0;
        for (int i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i) is not RectTransform c) continue;
            if (!includeInactive && !c.gameObject.activeSelf) continue;
            act(c, index++);
        }
    }
}
