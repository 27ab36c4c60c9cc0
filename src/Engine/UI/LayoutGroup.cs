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
