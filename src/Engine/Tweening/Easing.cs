/*
 * Maps a tween's linear progress to eased progress with pure functions that hold no state. On an
 * ordinary step, Tween.Step flips the progress for backward yoyo cycles, passes it through
 * Evaluate and hands the result to Apply as a blend factor. Tween.Finish skips the curves and
 * applies 0 or 1 directly. Since nothing is remembered between calls, changing the ease mid-cycle
 * takes effect at the next step and can make the value jump.
 */
namespace Engine.Tweening;

/// <summary>Closed forms of the <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets how far the back curves overshoot: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// Must stay BackC1 + 1: InBack ends at BackC3 - BackC1, which has to be 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// With the factor 10 on t, one elastic swing lasts 0.3 of the progress.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BounceD1 squared, so the first arc reaches exactly 1 at t = 1 / BounceD1; change both
    /// together.
    /// </summary>
    private const float BounceN1 = 7.5625f;
    private const float BounceD1 = 2.75f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>. <paramref name="t"/> is clamped to [0, 1] and the
    /// ends are exact (0 gives 0, 1 gives 1); back and elastic curves leave [0, 1] in between. An unknown value is linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written so NaN falls to 0 as well.
        if (!(t > 0f))
            return 0f;
        // The formulas alone can miss the end: OutExpo would give 1 - 2^-10, about 0.999.
        if (t >= 1f)
            return 1f;
        // Each InOut curve squeezes the In shape into the first half and its mirror into the
        // second, meeting at 0.5. InOutQuad at 0.75 gives 1 - 0.5 * 0.5 / 2 = 0.875.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (Pow2((-2f * t) + 2f) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow3(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Pow3((-2f * t) + 2f) / 2f),
            Ease.InQuart => Pow2(t * t),
            Ease.OutQuart => 1f - Pow2(Pow2(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2((-2f * t) + 2f)) / 2f),
            Ease.InQuint => Pow2(t * t) * t,
            Ease.OutQuint => 1f - Pow5(1f - t),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow5(t) : 1f - (Pow5((-2f * t) + 2f) / 2f),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - Pow2(t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                : (MathF.Sqrt(1f - Pow2((-2f * t) + 2f)) + 1f) / 2f,
            Ease.InBack => (BackC3 * t * t * t) - (BackC1 * t * t),
            Ease.OutBack => 1f + (BackC3 * Pow3(t - 1f)) + (BackC1 * Pow2(t - 1f)),
            Ease.InOutBack => t < 0.5f
                ? Pow2(2f * t) * (((BackC2 + 1f) * 2f * t) - BackC2) / 2f
                : ((Pow2((2f * t) - 2f) * (((BackC2 + 1f) * ((t * 2f) - 2f)) + BackC2)) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticC4),
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticC4)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) / 2f) + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - (2f * t))) / 2f
                : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float Pow5(float x) => x * x * x * x * x;

    /// <summary>
    /// Four parabolas that touch 1 where they meet; expects t in [0, 1].
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD1)
            return BounceN1 * t * t;
        if (t < 2f / BounceD1)
        {
            // Centres the arc on its lowest point, so t runs from -0.5 / 2.75 to 0.5 / 2.75; the
            // square term adds 0.25 at both edges, and 0.25 + 0.75 = 1.
            t -= 1.5f / BounceD1;
            return (BounceN1 * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceD1)
        {
            t -= 2.25f / BounceD1;
            return (BounceN1 * t * t) + 0.9375f;
        }

        // The last arc dips only to 0.984375 and is back at 1 when t is 1.
        t -= 2.625f / BounceD1;
        return (BounceN1 * t * t) + 0.984375f;
    }
}
