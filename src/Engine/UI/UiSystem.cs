using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The enabled canvases of a runtime and the layout pass over them. The pass places every root canvas on the screen,
/// runs layout groups, brings each rectangle's transform in line with its anchors, and lists each canvas's graphics in
/// drawing order with the opacity, raycast blocking and clipping they inherit. The event system runs it at the start
/// of every frame (after input) and the painter again just before drawing. Main thread only.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly List<Canvas> enabled = [];
    private readonly List<Canvas> roots = [];
    private int sequence;

    private UiSystem()
    {
    }

    public static UiSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static _ => new UiSystem());

    /// <summary>Root canvases in drawing order (bottom first), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => roots;

    /// <summary>Lays out every active root canvas for the current screen size.</summary>
    public void LayOut()
    {
        roots.Clear();
        for (var i = 0; i < enabled.Count; i++)
        {
            var canvas = enabled[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            // Insertion keeps the order stable: sort order first, then enable order.
            var at = roots.Count;
            while (at > 0 && IsAbove(roots[at - 1], canvas))
                at--;
            roots.Insert(at, canvas);
        }

        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            canvas.ApplyScreen();
            canvas.GraphicList.Clear();
            var state = new Inherited(1f, true, false, default);
            Walk(canvas, canvas.GameObject, state, isRoot: true);
        }
    }

    internal void Register(Canvas canvas)
    {
        canvas.EnableSequence = ++sequence;
        if (!enabled.Contains(canvas))
            enabled.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => enabled.Remove(canvas);

    private static bool IsAbove(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.EnableSequence > b.EnableSequence;

    private static void Walk(Canvas canvas, GameObject obj, Inherited state, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var rect = obj.GetComponent<RectTransform>();
        if (!isRoot)
            rect?.Sync();

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                var alpha = float.IsFinite(group.alpha) ? Math.Clamp(group.alpha, 0f, 1f) : 1f;
                state = group.ignoreParentGroups
                    ? state with { Alpha = alpha, BlocksRaycasts = group.blocksRaycasts }
                    : state with { Alpha = state.Alpha * alpha, BlocksRaycasts = state.BlocksRaycasts && group.blocksRaycasts };
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } layout)
                layout.ArrangeNow();
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.Canvas = canvas;
                graphic.InheritedAlpha = state.Alpha;
                graphic.BlocksRaycastsInHierarchy = state.BlocksRaycasts;
                graphic.IsClipped = state.HasClip;
                graphic.ClipRect = state.Clip;
                canvas.GraphicList.Add(graphic);
            }
        }

        if (rect != null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask { IsActiveAndEnabled: true })
                {
                    var screen = rect.ScreenRect;
                    state = state with { HasClip = true, Clip = state.HasClip ? state.Clip.Intersect(screen) : screen };
                    break;
                }
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(canvas, transform.GetChild(i).GameObject, state, isRoot: false);
    }

    private readonly record struct Inherited(float Alpha, bool BlocksRaycasts, bool HasClip, Rect Clip);
}
