using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// Marks the speed button of the speed the game runs at: its image takes <see cref="currentColor"/> while the global
/// time scale is the one <see cref="speed"/> sets, and <see cref="otherColor"/> otherwise; its label (when set) takes
/// the matching text colour. Follows the time scale every frame, so a speed kept from an earlier level shows too.
/// </summary>
public sealed class CurrentSpeedMark : Component
{
    public LevelTimeManager.Speed speed = LevelTimeManager.Speed.normal;
    public Image? image;
    public Text? label;
    public Color currentColor = new(1f, 0.54f, 0.24f);
    public Color otherColor = new(0.23f, 0.25f, 0.36f);
    public Color currentTextColor = Color.White;
    public Color otherTextColor = Color.White;

    public bool IsCurrent => LevelTimeManager.ScaleOf(speed) is { } scale && MathF.Abs(Time.TimeScale - scale) < 1e-4f;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void LateUpdate()
    {
        var current = IsCurrent;
        if (image != null)
            image.color = current ? currentColor : otherColor;
        if (label != null)
            label.color = current ? currentTextColor : otherTextColor;
    }
}
