using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One point of a contact, in world space. <see cref="Normal"/> points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a collider learns about a contact with another collider, always told from its own side: the other collider,
/// its object and rigid body, the relative velocity and the contact points.
/// The engine reuses one instance per contact and side and updates it every step: read it inside the callback and
/// copy what you keep.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] points = new ContactPoint[4];

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The collider that receives this record.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>
    /// Velocity of the other body minus velocity of this body (world units per second). On enter it is the value just
    /// before the impact was resolved; on stay, the value after the step; on exit, the last value seen.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Average contact normal, pointing from the other collider towards this one; zero on exit.</summary>
    public Vector3 Normal { get; private set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void SetColliders(Collider self, Collider other, Rigidbody? otherBody)
    {
        ThisCollider = self;
        Collider = other;
        Rigidbody = otherBody;
    }

    internal void SetPoints(ReadOnlySpan<ContactPoint> abPoints, bool flip)
    {
        if (points.Length < abPoints.Length)
            points = new ContactPoint[abPoints.Length];
        var sum = Vector3.Zero;
        for (var i = 0; i < abPoints.Length; i++)
        {
            var p = abPoints[i];
            var n = flip ? -p.Normal : p.Normal;
            points[i] = p with { Normal = n };
            sum += n;
        }

        ContactCount = abPoints.Length;
        Normal = sum.Normalized();
    }

    internal void ClearPoints()
    {
        ContactCount = 0;
        Normal = Vector3.Zero;
    }
}

/// <summary>The nearest hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
