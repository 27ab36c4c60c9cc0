using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A fast ball at the start of a collision pass: where it is, how it moves, its size and layer.</summary>
internal readonly record struct BallMotion(JVector Start, JVector Velocity, float Radius, int Layer)
{
    /// <summary>
    /// When a ball moving at <paramref name="velocity"/> first comes within <paramref name="touch"/> of a point
    /// <paramref name="offset"/> away (another ball's centre, in the frame it moves with), in seconds: 0 when it is
    /// within already and closing in, infinity when it never comes that close or already moves away.
    /// </summary>
    public static float FirstTouch(JVector offset, JVector velocity, float touch)
    {
        var along = JVector.Dot(offset, velocity);
        if (along <= 0f)
            return float.PositiveInfinity;
        var outside = JVector.Dot(offset, offset) - (touch * touch);
        if (outside <= 0f)
            return 0f;
        var speed2 = JVector.Dot(velocity, velocity);
        var discriminant = (along * along) - (speed2 * outside);
        return discriminant < 0f ? float.PositiveInfinity : (along - MathF.Sqrt(discriminant)) / speed2;
    }
}
