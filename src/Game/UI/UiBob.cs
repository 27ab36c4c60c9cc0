using System.Numerics;
using Engine.Core;
using Engine.Injection;

namespace UI;

/// <summary>
/// A gentle idle motion for decoration: the element bobs up and down by <see cref="height"/> reference pixels and
/// breathes in size by <see cref="pulse"/>, once every <see cref="period"/> seconds of real time, shifted by
/// <see cref="phase"/> (0..1) so a row of them ripples. Still with "reduce motion" on.
/// </summary>
public sealed class UiBob : Component
{
    public float height = 12f;

    public float pulse;

    public float period = 1.2f;

    public float phase;

    [Inject(Optional = true)]
    private GameSettings? settings;

    private Vector3 restScale;
    private float lastOffset;

    protected override void Start()
    {
        restScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        if (settings is { ReduceMotion: true } || !(period > 0f))
            return;
        var wave = MathF.Sin(2f * MathF.PI * ((Time.UnscaledTime / period) + phase));
        // Move by the change of offset only, so the element can still be placed by others (an intro tween).
        var offset = wave * height;
        Transform.LocalPosition += new Vector3(0f, offset - lastOffset, 0f);
        lastOffset = offset;
        if (pulse != 0f)
            Transform.LocalScale = restScale * (1f + (pulse * (0.5f + (0.5f * wave))));
    }
}
