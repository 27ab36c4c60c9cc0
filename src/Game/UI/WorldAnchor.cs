using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace UI;

/// <summary>
/// Keeps a screen-overlay element over a point of the level: each late update its rectangle is anchored to the
/// canvas's bottom-left corner and placed where the main camera sees <see cref="target"/> (plus
/// <see cref="worldOffset"/>, in world units). A label of a level object (a cannon's count) uses it.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? target;
    public Vector3 worldOffset;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
            return;
        var rect = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        var camera = Camera.Main(Runtime);
        if (rect == null || canvas == null || camera == null)
            return;
        var screen = camera.WorldToScreenPoint(target.Position + worldOffset);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = CanvasPoint.FromScreen(canvas, new Vector2(screen.X, screen.Y));
    }
}
