using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays the children out in cells of <see cref="cellSize"/> (which the children take), filling rows from the top-left
/// corner, left to right, then downwards.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public GridConstraint constraint = GridConstraint.Flexible;

    /// <summary>Columns or rows for the fixed constraints (at least 1).</summary>
    public int constraintCount = 2;

    /// <summary>Columns used for <paramref name="childCount"/> children in a padded width of <paramref name="innerWidth"/>.</summary>
    public int ColumnCount(int childCount, float innerWidth)
    {
        var fixedCount = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return fixedCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (childCount + fixedCount - 1) / fixedCount);
            default:
                var step = cellSize.X + spacing.X;
                // A small tolerance so a width made for exactly N cells holds N.
                return step > 0f ? Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / step)) : 1;
        }
    }

    private protected override void Arrange(Rect inner)
    {
        var n = CountChildren();
        if (n == 0)
            return;
        var columns = ColumnCount(n, inner.Width);
        var rows = (n + columns - 1) / columns;
        var usedColumns = Math.Min(columns, n);
        var blockWidth = (usedColumns * cellSize.X) + ((usedColumns - 1) * spacing.X);
        var blockHeight = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        var left = inner.X + ((inner.Width - blockWidth) * childAlignment.Horizontal());
        var top = inner.YMax - ((inner.Height - blockHeight) * (1f - childAlignment.Vertical()));

        var t = Transform;
        var k = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = ChildAt(t, i);
            if (child == null)
                continue;
            var column = k % columns;
            var row = k / columns;
            k++;
            if (child.Size != cellSize)
                child.SetSize(cellSize);
            var corner = new Vector2(left + (column * (cellSize.X + spacing.X)), top - (row * (cellSize.Y + spacing.Y)) - cellSize.Y);
            PlaceCorner(child, corner, cellSize);
        }
    }
}
