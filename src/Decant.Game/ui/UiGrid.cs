using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Places its children in rows of cells, in sibling order, centred. Cells keep their shape and
/// shrink when the columns or rows would not fit. Call <see cref="Arrange"/> after reordering.
/// </summary>
public sealed class UiGrid : Component
{
    public int columns = 3;
    public Vector2 cellSize = new(300, 300);
    public Vector2 spacing = new(30, 30);

    public void Arrange()
    {
        var rt = transform as RectTransform;
        if (rt == null) return;
        int n = 0;
        for (int i = 0; i < rt.childCount; i++) if (rt.GetChild(i).gameObject.activeSelf) n++;
        if (n == 0 || columns < 1) return;
        int cols = Math.Min(columns, n), rows = (n + columns - 1) / columns;
        var area = rt.size;
        float k = 1f;
        float width = cols * cellSize.X + (cols - 1) * spacing.X;
        float height = rows * cellSize.Y + (rows - 1) * spacing.Y;
        if (width > area.X) k = MathF.Min(k, (area.X - (cols - 1) * spacing.X) / (cols * cellSize.X));
        if (height > area.Y) k = MathF.Min(k, (area.Y - (rows - 1) * spacing.Y) / (rows * cellSize.Y));
        LayoutHelpers.ArrangeGrid(rt, cellSize * MathF.Max(0.3f, k), spacing, columns, TextAnchor.MiddleCenter);
    }
}
