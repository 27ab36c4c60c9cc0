using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float FrameTolerance = 1e-5f;

    /// <summary>How far a fast ball is moved into what it is about to hit, so the contact pass sees them touch.</summary>
    private const float ContactSkin = 0.01f;

    private readonly List<PhysicsBody> fastSpheres = [];
    private readonly List<JVector> fastSphereStarts = [];
    private readonly List<float> fastSphereLead = [];
    private readonly List<JVector> fastSphereStartVelocities = [];
    private float[] fastSphereHits = new float[16];
    private bool fullStepSweeps;
    private PhysicsBody? sweeping;
    private int sweepingLayer;
    private bool sweepMetOverlap;
    private float sweepingDt;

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
                if (c.GameObject.Layer != c.RegisteredLayer)
                {
                    QueueRebuild(c);
                    continue;
                }

                if (ct.Version == body.SyncedVersion)
                    continue;
                body.SyncedVersion = ct.Version;
                c.SyncedVersion = ct.Version;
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
                    body.KinematicMoved = IsUsablePose(t);
                }
                else if (IsUsablePose(t))
                {
                    // Game code placed a dynamic body: teleport it and keep its velocity.
                    body.Jitter.Position = t.Position.ToJitter();
                    body.Jitter.Orientation = t.Rotation.ToJitter();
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
        runtime.Log.Warning($"'{t.GameObject.Path}' was given a non-finite pose ({position}); physics keeps its last one.");
        return false;
    }

    private void QueueRebuild(Collider c)
    {
        c.ShapeChanged = true;
        MarkDirty(c);
    }

    /// <summary>
    /// Gravity, forces and damping for dynamic bodies; velocities that carry kinematic bodies to their transforms.
    /// Returns the most collision passes per second any body needs to stay within its travel limit. A fast ball (a
    /// body whose only solid collider is a sphere) needs none: it goes to <see cref="fastSpheres"/> instead, and
    /// <see cref="AdvanceFastSpheres"/> looks after it on its own, so it does not split every body's step.
    /// </summary>
    private float PrepareVelocities(float dt)
    {
        fastSpheres.Clear();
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
            var passes = velocity.Length() / TravelLimit(body);
            if (passes * dt > 1f && FastBallsOnTheirOwn && SweptRadius(body) > 0f)
                fastSpheres.Add(body);
            else
                passesPerSecond = MathF.Max(passesPerSecond, passes);
        }

        return passesPerSecond;
    }

    /// <summary>The radius of a body whose only solid collider is one centred sphere; 0 for any other body.</summary>
    private static float SweptRadius(PhysicsBody body) => SolidSphere(body)?.Shapes[0] is SphereColliderShape sphere ? sphere.Radius : 0f;

    /// <summary>The body's only solid collider when that is one centred sphere (triggers aside), else null.</summary>
    private static Collider? SolidSphere(PhysicsBody body)
    {
        Collider? found = null;
        var colliders = body.Colliders;
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.RegisteredTrigger)
                continue;
            if (found != null || c.Shapes.Count != 1 || c.Shapes[0] is not SphereColliderShape)
                return null;
            found = c;
        }

        return found;
    }

    /// <summary>
    /// A fast ball that presses into a static or kinematic collider it already touches (rolls fast into a wall), or
    /// that would meet another ball within the step, is not moved ahead. Such balls leave <see cref="fastSpheres"/>;
    /// the result is the collision passes they need in a step of <paramref name="dt"/>, so the step is split for them
    /// as for any other body.
    /// </summary>
    private float PassesForTouchingFastSpheres(float dt)
    {
        if (fastSphereHits.Length < fastSpheres.Count)
            Array.Resize(ref fastSphereHits, Math.Max(fastSpheres.Count, fastSphereHits.Length * 2));
        var passes = 0f;
        var kept = 0;
        for (var i = 0; i < fastSpheres.Count; i++)
        {
            var body = fastSpheres[i];
            var travel = body.Jitter.Data.Velocity.Length() * dt;
            var found = Sweep(body, travel, dt, out var lambda, out var hit);
            if (sweepMetOverlap)
            {
                passes = MathF.Max(passes, travel / TravelLimit(body));
                continue;
            }

            // Kept for the first (usually the only) pass, which would sweep the same again.
            fastSphereHits[kept] = found && hit is RigidBodyShape target && target.RigidBody.MotionType != MotionType.Dynamic ? lambda : float.NaN;
            fastSpheres[kept++] = body;
        }

        fastSpheres.RemoveRange(kept, fastSpheres.Count - kept);
        fullStepSweeps = passes <= 1f;
        return passes;
    }

    /// <summary>
    /// Moves each fast ball that would meet something within the next <paramref name="dt"/> forward to where it first
    /// touches it (a hair into it), so the step's contact pass finds the contact and the solver bounces the ball off
    /// with its own materials, as it would a slow ball. The ball arrives up to one step early; nothing passes through a
    /// thin wall, and no other body's step is split.
    /// </summary>
    private void AdvanceFastSpheres(float dt)
    {
        fastSphereStarts.Clear();
        fastSphereLead.Clear();
        fastSphereStartVelocities.Clear();
        for (var i = 0; i < fastSpheres.Count; i++)
        {
            var body = fastSpheres[i];
            var j = body.Jitter;
            var velocity = j.Data.Velocity;
            fastSphereStarts.Add(j.Position);
            fastSphereLead.Add(0f);
            fastSphereStartVelocities.Add(velocity);
            var speed = velocity.Length();
            var travel = speed * dt;
            if (!(travel > TravelLimit(body)) || !float.IsFinite(travel))
                continue;
            float lambda;
            if (fullStepSweeps)
            {
                // The step is not split: the sweep made when the step was planned still holds.
                lambda = fastSphereHits[i];
                if (!(lambda > 0f))
                    continue;
            }
            else if (!Sweep(body, travel, dt, out lambda, out var hit) || sweepMetOverlap || !(lambda > 0f)
                || hit is not RigidBodyShape target || target.RigidBody.MotionType == MotionType.Dynamic)
            {
                continue;
            }

            var lead = MathF.Min(dt, (lambda + ContactSkin) / speed);
            j.Position += velocity * lead;
            fastSphereLead[i] = lead;
        }
    }

    /// <summary>
    /// A ball moved up to what it hit then had a whole step after the hit: it is taken back along its way since the hit
    /// by the share of the step it was moved ahead, so it ends the step about where it would have, having met the
    /// obstacle within the step.
    /// </summary>
    private void TakeBackFastSpheresLead(float dt)
    {
        for (var i = 0; i < fastSphereLead.Count; i++)
        {
            var lead = fastSphereLead[i];
            if (lead <= 0f)
                continue;
            var j = fastSpheres[i].Jitter;
            if (j.MotionType != MotionType.Dynamic || !j.IsActive)
                continue;
            // Back along the way it went since the hit (not along its velocity, which another contact may have turned).
            var hit = fastSphereStarts[i] + (fastSphereStartVelocities[i] * lead);
            j.Position = hit + ((j.Position - hit) * ((dt - lead) / dt));
        }
    }

    /// <summary>
    /// Sweeps a ball's sphere along its velocity for <paramref name="travel"/> (and the skin), in a step of
    /// <paramref name="dt"/>: the distance to the first thing it would hit. <see cref="sweepMetOverlap"/> tells whether
    /// the ball needs the step split instead (see <see cref="SweepPostFilter"/>).
    /// </summary>
    private bool Sweep(PhysicsBody body, float travel, float dt, out float lambda, out IDynamicTreeProxy? hit)
    {
        hit = null;
        var j = body.Jitter;
        var velocity = j.Data.Velocity;
        var speed = velocity.Length();
        lambda = 0f;
        sweepMetOverlap = false;
        if (!(speed > 0f) || !float.IsFinite(travel))
            return false;
        sweeping = body;
        sweepingDt = dt;
        sweepingLayer = SolidSphere(body)!.RegisteredLayer;
        var found = world.DynamicTree.SweepCastSphere(SweptRadius(body), j.Position, velocity * (1f / speed), travel + ContactSkin, sweepPre, sweepPost, out hit, out _, out _, out _, out lambda);
        sweeping = null;
        return found;
    }

    private float TravelLimit(PhysicsBody body) => MathF.Min(MaxTravelPerStep, body.ThinnestHalfSize * TravelPerRadius);

    private bool SweepPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody != sweeping!.Jitter && proxy is IColliderShape other
        && other.Collider.Body != null && !other.Collider.RegisteredTrigger && Layers.Collides(sweepingLayer, other.Collider.RegisteredLayer)
        && !(shape is SphereColliderShape ball && shape.RigidBody.MotionType == MotionType.Dynamic && OutOfReach(ball));

    /// <summary>
    /// Another ball too far off to come within the travel limit in this step, however the two close in: not worth
    /// an exact sweep (a crowd falls side by side).
    /// </summary>
    private bool OutOfReach(SphereColliderShape other)
    {
        var j = sweeping!.Jitter;
        var b = other.RigidBody;
        var gap = (b.Position - j.Position).Length() - SweptRadius(sweeping) - other.Radius;
        var closing = (j.Data.Velocity - b.Data.Velocity).Length();
        return gap > (closing * sweepingDt) + TravelLimit(sweeping);
    }

    // Another ball ends the sweep: the ball is never moved past one. When the two close in on each other fast enough to
    // meet within the step the step is split for the ball, as the solver cannot be handed a meeting with a body that
    // moves meanwhile; otherwise (balls falling side by side) the ball stays where it is. A static or kinematic shape the ball already overlaps at the start (it reports no normal)
    // is looked past when the ball moves along it or away from it (a floor it rolls on); when the ball moves into it,
    // the step is split too.
    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not RigidBodyShape shape)
            return false;
        var overlaps = result.Normal.LengthSquared() == 0f;
        if (shape.RigidBody.MotionType == MotionType.Dynamic)
        {
            var ball = sweeping!.Jitter.Data.Velocity;
            var closing = JVector.Dot(ball - shape.RigidBody.Data.Velocity, ball) / ball.Length();
            var reach = closing * sweepingDt;
            if (overlaps ? reach > TravelLimit(sweeping) : reach > result.Lambda - TravelLimit(sweeping))
                sweepMetOverlap = true;
            return true;
        }

        if (!overlaps)
            return true;
        if (MovesInto(shape))
            sweepMetOverlap = true;
        return false;
    }


    /// <summary>Whether the swept ball goes deeper into <paramref name="other"/> when it moves on a little.</summary>
    private bool MovesInto(RigidBodyShape other)
    {
        var j = sweeping!.Jitter;
        var ball = SolidSphere(sweeping)!.Shapes[0];
        var velocity = j.Data.Velocity;
        var ahead = j.Position + (velocity * (ContactSkin / velocity.Length()));
        var body = other.RigidBody;
        NarrowPhase.Collision(ball, other, j.Orientation, body.Orientation, j.Position, body.Position, out _, out _, out _, out var now);
        NarrowPhase.Collision(ball, other, j.Orientation, body.Orientation, ahead, body.Position, out _, out _, out _, out var then);
        return then > now + (ContactSkin * 0.1f);
    }

    /// <summary>Dynamic bodies hand their new pose to their transforms.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsStatic)
                continue;
            var wasWaking = body.WakePending;
            body.WakePending = false;
            var rb = body.Rigidbody!;
            if (rb.IsKinematic || (!body.Jitter.IsActive && !wasWaking))
                continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Jitter.Position.ToEngine(), body.Jitter.Orientation.ToEngine());
            body.SyncedVersion = t.Version;
            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++)
                colliders[k].SyncedVersion = colliders[k].Transform.Version;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < FrameTolerance * FrameTolerance;
}
