using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One Jitter body: a <see cref="Physics.Rigidbody"/>'s (dynamic or kinematic) with all its colliders, or the static
/// body of one collider that has no rigid body.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Rigidbody? rigidbody, Collider? staticOwner)
    {
        Jitter = jitter;
        Rigidbody = rigidbody;
        StaticOwner = staticOwner;
    }

    public RigidBody Jitter { get; }

    public Rigidbody? Rigidbody { get; }

    public Collider? StaticOwner { get; }

    public List<Collider> Colliders { get; } = [];

    public bool IsStatic => Rigidbody == null;

    /// <summary>The transform version that the body's pose matches (after our last read or write).</summary>
    public int SyncedVersion { get; set; }

    /// <summary>Set when game code woke the body (velocity, force, teleport); Jitter only wakes it in the next step.</summary>
    public bool WakePending { get; set; }

    /// <summary>A kinematic body's transform moved since the last step.</summary>
    public bool KinematicMoved { get; set; }

    /// <summary>A kinematic body was given a velocity in the last step and has to be stopped unless it moves again.</summary>
    public bool KinematicMoving { get; set; }

    /// <summary>Linear velocity just before the last step's solve (with gravity and forces), for contact reports.</summary>
    public Vector3 PreStepVelocity { get; set; }

    /// <summary>Its place among the fast balls of the pass being planned; -1 when it is not one.</summary>
    public int PassIndex { get; set; } = -1;

    /// <summary><see cref="PairLayer"/> of a body whose colliders are on several layers, or include a trigger, or are being changed.</summary>
    public const int MixedLayers = -1;

    /// <summary>The layer of all the body's colliders when they share one and none is a trigger; else <see cref="MixedLayers"/>.</summary>
    public int PairLayer { get; set; } = MixedLayers;

    public void UpdatePairLayer()
    {
        var layer = MixedLayers;
        foreach (var c in Colliders)
        {
            if (c.RegisteredTrigger || (layer != MixedLayers && c.RegisteredLayer != layer))
            {
                PairLayer = MixedLayers;
                return;
            }

            layer = c.RegisteredLayer;
        }

        PairLayer = layer;
    }

    public bool IsSleeping => !IsStatic && !Jitter.IsActive && !WakePending;

    /// <summary>Velocity for reports: zero when static or sleeping.</summary>
    public Vector3 GetVelocity()
    {
        if (IsStatic || IsSleeping)
            return Vector3.Zero;
        return Jitter.Velocity.ToEngine();
    }

    public Vector3 GetAngularVelocity()
    {
        if (IsStatic || IsSleeping)
            return Vector3.Zero;
        return Jitter.AngularVelocity.ToEngine();
    }

    public void SetVelocity(Vector3 v)
    {
        if (IsSleeping)
            Jitter.AngularVelocity = JVector.Zero;
        Jitter.Velocity = v.ToJitter();
        Jitter.SetActivationState(true);
        WakePending |= !Jitter.IsActive;
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (IsSleeping)
            Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = w.ToJitter();
        Jitter.SetActivationState(true);
        WakePending |= !Jitter.IsActive;
    }

    /// <summary>Wakes the body and restarts its sleep timer, so it does not fall asleep right after a change.</summary>
    public void WakeUp()
    {
        if (IsStatic)
            return;
        Jitter.SetActivationState(true);
        WakePending |= !Jitter.IsActive;
    }

    /// <summary>Inertia from the shapes, scaled to the component's mass.</summary>
    /// <summary>Half the thinnest size of the body's colliders; infinite when none sets a limit.</summary>
    public float ThinnestHalfSize { get; private set; } = float.PositiveInfinity;

    public void UpdateMass()
    {
        if (Rigidbody == null)
            return;
        ThinnestHalfSize = float.PositiveInfinity;
        foreach (var c in Colliders)
            ThinnestHalfSize = MathF.Min(ThinnestHalfSize, c.ThinnestHalfSize(c.RegisteredScale));
        var mass = Rigidbody.Mass;
        try
        {
            Jitter.SetMassInertia(mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Flat or empty shapes have no volume: fall back to a unit inertia.
            Jitter.SetMassInertia(JSymmetricMatrix.Identity * mass, mass);
        }
    }

    public void ApplyMotionType()
    {
        if (Rigidbody == null)
            return;
        if (Rigidbody.IsKinematic)
        {
            Jitter.MotionType = MotionType.Kinematic;
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            KinematicMoving = false;
        }
        else
        {
            Jitter.MotionType = MotionType.Dynamic;
            UpdateMass();
            Jitter.Velocity = Rigidbody.StoredVelocity.ToJitter();
            Jitter.AngularVelocity = Rigidbody.StoredAngularVelocity.ToJitter();
        }

        Jitter.SetActivationState(true);
        WakePending = !Jitter.IsActive;
    }

    public void ApplyConstraints()
    {
        if (Rigidbody == null)
            return;
        Jitter.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(int)Rigidbody.Constraints);
    }
}
