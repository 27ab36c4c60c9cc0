using System.Numerics;

namespace Engine.Tweening;

/// <summary>A float read through a getter when the tween starts (or given) and written through a setter at every step.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? getter;
    private readonly Action<float> setter;
    private readonly float to;
    private float from;

    public FloatTween(TweenRunner runner, Func<float>? getter, float from, Action<float> setter, float to, float duration)
        : base(runner, duration)
    {
        this.getter = getter;
        this.from = from;
        this.setter = setter;
        this.to = to;
    }

    private protected override string Kind => "Float";

    private protected override float Distance => MathF.Abs(to - from);

    private protected override void Begin()
    {
        if (getter != null)
            from = getter();
    }

    private protected override void Apply(float eased) => setter(TweenMath.Lerp(from, to, eased));
}

/// <summary>A vector read through a getter when the tween starts (or given) and written through a setter at every step.</summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3>? getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 to;
    private Vector3 from;

    public Vector3Tween(TweenRunner runner, Func<Vector3>? getter, Vector3 from, Action<Vector3> setter, Vector3 to, float duration)
        : base(runner, duration)
    {
        this.getter = getter;
        this.from = from;
        this.setter = setter;
        this.to = to;
    }

    private protected override string Kind => "Vector";

    private protected override float Distance => Vector3.Distance(from, to);

    private protected override void Begin()
    {
        if (getter != null)
            from = getter();
    }

    private protected override void Apply(float eased) => setter(TweenMath.Lerp(from, to, eased));
}

internal static class TweenMath
{
    // a(1 - t) + bt rather than a + (b - a)t: exactly a at 0 and exactly b at 1.
    public static float Lerp(float a, float b, float t) => (a * (1f - t)) + (b * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
}
