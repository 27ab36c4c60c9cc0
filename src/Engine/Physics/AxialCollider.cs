using System.Numerics;
using Engine.Geometry;

namespace Engine.Physics;

/// <summary>A round collider along a local axis: a centre, a radius, a full length and the axis it lies along.</summary>
public abstract class AxialCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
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

    internal Bounds AxialBounds(Matrix4x4 localToWorld, float halfLength)
    {
        var axis = AxisVector(direction);
        var half = (axis * halfLength) + ((Vector3.One - axis) * radius);
        return TransformBox(center, half, localToWorld);
    }
}
