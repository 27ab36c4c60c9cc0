using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length (zero if the ray was made from a zero direction).</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Nearest hit at or in front of the origin with a sphere; an origin inside the sphere hits its far side.</summary>
    public bool IntersectSphere(Vector3 centre, float radius, out float distance)
    {
        distance = 0f;
        var oc = Origin - centre;
        var b = Vector3.Dot(oc, Direction);
        var c = oc.LengthSquared() - (radius * radius);
        var discriminant = (b * b) - c;
        if (discriminant < 0f || Direction == Vector3.Zero)
            return false;
        var root = MathF.Sqrt(discriminant);
        var near = -b - root;
        var far = -b + root;
        if (far < 0f)
            return false;
        distance = near >= 0f ? near : far;
        return true;
    }

    /// <summary>Hit with the plane through <paramref name="point"/> with <paramref name="normal"/>, in front of the origin.</summary>
    public bool IntersectPlane(Vector3 point, Vector3 normal, out float distance)
    {
        distance = 0f;
        var denominator = Vector3.Dot(normal, Direction);
        if (MathF.Abs(denominator) < 1e-8f)
            return false;
        var t = Vector3.Dot(point - Origin, normal) / denominator;
        if (t < 0f)
            return false;
        distance = t;
        return true;
    }

    public override string ToString() => $"Origin: {Origin.ToText()}, Dir: {Direction.ToText()}";
}
