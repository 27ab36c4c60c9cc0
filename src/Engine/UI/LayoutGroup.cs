using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Arranges the rectangles of its object's active children inside its own rectangle less <see cref="padding"/>,
/// in child order. It runs in every layout pass (and on <see cref="ArrangeNow"/>) and moves the children's pivots;
/// their anchors stay as they are. Children without a rectangle or inactive are skipped.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding;

    /// <summary>Where the block of children sits when it is smaller than the padded rectangle.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Places the children now rather than in the next layout pass.</summary>
    public void ArrangeNow()
    {
        var self = GetComponent<RectTransform>();
        if (self == null)
            return;
        var r = self.Rect;
        var inner = new Rect(r.X + padding.Left, r.Y + padding.Bottom, r.Width - padding.Horizontal, r.Height - padding.Vertical);
        Arrange(inner);
    }

    private protected abstract void Arrange(Rect inner);

    private protected int CountChildren()
    {
        var count = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (ChildAt(t, i) != null)
                count++;
        }

        return count;
    }

    private protected static RectTransform? ChildAt(Transform parent, int index)
    {
        var obj = parent.GetChild(index).GameObject;
        return obj.ActiveSelf ? obj.GetComponent<RectTransform>() : null;
    }

    /// <summary>Length of the laid-out children along one axis with the spacing between them; -1 when there are none.</summary>
    private protected static float RunLength(Transform parent, bool horizontal, float spacing)
    {
        var total = 0f;
        var n = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = ChildAt(parent, i);
            if (child == null)
                continue;
            total += horizontal ? child.Size.X : child.Size.Y;
            n++;
        }

        return n == 0 ? -1f : total + (spacing * (n - 1));
    }

    /// <summary>Puts the child's rectangle with its bottom-left corner at <paramref name="corner"/> of the parent's space.</summary>
    private protected static void PlaceCorner(RectTransform child, Vector2 corner, Vector2 size) =>
        child.PlacePivotInParent(corner + (child.Pivot * size));
}

/// <summary>Lays the children out in a row, left to right, each at its own size.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;

    private protected override void Arrange(Rect inner)
    {
        var t = Transform;
        var total = RunLength(t, horizontal: true, spacing);
        if (total < 0f)
            return;
        var x = inner.X + ((inner.Width - total) * childAlignment.Horizontal());
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = ChildAt(t, i);
            if (child == null)
                continue;
            var size = child.Size;
            var y = inner.Y + ((inner.Height - size.Y) * childAlignment.Vertical());
            PlaceCorner(child, new Vector2(x, y), size);
            x += size.X + spacing;
        }
    }
}

/// <summary>Lays the children out in a column, top to bottom, each at its own size.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    private protected override void Arrange(Rect inner)
    {
        var t = Transform;
        var total = RunLength(t, horizontal: false, spacing);
        if (total < 0f)
            return;
        var top = inner.YMax - ((inner.Height - total) * (1f - childAlignment.Vertical()));
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = ChildAt(t, i);
            if (child == null)
                continue;
            var size = child.Size;
            var x = inner.X + ((inner.Width - size.X) * childAlignment.Horizontal());
            PlaceCorner(child, new Vector2(x, top - size.Y), size);
            top -= size.Y + spacing;
        }
    }
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the padded width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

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
