/*
 * Turns sphere, box, capsule and cylinder settings into Jitter shapes and world bounds. Setters
 * store the raw value and call MarkShapeChanged; BuildShapes reads the fields later, scales them
 * by the ShapeFrame, clamps them through ShapeSize and appends one shape to the list. A shape that
 * needs no offset or turn may be added directly, while others are wrapped in an
 * OffsetColliderShape. ComputeWorldBounds is a separate path: it works from the unclamped fields
 * and the local-to-world matrix, so it needs no built shape.
 */
using System.Numerics;
using Engine.Rendering;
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
            radius = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes)
    {
        // One radius must serve all axes, so the largest scale wins: radius 0.5 at scale (1, 2, 3)
        // gives 1.5.
        var r = ShapeSize.Clamp(radius * MaxAbs(frame.Scale));
        var offset = frame.ToBody(center);
        // Turning a sphere changes nothing, so the offset alone decides whether a wrapper is
        // needed, and the wrapper gets an identity rotation.
        shapes.Add(ShapeSize.IsNearZero(offset)
            ? new SphereColliderShape(this, r)
            : new OffsetColliderShape(this, new SphereShape(r), offset.ToJitter(), JMatrix.Identity));
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        // With row vectors, the first three rows are the images of the local axes, so their
        // lengths are the scale per axis. Signs are lost, which does not matter to a radius.
        var scale = new Vector3(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
        var r = radius * MaxAbs(scale);
        return Bounds.FromCenterSize(Vector3.Transform(center, localToWorld), new Vector3(2f * r));
    }
}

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
        // The absolute value keeps mirrored objects solid: size 2 at scale -3 gives 6, where a
        // negative extent would be clamped down to the minimum.
        var s = Vector3.Abs(size * frame.Scale);
        var extents = new JVector(ShapeSize.Clamp(s.X), ShapeSize.Clamp(s.Y), ShapeSize.Clamp(s.Z));
        var offset = frame.ToBody(center);
        // The direct shape carries neither offset nor rotation, so both must be negligible before
        // it can be used.
        if (ShapeSize.IsNearZero(offset) && ShapeSize.IsIdentity(frame.Rotation))
            shapes.Add(new BoxColliderShape(this, extents));
        else
            shapes.Add(new OffsetColliderShape(this, new BoxShape(extents), offset.ToJitter(), frame.Rotation.ToJitterMatrix()));
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => TransformBox(center, size * 0.5f, localToWorld);
}

/// <summary>A round collider along a local axis: a centre, a radius, a full length and the axis it lies along.</summary>
public abstract class AxialCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    /// <summary>
    /// Set by the constructor, since the default differs: 2 for a capsule, 1 for a cylinder.
    /// </summary>
    private float height;
    private ColliderAxis direction = ColliderAxis.Y;

    internal AxialCollider(float defaultHeight) => height = defaultHeight;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full length along <see cref="Direction"/>.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            MarkShapeChanged();
        }
    }

    public ColliderAxis Direction
    {
        get => direction;
        set
        {
            direction = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Radius in the body frame (scaled across the axis), and length along it.</summary>
    internal (float Radius, float Length, Vector3 Offset, Quaternion Rotation) Scaled(in ShapeFrame frame) =>
        (ShapeSize.Clamp(radius * RadialScale(frame.Scale, direction)),
         height * MathF.Abs(Component(frame.Scale, direction)),
         frame.ToBody(center),
         frame.Rotation * AxisRotation(direction));

    /// <summary>
    /// Builds local, unscaled half extents and leaves scale and rotation to the matrix. With axis
    /// (0, 1, 0), halfLength 1 and radius 0.5 the half extents are (0.5, 1, 0.5).
    /// </summary>
    internal Bounds AxialBounds(Matrix4x4 localToWorld, float halfLength)
    {
        var axis = AxisVector(direction);
        var half = (axis * halfLength) + ((Vector3.One - axis) * radius);
        return TransformBox(center, half, localToWorld);
    }
}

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
        // CapsuleShape takes the length between the cap centres, so both caps come off the full
        // height. Scaled leaves that height unclamped, and the result may be negative: height 2
        // with radius 0.5 leaves 1, but height 0.8 leaves -0.2 and falls back to a sphere.
        var length = fullLength - (2f * r);
        RigidBodyShape inner = length > ShapeSize.Minimum ? new CapsuleShape(r, length) : new SphereShape(r);
        shapes.Add(new OffsetColliderShape(this, inner, offset.ToJitter(), rotation.ToJitterMatrix()));
    }

    /// <summary>
    /// The half length never drops below the radius, matching the sphere fallback: height 0.8 with
    /// radius 0.5 uses 0.5, not 0.4.
    /// </summary>
    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => AxialBounds(localToWorld, MathF.Max(Radius, Height * 0.5f));
}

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
        // Scaled clamps the radius but not the length, so a flat or zero height is raised to the
        // minimum here.
        var h = ShapeSize.Clamp(length);
        // This rotation already combines the frame's rotation with the turn towards Direction, so
        // the direct shape is used only when the two together amount to no turn.
        if (ShapeSize.IsNearZero(offset) && ShapeSize.IsIdentity(rotation))
            shapes.Add(new CylinderColliderShape(this, h, r));
        else
            shapes.Add(new OffsetColliderShape(this, new CylinderShape(h, r), offset.ToJitter(), rotation.ToJitterMatrix()));
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => AxialBounds(localToWorld, Height * 0.5f);
}

internal static class ShapeSize
{
    public const float Minimum = 1e-4f;

    /// <summary>
    /// NaN and infinities fail the finite test and become Minimum, as do zero and negative sizes.
    /// </summary>
    public static float Clamp(float size) => float.IsFinite(size) && size > Minimum ? size : Minimum;

    /// <summary>
    /// Compares squared length, so offsets shorter than 1e-6 units count as zero.
    /// </summary>
    public static bool IsNearZero(Vector3 v) => v.LengthSquared() < 1e-12f;

    /// <summary>
    /// Expects a unit quaternion. q and -q are the same rotation, hence the absolute value; a turn
    /// of a few ten-thousandths of a radian still passes.
    /// </summary>
    public static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;
}
