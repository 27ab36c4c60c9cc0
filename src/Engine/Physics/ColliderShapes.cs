using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class SphereColliderShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class BoxColliderShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CapsuleColliderShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CylinderColliderShape(Collider collider, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A shape placed off the body's origin or turned against it.</summary>
internal sealed class OffsetColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transformation)
    : TransformedShape(shape, translation, transformation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// A convex piece of a mesh collider: the convex hull of a few points in the body's frame. Solid, so it blocks and is
/// hit by rays from every side, whatever the winding of the triangles it came from.
/// </summary>
internal sealed class ConvexPieceShape : RigidBodyShape, IColliderShape
{
    private readonly JVector[] points;
    private readonly JVector center;

    public ConvexPieceShape(Collider collider, ReadOnlySpan<Vector3> bodyPoints, ulong hash)
    {
        Collider = collider;
        Hash = hash;
        points = new JVector[bodyPoints.Length];
        var sum = Vector3.Zero;
        for (var i = 0; i < bodyPoints.Length; i++)
        {
            points[i] = bodyPoints[i].ToJitter();
            sum += bodyPoints[i];
        }

        center = (sum / bodyPoints.Length).ToJitter();
    }

    public Collider Collider { get; }

    public ulong Hash { get; }

    public int PointCount => points.Length;

    public bool SamePoints(ReadOnlySpan<Vector3> other)
    {
        if (other.Length != points.Length)
            return false;
        for (var i = 0; i < other.Length; i++)
        {
            var p = points[i];
            if (p.X != other[i].X || p.Y != other[i].Y || p.Z != other[i].Z)
                return false;
        }

        return true;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var best = 0;
        var bestDot = JVector.Dot(points[0], direction);
        for (var i = 1; i < points.Length; i++)
        {
            var d = JVector.Dot(points[i], direction);
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }

        result = points[best];
    }

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var first = JVector.Transform(points[0], orientation);
        var min = first;
        var max = first;
        for (var i = 1; i < points.Length; i++)
        {
            var p = JVector.Transform(points[i], orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }

        box = new JBoundingBox(min + position, max + position);
    }
}
