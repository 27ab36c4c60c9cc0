/*
 * Turns a centre and radius into one physics sphere per build, with the radius scaled by the
 * largest axis. Setters store the value and call MarkShapeChanged; BuildShapes later reads the
 * fields, while ComputeWorldBounds works from the matrix alone.
 */
using System.Numerics;
using Engine.Geometry;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local space). The radius scales with the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Radius (default 0.5); sizes below 0.0001 are taken as 0.0001.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // Kept as given, so the getter may return less than the minimum; clamping happens
            // after scaling.
            radius = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        var r = ShapeSize.Clamp(radius * MaxAbs(frame.Scale));
        var offset = frame.ToBody(center);
        // Only an off-origin centre needs the offset wrapper; identity rotation suffices because a
        // turned sphere looks the same.
        shapes.Add(ShapeSize.IsNearZero(offset)
            ? new SphereColliderShape(this, r)
            : new OffsetColliderShape(this, new SphereShape(r), offset.ToJitter(), JMatrix.Identity));
    }

    internal override float ThinnestHalfSize(Vector3 scale) => ShapeSize.Clamp(radius * MaxAbs(scale));

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        // With row vectors, each row is a transformed local axis, so its length is that axis's
        // scale.
        var scale = new Vector3(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
        var r = radius * MaxAbs(scale);
        return Bounds.FromCenterSize(Vector3.Transform(center, localToWorld), new Vector3(2f * r));
    }
}
