using System.Numerics;
using Decant.Engine.Scenes;
using Decant.Engine.Ui;

/// <summary>
/// Places its children in rows of cells, in sibling order; the cell height shrinks when more rows
/// are needed than fit. Call <see cref="Arrange"/> after reordering the children.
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
        if (n == 0) return;
        int rows = (n + columns - 1) / columns;
        var area = rt.size;
        var cell = cellSize;
        float needed = rows * cell.Y + (rows - 1) * spacing.Y;
        if (needed > area.Y && rows > 0)
        {
            float k = (area.Y - (rows - 1) * spacing.Y) / rows / cell.Y;
            cell *= MathF.Max(0.3f, k);
        }
        LayoutHelpers.ArrangeGrid(rt, cell, spacing, columns);
    }
}
