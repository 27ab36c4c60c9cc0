using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// Squeezes a button a little while it is held down and lets it spring back, so every press is felt whatever the
/// button's colours. Reads the pressed state of the selectable on its own object; runs on real time.
/// </summary>
public sealed class PressScale : Component
{
    public float pressedScale = 0.93f;

    /// <summary>Share of the way to the target covered per 1/60 s.</summary>
    public float sharpness = 0.35f;

    private Selectable? selectable;
    private float current = 1f;
    private Vector3 restScale = Vector3.One;

    protected override void Start()
    {
        selectable = GetComponent<Selectable>();
        restScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        var target = selectable is { IsPressed: true } ? pressedScale : 1f;
        if (current == target)
            return;
        var k = 1f - MathF.Pow(1f - Math.Clamp(sharpness, 0f, 1f), Time.UnscaledDeltaTime * 60f);
        current += (target - current) * k;
        if (MathF.Abs(current - target) < 0.002f)
            current = target;
        Transform.LocalScale = restScale * current;
    }
}
