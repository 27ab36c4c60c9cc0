using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws and the event system can hit: an <see cref="Image"/> or a <see cref="Text"/>.
/// The colour drawn is <see cref="color"/> times <see cref="TintColor"/> (the selectable transitions), with the
/// alpha of the canvas groups above multiplied in. A graphic gets a <see cref="UI.RectTransform"/> when it is created
/// if its object has none.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether pointer events can hit this graphic (and stop at it).</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplies <see cref="color"/>; selectables drive it for their colour transitions. Not a designer setting.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The root canvas that drew this graphic in the last layout pass.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Product of the alphas of the enabled canvas groups above (and on) this object, as of the last layout pass.</summary>
    public float InheritedAlpha { get; internal set; } = 1f;

    /// <summary>False when a canvas group above turned raycasts off, as of the last layout pass.</summary>
    public bool BlocksRaycastsInHierarchy { get; internal set; } = true;

    /// <summary>True when a <see cref="RectMask"/> above clips this graphic to <see cref="ClipRect"/> (screen pixels).</summary>
    public bool IsClipped { get; internal set; }

    public Rect ClipRect { get; internal set; }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Screen rectangle in pixels (origin bottom-left, y up).</summary>
    public Rect ScreenRect => RectTransform?.ScreenRect ?? default;

    /// <summary>The colour the painter uses: colour, tint and inherited alpha multiplied together.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * TintColor;
            return c with { A = c.A * InheritedAlpha };
        }
    }

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> hits this graphic: a raycast target, not let through by a canvas group, inside its rectangle and any clip.</summary>
    public bool IsRaycastHit(Vector2 screenPoint) =>
        raycastTarget && BlocksRaycastsInHierarchy && IsActiveAndEnabled
        && (!IsClipped || ClipRect.Contains(screenPoint))
        && ScreenRect.Contains(screenPoint);

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
            GameObject.AddComponent<RectTransform>();
    }
}
