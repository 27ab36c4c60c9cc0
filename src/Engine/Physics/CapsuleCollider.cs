using System.Numerics;
using Engine.Geometry;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule along <see cref="AxialCollider.Direction"/>: the height (default 2) includes both caps; below twice the radius it is a sphere.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    public CapsuleCollider()
        : base(2f)
    {
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        var (r, fullLength, offset, rotation) = Scaled(frame);
        var length = fullLength - (2f * r);
        RigidBodyShape inner = length > ShapeSize.Minimum ? new CapsuleShape(r, length) : new SphereShape(r);
        shapes.Add(new OffsetColliderShape(this, inner, offset.ToJitter(), rotation.ToJitterMatrix()));
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => AxialBounds(localToWorld, MathF.Max(Radius, Height * 0.5f));
}
