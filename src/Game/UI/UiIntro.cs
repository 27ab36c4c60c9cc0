using System.Numerics;
using Engine.Core;
using Engine.Injection;
using Engine.Tweening;

namespace UI;

/// <summary>
/// Brings a UI element into place when it starts: from <see cref="fromOffset"/> (reference pixels) away and
/// <see cref="fromScale"/> times its size, to where the designer put it, after <see cref="delay"/> seconds, over
/// <see cref="duration"/> seconds of real time with <see cref="ease"/>. With "reduce motion" on it simply appears.
/// Not for children of a layout group (the layout would move them back every frame).
/// </summary>
public sealed class UiIntro : Component
{
    public Vector2 fromOffset;

    public float fromScale = 1f;

    public float delay;

    public float duration = 0.5f;

    public Ease ease = Ease.OutBack;

    [Inject(Optional = true)]
    private GameSettings? settings;

    protected override void Start()
    {
        if (settings is { ReduceMotion: true })
            return;
        var t = Transform;
        var restPosition = t.LocalPosition;
        var restScale = t.LocalScale;
        if (fromOffset != Vector2.Zero)
        {
            t.LocalPosition = restPosition + new Vector3(fromOffset, 0f);
            Runtime.Tweens.MoveLocal(t, restPosition, duration).SetDelay(delay).SetEase(ease).SetUnscaledTime();
        }

        if (fromScale != 1f)
        {
            t.LocalScale = restScale * fromScale;
            Runtime.Tweens.Scale(t, restScale, duration).SetDelay(delay).SetEase(ease).SetUnscaledTime();
        }
    }
}
