using Engine.Core;

namespace Interactables;

/// <summary>
/// A drawing surface with a hint: draws walls as <see cref="DrawPlane"/> does, but hides <see cref="canvasIcon"/> (an
/// icon on the level's screen overlay) from the first frame of the first stroke on, lets points pass each face of the
/// drawing box by <see cref="limitsFlexibility"/>, and rebuilds walls without a log line.
/// </summary>
public sealed class DrawMesh : DrawSurfaceBase
{
    public const float limitsFlexibility = 0.5f;

    public GameObject? canvasIcon;

    protected override float LimitsFlexibility => limitsFlexibility;

    protected override bool LogsRebuilds => false;

    protected override void OnTouchSampled() => canvasIcon?.SetActive(false);
}
