/*
 * Keeps collider sizes finite and positive, and tests within small tolerances whether an offset or
 * rotation is negligible.
 */
using System.Numerics;

namespace Engine.Physics;

internal static class ShapeSize
{
    public const float Minimum = 1e-4f;

    public static float Clamp(float size) => float.IsFinite(size) && size > Minimum ? size : Minimum;

    public static bool IsNearZero(Vector3 v) => v.LengthSquared() < 1e-12f;

    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;
}
