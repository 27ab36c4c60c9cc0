/*
 * Gives the physics body a Jitter cylinder, wrapped in a transform only when it is off the body's
 * origin or turned.
 */
using System.Numerics;
using Engine.Geometry;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A solid cylinder along <see cref="AxialCollider.Direction"/> (pegs, posts), height 1 by default.</summary>
public sealed class CylinderCollider : AxialCollider
{
    public CylinderCollider()
        : base(1f)
    {
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        var (r, length, offset, rotation) = Scaled(frame);
        // Only the length is clamped here; the radius is used as Scaled returns it.
        var h = ShapeSize.Clamp(length);
        if (ShapeSize.IsNearZero(offset) && ShapeSize.IsIdentity(rotation))
            shapes.Add(new CylinderColliderShape(this, h, r));
        else
            shapes.Add(new OffsetColliderShape(this, new CylinderShape(h, r), offset.ToJitter(), rotation.ToJitterMatrix()));
    }

    /// <summary>
    /// Passes half the unscaled Height, 0.5 for a height of 1.
    /// </summary>
    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => AxialBounds(localToWorld, Height * 0.5f);
}
