/*
 * Measures the whole column first, so that the alignment can fix its top edge, then steps downward
 * child by child.
 */
using System.Numerics;

namespace Engine.UI;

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
        // Y grows upward: with a height of 100, a run of 60 and a vertical factor of 0.5, the
        // column starts 20 below YMax.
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
