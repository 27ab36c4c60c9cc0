using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Local axis along which a capsule or cylinder lies.</summary>
public enum ColliderAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// Base of the shapes that collide. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// a parent; without one it is static. A trigger collider does not collide: it reports overlaps with colliders of
/// the layers that its layer collides with, as long as at least one side has a rigid body (kinematic counts).
/// Disabling it, deactivating or destroying its object ends its contacts and overlaps with exit calls in the next step.
/// Sizes are in the object's local space, scaled by its world scale.
/// </summary>
public abstract class Collider : Component
{
    private PhysicsWorld? world;
    private bool isTrigger;
    private PhysicMaterial? material;

    internal Collider()
    {
    }

    /// <summary>Overlap only, no collision response.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The surface; null uses the world's default material. Applies to contacts that begin afterwards.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindRigidbody();

    /// <summary>World-space box around the collider, from its current transform.</summary>
    public Bounds Bounds => IsAttached ? ComputeWorldBounds(Transform.LocalToWorld) : default;

    // ---- registration state, owned by the physics world ----

    internal PhysicsBody? Body { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    internal int Id { get; set; }

    internal bool DirtyQueued { get; set; }

    internal bool ShapeChanged { get; set; }

    internal int SyncedVersion { get; set; }

    internal int RegisteredLayer { get; set; }

    internal bool RegisteredTrigger { get; set; }

    internal Vector3 RegisteredOffset { get; set; }

    internal Quaternion RegisteredRotation { get; set; } = Quaternion.Identity;

    internal Vector3 RegisteredScale { get; set; } = Vector3.One;

    internal PhysicsWorld World => world ??= PhysicsWorld.Of(Runtime);

    internal PhysicMaterial EffectiveMaterial => material ?? World.DefaultMaterial;

    /// <summary>Adds this collider's Jitter shapes, in the body's local frame, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes);

    /// <summary>The collider's world box for a given local-to-world matrix.</summary>
    internal abstract Bounds ComputeWorldBounds(Matrix4x4 localToWorld);

    /// <summary>
    /// Half the collider's thinnest size at <paramref name="scale"/>: a body may not travel much more than this in one
    /// collision pass, or it can sink through a wall. Infinite for shapes that set no such limit.
    /// </summary>
    internal virtual float ThinnestHalfSize(Vector3 scale) => float.PositiveInfinity;

    internal Rigidbody? FindRigidbody()
    {
        if (!IsAttached)
            return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled)
                    return rb;
            }
        }

        return null;
    }

    /// <summary>Geometry changed: rebuild the shapes before the next step or query.</summary>
    protected void MarkShapeChanged()
    {
        ShapeChanged = true;
        if (IsAttached)
            World.MarkDirty(this);
    }

    protected internal override void OnEnable() => World.MarkDirty(this);

    protected internal override void OnDisable() => World.MarkDirty(this);

    protected internal override void OnDestroy() => World.MarkDirty(this);

    /// <summary>Box around a local box, carried to world space.</summary>
    internal static Bounds TransformBox(Vector3 center, Vector3 halfSize, Matrix4x4 m)
    {
        var worldCenter = Vector3.Transform(center, m);
        var ex = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * halfSize.X;
        var ey = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * halfSize.Y;
        var ez = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * halfSize.Z;
        var half = ex + ey + ez;
        return new Bounds(worldCenter - half, worldCenter + half);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static float Component(Vector3 v, ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => v.X,
        ColliderAxis.Z => v.Z,
        _ => v.Y,
    };

    /// <summary>Largest scale across the two axes perpendicular to <paramref name="axis"/>.</summary>
    internal static float RadialScale(Vector3 scale, ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
        ColliderAxis.Z => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
        _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
    };

    internal static Vector3 AxisVector(ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => Vector3.UnitX,
        ColliderAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>Turns Jitter's Y-axis capsules and cylinders onto the requested axis.</summary>
    internal static Quaternion AxisRotation(ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}

/// <summary>Where a collider sits in its body: offset and rotation in the body's frame, and the collider's world scale.</summary>
internal readonly record struct ShapeFrame(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public Vector3 ToBody(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);
}
