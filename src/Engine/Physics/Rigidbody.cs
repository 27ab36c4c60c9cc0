using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force acting over the next physics step: velocity changes by force / mass × step.</summary>
    Force = 0,

    /// <summary>An acceleration over the next physics step, whatever the mass: velocity changes by vector × step.</summary>
    Acceleration = 1,

    /// <summary>An instant impulse: velocity changes at once by vector / mass.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}

/// <summary>Axes, in world space, along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts its object under physics. The colliders on the object and on its children (down to the next rigid body)
/// form its shape. A dynamic body moves under gravity, forces and contacts and writes its pose to the transform after
/// each physics step; setting the transform teleports it and physics goes on from there, keeping the velocity.
/// A kinematic body follows its transform (a tween moving it pushes dynamic bodies) and ignores forces.
/// While the object is inactive or the component disabled the body is out of the world; it comes back with the
/// velocity it had. Units: world units, seconds, radians.
/// </summary>
public sealed class Rigidbody : Component
{
    private PhysicsWorld? world;
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private float linearDamping;
    private float angularDamping = 0.05f;

    /// <summary>Sum of the accelerations asked for by Force and Acceleration modes since the last step.</summary>
    internal Vector3 PendingAcceleration;

    internal PhysicsBody? Body { get; set; }

    internal bool DirtyQueued { get; set; }

    internal PhysicsWorld World => world ??= PhysicsWorld.Of(Runtime);

    /// <summary>Mass (default 1). Values that are not positive and finite are refused with a warning.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{GameObject.Name}': mass must be positive and finite, got {value}; kept {mass}.");
                return;
            }

            mass = value;
            Body?.UpdateMass();
        }
    }

    /// <summary>
    /// World-space velocity. A sleeping body reports zero. A kinematic body reports the velocity of its transform's
    /// motion in the last step; setting it does not move it. Non-finite values are refused with a warning.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body != null && !isKinematic ? Body.GetVelocity() : velocity;
        set
        {
            if (!Check(value, nameof(Velocity)))
                return;
            value = MaskLinear(value);
            velocity = value;
            if (Body != null && !isKinematic)
                Body.SetVelocity(value);
        }
    }

    /// <summary>World-space angular velocity in radians per second; zero while sleeping.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !isKinematic ? Body.GetAngularVelocity() : angularVelocity;
        set
        {
            if (!Check(value, nameof(AngularVelocity)))
                return;
            value = MaskAngular(value);
            angularVelocity = value;
            if (Body != null && !isKinematic)
                Body.SetAngularVelocity(value);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            if (Body != null && !isKinematic)
            {
                // Leaving dynamic: remember where it was going, then the transform takes over.
                velocity = Body.GetVelocity();
                angularVelocity = Body.GetAngularVelocity();
            }

            isKinematic = value;
            PendingAcceleration = Vector3.Zero;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }

            Body?.ApplyMotionType();
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value)
                return;
            useGravity = value;
            Body?.WakeUp();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value & RigidbodyConstraints.FreezeAll;
            velocity = MaskLinear(velocity);
            angularVelocity = MaskAngular(angularVelocity);
            Body?.ApplyConstraints();
        }
    }

    /// <summary>Share of the linear velocity lost per second (default 0): each step multiplies it by 1 / (1 + damping × step).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set => linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : linearDamping;
    }

    /// <summary>Share of the angular velocity lost per second (default 0.05), applied like <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set => angularDamping = float.IsFinite(value) ? MathF.Max(0f, value) : angularDamping;
    }

    /// <summary>True while the body is in the physics world (its object active, the component enabled).</summary>
    public bool IsSimulated => Body != null;

    /// <summary>True while the physics engine has put the body to sleep (it has come to rest).</summary>
    public bool IsSleeping => Body != null && Body.IsSleeping;

    /// <summary>World position of the body: the transform's position.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.WakeUp();

    /// <summary>
    /// Pushes the body. Force and Acceleration act over the next physics step (then are used up); Impulse and
    /// VelocityChange change the velocity at once. Kinematic bodies ignore all of them. Force and Acceleration
    /// asked of a body that is out of the world are dropped; the instant modes change the velocity it comes back with.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, nameof(AddForce)) || isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                if (Body == null)
                    return;
                PendingAcceleration += MaskLinear(mode == ForceMode.Force ? force / mass : force);
                Body.WakeUp();
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    internal Vector3 StoredVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 StoredAngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    internal Vector3 MaskLinear(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);

    protected internal override void OnEnable() => World.MarkDirty(this);

    protected internal override void OnDisable() => World.MarkDirty(this);

    protected internal override void OnDestroy() => World.MarkDirty(this);

    private bool Check(Vector3 value, string what)
    {
        if (value.IsFinite())
            return true;
        Log.Warning($"Rigidbody on '{GameObject.Name}': {what} refused a non-finite value {value}.");
        return false;
    }
}
