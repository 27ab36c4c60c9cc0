using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle (or the canvas). Units are reference pixels of
/// the canvas. Anchors are fractions of the parent rectangle (0..1 per axis): equal anchors pin a point, different
/// ones stretch the rectangle with the parent. The size is the anchors' span plus <see cref="SizeDelta"/>.
/// <see cref="AnchoredPosition"/> is where the <see cref="Pivot"/> sits relative to the anchors' reference point (the
/// point between the anchors weighted by the pivot).
/// <para>The object's transform mirrors this: its local position (x, y) is the pivot's position in the parent's
/// rectangle space (origin at the parent's pivot), kept in step both ways. Moving the transform moves
/// <see cref="AnchoredPosition"/> by the same amount; the transform's scale scales the rectangle about its pivot.
/// A rectangle whose parent has none is placed against a zero-sized parent at the parent's origin.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 anchorMin = Half;
    private Vector2 anchorMax = Half;
    private Vector2 pivot = Half;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 lastWritten;
    private bool hasWritten;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetShape(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetShape(ref anchorMax, value);
    }

    /// <summary>The rectangle's own origin as a fraction of its size: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetShape(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetShape(ref sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Absorb();
            return anchoredPosition;
        }
        set
        {
            Absorb();
            anchoredPosition = value;
            Write();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas != null && canvas.IsRootCanvas)
            {
                var size = canvas.Size;
                return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            }

            return LocalRectIn(ParentRect());
        }
    }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle on the screen in pixels (origin bottom-left, y up), through the transforms of this object and its parents.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
            return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
    }

    /// <summary>The rectangle of the parent object, or null when it has none.</summary>
    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Changes <see cref="SizeDelta"/> so the rectangle gets <paramref name="size"/> with its current anchors and parent.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - AnchorSpan(ParentRect());

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Absorb();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        SyncTree();
    }

    /// <summary>Moves the pivot to <paramref name="pivotPosition"/> in the parent's rectangle space (layout groups use this).</summary>
    internal void PlacePivotInParent(Vector2 pivotPosition)
    {
        Absorb();
        anchoredPosition = pivotPosition - ReferencePoint(ParentRect());
        Write();
    }

    /// <summary>Takes in a move of the transform made since the last write, then writes the transform again.</summary>
    internal void Sync()
    {
        Absorb();
        Write();
    }

    private void SetShape(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        Absorb();
        field = value;
        SyncTree();
    }

    private Rect ParentRect() => Parent?.Rect ?? default;

    private Vector2 AnchorSpan(Rect parent) => (anchorMax - anchorMin) * parent.Size;

    private Vector2 ReferencePoint(Rect parent)
    {
        var a = parent.Min + (anchorMin * parent.Size);
        var b = parent.Min + (anchorMax * parent.Size);
        return a + ((b - a) * pivot);
    }

    private Rect LocalRectIn(Rect parent)
    {
        var size = AnchorSpan(parent) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private bool IsCanvasRoot
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            return canvas != null && canvas.IsRootCanvas;
        }
    }

    private void Absorb()
    {
        if (!hasWritten || !IsAttached)
            return;
        var current = Transform.LocalPosition;
        var now = new Vector2(current.X, current.Y);
        if (now == lastWritten)
            return;
        anchoredPosition += now - lastWritten;
        lastWritten = now;
    }

    private void Write()
    {
        if (!IsAttached || IsCanvasRoot)
            return;
        var target = ReferencePoint(ParentRect()) + anchoredPosition;
        var current = Transform.LocalPosition;
        if (current.X != target.X || current.Y != target.Y)
            Transform.LocalPosition = new Vector3(target, current.Z);
        lastWritten = target;
        hasWritten = true;
    }

    /// <summary>Rewrites this transform and every rectangle below it, whose reference points follow this rectangle.</summary>
    private void SyncTree()
    {
        Write();
        if (IsAttached)
            SyncChildren(Transform);
    }

    private static void SyncChildren(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect == null)
                continue;
            rect.Sync();
            SyncChildren(child);
        }
    }
}
