using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// A finger that keeps drawing a ramp on the screen overlay: its own rectangle slides from <see cref="from"/> to
/// <see cref="to"/> (anchored positions, reference pixels) in <see cref="strokeDuration"/> seconds, the
/// <see cref="trailDots"/> laid evenly along the way appear as it passes them, then everything rests for
/// <see cref="pauseDuration"/> and starts again. With <see cref="from"/> and <see cref="to"/> at the same point it
/// shows a tap instead: the finger presses down there and lets go. Runs on the game clock.
/// </summary>
public sealed class FingerHint : Component
{
    public Vector2 from = new(-260f, 120f);
    public Vector2 to = new(260f, -220f);
    public float strokeDuration = 1.4f;
    public float pauseDuration = 0.7f;
    public List<RectTransform> trailDots = [];

    private RectTransform? rect;
    private Vector3 restScale = Vector3.One;
    private float elapsed;

    /// <summary>True when the hint shows a tap (both ends at one point).</summary>
    public bool IsTap => Vector2.Distance(from, to) < 1f;

    /// <summary>Share of the stroke drawn so far, 0 to 1 (1 through the pause).</summary>
    public float Progress => strokeDuration <= 0f ? 1f : Math.Clamp(elapsed / strokeDuration, 0f, 1f);

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        restScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        for (var i = 0; i < trailDots.Count; i++)
        {
            if (trailDots[i] != null)
                trailDots[i].AnchoredPosition = Vector2.Lerp(from, to, DotShare(i));
        }

        Show();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed > Math.Max(0f, strokeDuration) + Math.Max(0f, pauseDuration))
            elapsed = 0f;
        Show();
    }

    private float DotShare(int index) => trailDots.Count <= 1 ? 1f : (float)index / (trailDots.Count - 1);

    private void Show()
    {
        var progress = Progress;
        if (rect != null)
            rect.AnchoredPosition = Vector2.Lerp(from, to, EaseInOut(progress));
        if (IsTap)
            Transform.LocalScale = restScale * (1f - (0.18f * MathF.Sin(progress * MathF.PI)));
        for (var i = 0; i < trailDots.Count; i++)
        {
            if (trailDots[i] != null)
                trailDots[i].GameObject.SetActive(EaseInOut(progress) >= DotShare(i) && progress > 0f);
        }
    }

    private static float EaseInOut(float t) => t * t * (3f - (2f * t));
}
