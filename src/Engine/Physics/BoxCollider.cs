/*
 * Describes a box by centre and full extents, and turns it into a Jitter shape and a world
 * bounding box. The setters only store the value and mark the shape changed; BuildShapes later
 * reads the fields with the body-relative frame it is given.
 */
using System.Numerics;
using Engine.Geometry;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Center"/>, in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full extents (default 1, 1, 1); each axis below 0.0001 is taken as 0.0001.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // Abs keeps extents positive under a mirrored scale: size (1, 2, 1) at scale (-2, 1, 1)
        // gives (2, 2, 1).
        var s = Vector3.Abs(size * frame.Scale);
        var extents = new JVector(ShapeSize.Clamp(s.X), ShapeSize.Clamp(s.Y), ShapeSize.Clamp(s.Z));
        var offset = frame.ToBody(center);
        // The plain box takes neither offset nor rotation, so it fits only at the body's origin,
        // unturned. The frame's own offset counts too: a collider with a zero centre may still
        // need the wrapper.
        if (ShapeSize.IsNearZero(offset) && ShapeSize.IsIdentity(frame.Rotation))
            shapes.Add(new BoxColliderShape(this, extents));
        else
            shapes.Add(new OffsetColliderShape(this, new BoxShape(extents), offset.ToJitter(), frame.Rotation.ToJitterMatrix()));
    }

    internal override float ThinnestHalfSize(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // The shortest scaled side decides: (4, 0.2, 4) at scale 1 gives 0.1.
        return ShapeSize.Clamp(MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.5f);
    }

    /// <summary>
    /// The matrix carries the scale, so the size goes in unscaled.
    /// </summary>
    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => TransformBox(center, size * 0.5f, localToWorld);
}
