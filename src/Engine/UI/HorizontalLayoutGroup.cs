/*
 * Measures the whole row first to align it horizontally as one block, then walks the children
 * again, aligning each vertically by its own height.
 */
using System.Numerics;

namespace Engine.UI;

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
        // With 300 inner width and a 220 run, UpperCenter starts 40 in; an overlong centred row
        // overflows both sides equally.
        var x = inner.X + ((inner.Width - total) * childAlignment.Horizontal());
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = ChildAt(t, i);
            if (child == null)
                continue;
            var size = child.Size;
            var y = inner.Y + ((inner.Height - size.Y) * childAlignment.Vertical());
            PlaceCorner(child, new Vector2(x, y), size);
            // Skipped children never get here, so they leave no gap.
            x += size.X + spacing;
        }
    }
}
