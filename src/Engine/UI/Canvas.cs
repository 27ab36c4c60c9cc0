using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>How a canvas turns the screen size into its scale factor.</summary>
public enum CanvasMatchMode
{
    /// <summary>The reference resolution fits inside the screen: scale = min(width ratio, height ratio).</summary>
    Shrink,

    /// <summary>The reference resolution covers the screen: scale = max(width ratio, height ratio).</summary>
    Expand,

    /// <summary>Blend between matching the width (0) and the height (1), see <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// A screen overlay: the root of a UI tree, laid out in reference pixels (1080 x 1920 by default) and scaled to the
/// screen. Its object sits at the screen centre with a uniform scale equal to <see cref="ScaleFactor"/>, so world
/// positions below it are screen pixels (origin bottom-left, y up). Canvases are drawn and hit-tested by
/// <see cref="sortingOrder"/> (higher on top); equal orders put the canvas enabled later on top. A canvas inside
/// another canvas is an ordinary part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public int sortingOrder;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    public CanvasMatchMode screenMatchMode = CanvasMatchMode.Shrink;

    /// <summary>With <see cref="CanvasMatchMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height, between blends logarithmically.</summary>
    public float matchWidthOrHeight;

    /// <summary>
    /// Width over height of the area the canvas covers: 0 (the default) is the whole screen; otherwise the largest
    /// rectangle of that shape centred on the screen (a 9:16 game in a landscape full screen keeps its panels over
    /// the board, not stretched over the sky at the sides).
    /// </summary>
    public float fitAspect;

    private readonly List<Graphic> graphics = [];

    /// <summary>Screen pixels per reference pixel for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var area = Area;
            return ComputeScaleFactor((int)MathF.Round(area.X), (int)MathF.Round(area.Y));
        }
    }

    /// <summary>The canvas size in reference pixels: the covered area divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = ScaleFactor;
            var area = Area;
            return new Vector2(area.X / scale, area.Y / scale);
        }
    }

    /// <summary>Screen pixels covered by the canvas, centred on the screen: the screen, or its largest <see cref="fitAspect"/> part.</summary>
    public Vector2 Area
    {
        get
        {
            float width = Math.Max(0, Runtime.Screen.Width);
            float height = Math.Max(0, Runtime.Screen.Height);
            if (!(fitAspect > 0f) || !float.IsFinite(fitAspect) || width <= 0f || height <= 0f)
                return new Vector2(width, height);
            return width / height > fitAspect ? new Vector2(height * fitAspect, height) : new Vector2(width, width / fitAspect);
        }
    }

    /// <summary>True when no parent object carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                    return false;
            }

            return true;
        }
    }

    /// <summary>Every enabled image and label of this canvas in drawing order (the last is on top), as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> Graphics => graphics;

    internal List<Graphic> GraphicList => graphics;

    internal int EnableSequence { get; set; }

    /// <summary>Scale factor for a screen of <paramref name="width"/> x <paramref name="height"/> pixels (1 for a degenerate screen or reference).</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        var rw = referenceResolution.X;
        var rh = referenceResolution.Y;
        if (width <= 0 || height <= 0 || !(rw > 0f) || !(rh > 0f) || !float.IsFinite(rw) || !float.IsFinite(rh))
            return 1f;
        var sx = width / rw;
        var sy = height / rh;
        switch (screenMatchMode)
        {
            case CanvasMatchMode.Expand:
                return MathF.Max(sx, sy);
            case CanvasMatchMode.MatchWidthOrHeight:
                var m = float.IsFinite(matchWidthOrHeight) ? Math.Clamp(matchWidthOrHeight, 0f, 1f) : 0f;
                // Blending in log space keeps the midpoint fair: 2x wider and 2x shorter gives scale 1 at m = 0.5.
                return MathF.Pow(2f, ((1f - m) * MathF.Log2(sx)) + (m * MathF.Log2(sy)));
            default:
                return MathF.Min(sx, sy);
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
            GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        UiSystem.Of(Runtime).Register(this);
        EventSystem.Of(Runtime);
        ApplyScreen();
    }

    protected internal override void OnDisable() => UiSystem.Of(Runtime).Unregister(this);

    /// <summary>Places a root canvas at the screen centre with its scale factor.</summary>
    internal void ApplyScreen()
    {
        if (!IsRootCanvas)
            return;
        var scale = ScaleFactor;
        var centre = new Vector3(Math.Max(0, Runtime.Screen.Width) * 0.5f, Math.Max(0, Runtime.Screen.Height) * 0.5f, 0f);
        var t = Transform;
        if (t.Position != centre)
            t.Position = centre;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(
            parentScale.X != 0f ? scale / parentScale.X : scale,
            parentScale.Y != 0f ? scale / parentScale.Y : scale,
            1f);
        if (t.LocalScale != local)
            t.LocalScale = local;
    }
}
