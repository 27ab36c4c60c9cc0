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
/// hit by rays from every side, whatever the winding of the triangles it came from. Pieces are pooled: a piece taken
/// off its body can be given new points and added again, so a wall that is being drawn allocates no shapes.
/// </summary>
internal sealed class ConvexPieceShape : RigidBodyShape, IColliderShape
{
    private readonly JVector[] points = new JVector[MeshPieces.MaxPieceVertices];
    private int count;
    private JVector center;

    public ConvexPieceShape(Collider collider, ReadOnlySpan<Vector3> bodyPoints, ulong hash, int serial)
    {
        Collider = collider;
        Set(collider, bodyPoints, hash, serial);
    }

    public Collider Collider { get; private set; }

    public ulong Hash { get; private set; }

    /// <summary>The serial of the mesh piece it was made from.</summary>
    public int Serial { get; private set; }

    public int PointCount => count;

    /// <summary>Gives a piece that is on no body new points.</summary>
    public void Set(Collider collider, ReadOnlySpan<Vector3> bodyPoints, ulong hash, int serial)
    {
        Collider = collider;
        Hash = hash;
        Serial = serial;
        count = Math.Min(bodyPoints.Length, points.Length);
        var sum = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            points[i] = bodyPoints[i].ToJitter();
            sum += bodyPoints[i];
        }

        center = (sum / Math.Max(1, count)).ToJitter();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var best = 0;
        var bestDot = JVector.Dot(points[0], direction);
        for (var i = 1; i < count; i++)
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
        for (var i = 1; i < count; i++)
        {
            var p = JVector.Transform(points[i], orientation);
            min = JVector.Min(min, p);
            max = JVector.Max(max, p);
        }

        box = new JBoundingBox(min + position, max + position);
    }
}
