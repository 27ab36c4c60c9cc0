/*
 * Carries poses and velocities between game transforms and Jitter bodies on either side of the
 * solver. FixedStep calls SyncTransforms between two Sync calls, so the colliders it queues are
 * rebuilt before anything moves; PrepareVelocities then sets velocities and reports how finely to
 * split the step, and WriteBack runs after the last sub-step. The three passes share per-body
 * state: SyncedVersion tells a transform written by game code from one written here, while
 * KinematicMoved and WakePending pass requests from the first pass to the later ones.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Used as a distance for offsets and scales, and as the allowed shortfall of a quaternion dot
    /// product from 1, which is a turn of about half a degree.
    /// </summary>
    private const float FrameTolerance = 1e-5f;

    /// <summary>Reads transforms that game code changed since the last step.</summary>
    private void SyncTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStatic)
            {
                var c = body.StaticOwner!;
                var ct = c.Transform;
                // The layer is compared before the version because changing a layer need not
                // change the transform's version.
                if (c.GameObject.Layer != c.RegisteredLayer)
                {
                    QueueRebuild(c);
                    continue;
                }

                if (ct.Version == body.SyncedVersion)
                    continue;
                body.SyncedVersion = ct.Version;
                c.SyncedVersion = ct.Version;
                // Scale is built into the shapes, so a new scale needs new shapes, while a new
                // position or rotation only moves the body.
                if (!NearlyEqual(ct.LossyScale, c.RegisteredScale))
                {
                    QueueRebuild(c);
                    continue;
                }

                // Moving a static body needs nothing more; bodies resting on it wake in the next step.
                if (IsUsablePose(ct))
                {
                    body.Jitter.Position = ct.Position.ToJitter();
                    body.Jitter.Orientation = ct.Rotation.ToJitter();
                }

                continue;
            }

            var rb = body.Rigidbody!;
            var t = rb.Transform;
            if (t.Version != body.SyncedVersion)
            {
                body.SyncedVersion = t.Version;
                if (rb.IsKinematic)
                {
                    // The body is not moved here: PrepareVelocities turns the gap into a velocity,
                    // so the solver sees motion instead of a jump.
                    body.KinematicMoved = IsUsablePose(t);
                }
                else if (IsUsablePose(t))
                {
                    // Game code placed a dynamic body: teleport it and keep its velocity.
                    body.Jitter.Position = t.Position.ToJitter();
                    body.Jitter.Orientation = t.Rotation.ToJitter();
                    // PrepareVelocities skips inactive bodies, so without this flag a sleeping
                    // body would get no gravity in the step that follows its teleport.
                    body.WakePending |= !body.Jitter.IsActive;
                }
            }

            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.GameObject.Layer != c.RegisteredLayer)
                {
                    QueueRebuild(c);
                    continue;
                }

                var ct = c.Transform;
                if (ct.Version == c.SyncedVersion)
                    continue;
                c.SyncedVersion = ct.Version;
                var frame = RelativeFrame(c, body);
                // The comparison is with the registered frame, not the last one seen, so small
                // changes add up until they pass the tolerance. Abs is needed because q and -q are
                // the same rotation.
                if (!NearlyEqual(frame.Offset, c.RegisteredOffset) || !NearlyEqual(frame.Scale, c.RegisteredScale)
                    || MathF.Abs(Quaternion.Dot(frame.Rotation, c.RegisteredRotation)) < 1f - FrameTolerance)
                    QueueRebuild(c);
            }
        }
    }

    /// <summary>A transform set to NaN or infinity must not reach the solver, where it would spread to every touching body.</summary>
    private bool IsUsablePose(Transform t)
    {
        var position = t.Position;
        var rotation = t.Rotation;
        if (position.IsFinite() && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W))
            return true;
        // Callers store the version before asking, so a bad pose is logged once per transform
        // change and not again every step.
        runtime.Log.Warning($"'{t.GameObject.Path}' was given a non-finite pose ({position}); physics keeps its last one.");
        return false;
    }

    /// <summary>
    /// Only queues the work, so the bodies list stays unchanged while SyncTransforms walks it.
    /// ShapeChanged keeps SyncCollider from returning early for a collider that is still on the
    /// same body.
    /// </summary>
    private void QueueRebuild(Collider c)
    {
        c.ShapeChanged = true;
        MarkDirty(c);
    }

    /// <summary>
    /// Gravity, forces and damping for dynamic bodies; velocities that carry kinematic bodies to their transforms.
    /// Returns the most collision passes per second any body needs to stay within its travel limit.
    /// </summary>
    private float PrepareVelocities(float dt)
    {
        // Speed divided by travel limit, maximum over the bodies. At 25 units/s with a limit of
        // 0.2 this is 125; FixedStep multiplies by 0.02 s to get 2.5 and runs 3 sub-steps.
        var passesPerSecond = 0f;
        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStatic)
                continue;
            var rb = body.Rigidbody!;
            var j = body.Jitter;
            if (rb.IsKinematic)
            {
                if (body.KinematicMoved)
                {
                    var t = rb.Transform;
                    // Here dt is the whole fixed step, so the sub-steps together cover the gap:
                    // 0.1 units in 0.02 s gives 5 units/s.
                    var v = (t.Position - j.Position.ToEngine()) / dt;
                    var w = AngularVelocityBetween(j.Orientation.ToEngine(), t.Rotation, dt);
                    j.Velocity = v.ToJitter();
                    j.AngularVelocity = w.ToJitter();
                    rb.StoredVelocity = v;
                    rb.StoredAngularVelocity = w;
                    body.KinematicMoving = true;
                    body.KinematicMoved = false;
                    passesPerSecond = MathF.Max(passesPerSecond, v.Length() / MaxTravelPerStep);
                    body.PreStepVelocity = v;
                }
                else if (body.KinematicMoving)
                {
                    // The transform stopped changing, so last step's velocity must be cleared or
                    // the body would drift on past it.
                    j.Velocity = JVector.Zero;
                    j.AngularVelocity = JVector.Zero;
                    rb.StoredVelocity = Vector3.Zero;
                    rb.StoredAngularVelocity = Vector3.Zero;
                    body.KinematicMoving = false;
                    body.PreStepVelocity = Vector3.Zero;
                }

                continue;
            }

            if (!j.IsActive && !body.WakePending)
            {
                // Dropped, so that it does not act later when the body wakes.
                rb.PendingAcceleration = Vector3.Zero;
                body.PreStepVelocity = Vector3.Zero;
                continue;
            }

            // Written to the body data directly: the property setters would also reset the sleep timer every step.
            ref var data = ref j.Data;
            var velocity = data.Velocity.ToEngine();
            var acceleration = rb.PendingAcceleration;
            if (rb.UseGravity)
                acceleration += gravity;
            velocity += acceleration * dt;
            // Dividing keeps the direction at any damping strength: damping 50 over 0.02 s halves
            // the velocity.
            if (rb.LinearDamping > 0f)
                velocity /= 1f + (rb.LinearDamping * dt);
            velocity = rb.MaskLinear(velocity);
            var angular = data.AngularVelocity.ToEngine();
            if (rb.AngularDamping > 0f)
                angular /= 1f + (rb.AngularDamping * dt);
            angular = rb.MaskAngular(angular);
            data.Velocity = velocity.ToJitter();
            data.AngularVelocity = angular.ToJitter();
            rb.PendingAcceleration = Vector3.Zero;
            body.PreStepVelocity = velocity;
            // With the defaults, a half size of 0.1 gives a limit of 0.08, and 0.5 gives 0.2
            // because MaxTravelPerStep is smaller.
            var travelLimit = MathF.Min(MaxTravelPerStep, body.ThinnestHalfSize * TravelPerRadius);
            passesPerSecond = MathF.Max(passesPerSecond, velocity.Length() / travelLimit);
        }

        return passesPerSecond;
    }

    /// <summary>Dynamic bodies hand their new pose to their transforms.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStatic)
                continue;
            // Read before it is cleared, so a body woken for this step is written back even if it
            // is inactive again by now.
            var wasWaking = body.WakePending;
            body.WakePending = false;
            var rb = body.Rigidbody!;
            if (rb.IsKinematic || (!body.Jitter.IsActive && !wasWaking))
                continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Jitter.Position.ToEngine(), body.Jitter.Orientation.ToEngine());
            // Stamped after the write; otherwise the next SyncTransforms would take this pose for
            // a game code change and teleport the body.
            body.SyncedVersion = t.Version;
            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++)
                colliders[k].SyncedVersion = colliders[k].Transform.Version;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Negating picks the shorter way round: a turn of 350 degrees becomes 10 degrees the other
        // way.
        if (delta.W < 0f)
            delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        // A quarter turn has sinHalf and W of about 0.707, so the angle is 1.571, and over 0.02 s
        // the speed is about 78.5 rad/s.
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>
    /// A NaN component makes the comparison false, so it counts as a change.
    /// </summary>
    private static bool NearlyEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < FrameTolerance * FrameTolerance;
}
