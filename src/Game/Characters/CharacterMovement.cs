/*
 * Steers a body by one horizontal heading, walkDirection, which Walk turns into velocity on each
 * fixed step. Start and obstacle contacts request a new heading through ChangeDirection, which
 * ignores requests inside its delay; entering an attractor sets the heading directly, without that
 * delay. Rays are cast only while a heading is being picked, not while walking.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Utilities;

namespace Characters;

/// <summary>
/// Walks a character in a straight horizontal line, turns away from obstacles ahead or touched, and turns towards
/// attractor volumes it enters.
/// </summary>
public sealed class CharacterMovement : Component, ICollisionStayHandler, ITriggerEnterHandler
{
    /// <summary>
    /// With the 20° step, 18 tries cover the full circle once.
    /// </summary>
    private const int MaxTries = 18;

    public float speed = 2f;
    public float detectionRayLength = 1f;
    public float redirectionDelay = 0.3f;
    public LayerMask obstaclesMask;
    public LayerMask attractMask;

    private Transform? ownTransform;
    private Vector3 walkDirection;
    private Rigidbody? body;
    private float lastRedirectionTime;

    public Vector3 WalkDirection => walkDirection;

    public void OnCollisionStay(Collision collision)
    {
        if (LayerUtility.IsInLayerMask(collision.GameObject, obstaclesMask))
            ChangeDirection();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!LayerUtility.IsInLayerMask(other.GameObject, attractMask) || ownTransform == null)
            return;
        var toward = other.Transform.Position - ownTransform.Position;
        // Flattened before normalizing, so a height difference doesn't slow the walk.
        toward.Y = 0f;
        walkDirection = toward.Normalized();
    }

    protected override void Awake()
    {
        ownTransform = Transform;
        body = GetComponent<Rigidbody>();
    }

    protected override void Start() => ChangeDirection();

    protected override void FixedUpdate() => Walk();

    private void Walk()
    {
        if (body == null)
            return;
        // Keeps the vertical velocity, so falling continues; horizontal pushes are overwritten.
        body.Velocity = new Vector3(speed * walkDirection.X, body.Velocity.Y, speed * walkDirection.Z);
    }

    private void ChangeDirection()
    {
        var now = Time.Time;
        // Contacts repeat while touching; without this wait the heading would be re-rolled each
        // time.
        if (now < lastRedirectionTime + redirectionDelay)
            return;
        lastRedirectionTime = now;

        var a = VectorMath.Angle(Vector3.UnitZ, walkDirection);
        var theta = Random.Range(a + 90f, a + 270f);
        var physics = PhysicsWorld.Of(Runtime);
        var blocked = false;
        for (var attempt = 0; attempt < MaxTries; attempt++)
        {
            var radians = theta * VectorMath.Deg2Rad;
            // 0° faces +Z and 90° faces +X.
            walkDirection = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
            blocked = physics.Raycast(ownTransform!.Position, walkDirection, out _, detectionRayLength, obstaclesMask);
            if (!blocked)
                break;
            // From 100° it tries 120°, 140° and so on up to 440°; if all are blocked, that last
            // heading stays.
            theta += 20f;
        }

        if (blocked)
            Log.Info("TODO: define what happens if no valid path is cleared for " + GameObject.Name);
    }
}
