using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Used as a distance for offsets and scales, and as the allowed shortfall of a quaternion dot
    /// product from 1, which is a turn of about half a degree.
    /// </summary>
    private const float FrameTolerance = 1e-5f;

    /// <summary>How far a fast ball is moved into what it is about to hit, so the contact pass sees them touch.</summary>
    private const float ContactSkin = 0.01f;

    private readonly List<PhysicsBody> fastSpheres = [];
    private readonly List<FastBallPass> fastSpherePasses = [];

    /// <summary>The other awake dynamic balls of the step, and where each started the current pass.</summary>
    private readonly List<PhysicsBody> balls = [];
    private readonly List<IDynamicTreeProxy> nearWay = [];
    private readonly List<JVector> ballStarts = [];
    private bool fullStepSweeps;
    private PhysicsBody? sweeping;
    private int sweepingLayer;
    private bool sweepMetOverlap;
    private bool sweepPresses;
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
    /// Returns the most collision passes per second any body needs to stay within its travel limit. A fast ball (a
    /// body whose only solid collider is a sphere) needs none: it goes to <see cref="fastSpheres"/> instead, and
    /// <see cref="AdvanceFastSpheres"/> looks after it on its own, so it does not split every body's step.
    /// </summary>
    private float PrepareVelocities(float dt)
    {
        fastSpheres.Clear();
        balls.Clear();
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
            var ball = FastBallsOnTheirOwn && SweptRadius(body) > 0f;
            if (ball && passes * dt > 1f)
                fastSpheres.Add(body);
            else
                passesPerSecond = MathF.Max(passesPerSecond, passes);
            if (ball && passes * dt <= 1f)
                balls.Add(body);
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
    /// Plans the first pass of every fast ball. A ball that would meet a moving body other than a ball leaves
    /// <see cref="fastSpheres"/>; the result is the collision passes such balls need in a step of
    /// <paramref name="dt"/>, so the step is split for them as for any other body.
    /// </summary>
    private float PassesForTouchingFastSpheres(float dt)
    {
        fastSpherePasses.Clear();
        var passes = 0f;
        var kept = 0;
        for (var i = 0; i < fastSpheres.Count; i++)
        {
            var body = fastSpheres[i];
            if (!PlanPass(body, dt, out var pass))
            {
                passes = MathF.Max(passes, body.Jitter.Data.Velocity.Length() * dt / TravelLimit(body));
                continue;
            }

            // Kept for the first (usually the only) pass, which would sweep the same again.
            fastSpherePasses.Add(pass);
            fastSpheres[kept++] = body;
        }

        fastSpheres.RemoveRange(kept, fastSpheres.Count - kept);
        fullStepSweeps = passes <= 1f;
        if (fullStepSweeps)
            LimitFollowers(dt);
        return passes;
    }

    /// <summary>
    /// Plans one collision pass of <paramref name="dt"/> for a fast ball: what it meets first, how far ahead it is
    /// moved to meet it, and how far it may go in the pass. Other balls are met by their relative motion, worked out
    /// directly; only when something else is near its way is its sphere swept. False when it meets a moving body
    /// that is not a ball, so that the step has to be split for it.
    /// </summary>
    private bool PlanPass(PhysicsBody body, float dt, out FastBallPass pass)
    {
        var j = body.Jitter;
        var velocity = j.Data.Velocity;
        var speed = velocity.Length();
        var limit = TravelLimit(body);
        pass = new FastBallPass { Start = j.Position, Velocity = velocity, Reach = float.PositiveInfinity };
        var travel = speed * dt;
        if (!(travel > limit) || !float.IsFinite(travel))
            return true;
        var ball = new BallMotion(pass.Start, velocity, SweptRadius(body), SolidSphere(body)!.RegisteredLayer);
        var othersNear = FindBallsNear(body, ball, dt, limit, out var ballInTheWay, out var leader, out var meeting, out var closing);
        var wallAt = float.PositiveInfinity;
        if (othersNear)
        {
            var found = Sweep(body, travel, dt, out var lambda, out var hit);
            if (sweepMetOverlap)
                return false;
            if (sweepPresses)
            {
                // Pressing into what it touches: that contact is in the pass. It is not moved ahead, deeper into it,
                // and goes no further than a slow ball would.
                pass.Reach = limit;
                return true;
            }

            if (found && hit is RigidBodyShape target)
            {
                if (target.RigidBody.MotionType == MotionType.Dynamic)
                    ballInTheWay = MathF.Min(ballInTheWay, lambda);
                else
                    wallAt = lambda;
            }
        }

        // Moved ahead to a wall only when no ball is on its way before it: then no further than that ball is now.
        var wallTime = wallAt > 0f && wallAt < ballInTheWay ? MathF.Min(dt, (wallAt + ContactSkin) / speed) : float.PositiveInfinity;
        if (meeting < wallTime)
        {
            MoveAhead(ref pass, MathF.Min(dt, meeting + (ContactSkin / closing.Length())), closing, limit);
        }
        else if (wallTime < float.PositiveInfinity)
        {
            MoveAhead(ref pass, wallTime, velocity, limit);
        }
        else
        {
            if (wallAt < float.PositiveInfinity)
                pass.Reach = MathF.Max(limit, MathF.Min(wallAt, ballInTheWay));
            if (ballInTheWay <= travel)
            {
                pass.Leader = leader;
                pass.LeaderAt = ballInTheWay;
            }
        }

        return true;
    }

    /// <summary>
    /// The balls near a fast ball's way in a pass of <paramref name="dt"/>: <paramref name="inTheWay"/>, how far it can
    /// go before it would touch one where it is now (<paramref name="leader"/>); <paramref name="meeting"/>, the time it first touches one that it
    /// closes on fast enough to sink deeper than <paramref name="limit"/> into it within the pass (and their
    /// <paramref name="closing"/> velocity). True when something other than a ball is near too.
    /// </summary>
    private bool FindBallsNear(PhysicsBody body, in BallMotion ball, float dt, float limit, out float inTheWay, out PhysicsBody? leader, out float meeting, out JVector closing)
    {
        inTheWay = float.PositiveInfinity;
        leader = null;
        meeting = float.PositiveInfinity;
        closing = JVector.Zero;
        var end = ball.Start + (ball.Velocity * dt);
        var margin = new JVector(ball.Radius + limit + ContactSkin);
        nearWay.Clear();
        world.DynamicTree.Query(nearWay, new JBoundingBox(JVector.Min(ball.Start, end) - margin, JVector.Max(ball.Start, end) + margin));
        var others = false;
        Jitter2.Dynamics.RigidBody? met = null;
        for (var i = 0; i < nearWay.Count; i++)
        {
            if (nearWay[i] is not RigidBodyShape shape || shape.RigidBody == body.Jitter || shape is not IColliderShape near)
                continue;
            var c = near.Collider;
            if (c.Body == null || c.RegisteredTrigger || !Layers.Collides(ball.Layer, c.RegisteredLayer))
                continue;
            if (shape is not SphereColliderShape other || shape.RigidBody.MotionType != MotionType.Dynamic)
            {
                others = true;
                continue;
            }

            var b = other.RigidBody;
            var touch = ball.Radius + other.Radius;
            var at = BallMotion.FirstTouch(b.Position - ball.Start, ball.Velocity, touch) * ball.Velocity.Length();
            if (at < inTheWay)
            {
                inTheWay = at;
                leader = b.Tag as PhysicsBody;
            }

            var relative = ball.Velocity - b.Data.Velocity;
            var meet = BallMotion.FirstTouch(b.Position - ball.Start, relative, touch);
            if (meet < dt && meet < meeting && relative.Length() * (dt - meet) > limit)
            {
                meeting = meet;
                closing = relative;
                met = b;
            }
        }

        nearWay.Clear();
        // Not one behind the ball on its way: it would be moved through that one to meet it.
        if (met != null && leader?.Jitter != met && closing.Length() * meeting > inTheWay)
            meeting = float.PositiveInfinity;
        return others;
    }

    /// <summary>
    /// A fast ball following another ball on its way goes no further in the pass than to where that one is now plus
    /// the most the other may go: it never passes a ball that is held back in front of it (one that meets a wall or
    /// is struck), and a crowd falling together is not held back at all. Followers of followers are worked out over a
    /// few rounds.
    /// </summary>
    private void LimitFollowers(float dt)
    {
        for (var i = 0; i < fastSpheres.Count; i++)
            fastSpheres[i].PassIndex = i;
        for (var round = 0; round < 4; round++)
        {
            var changed = false;
            for (var i = 0; i < fastSpherePasses.Count; i++)
            {
                var pass = fastSpherePasses[i];
                if (pass.Leader is not { } leader || pass.Lead > 0f)
                    continue;
                var reach = MathF.Max(TravelLimit(fastSpheres[i]), pass.LeaderAt + MostMove(leader, dt));
                if (reach < pass.Reach)
                {
                    pass.Reach = reach;
                    fastSpherePasses[i] = pass;
                    changed = true;
                }
            }

            if (!changed)
                break;
        }

        for (var i = 0; i < fastSpheres.Count; i++)
            fastSpheres[i].PassIndex = -1;
    }

    /// <summary>The furthest <paramref name="body"/> (a ball) may go in this pass.</summary>
    private float MostMove(PhysicsBody body, float dt)
    {
        if (body.PassIndex < 0)
            return body.Jitter.IsActive ? TravelLimit(body) : 0f;
        var pass = fastSpherePasses[body.PassIndex];
        var free = pass.Velocity.Length() * dt;
        return pass.Lead > 0f ? pass.Advance.Length() + pass.Reach : MathF.Min(pass.Reach, free);
    }

    private static void MoveAhead(ref FastBallPass pass, float lead, JVector velocity, float limit)
    {
        pass.Lead = lead;
        pass.Advance = velocity * lead;
        // From where it meets the obstacle, as far as a slow ball may go in a pass.
        pass.Reach = limit;
    }

    /// <summary>
    /// Moves each fast ball that would meet something within the next <paramref name="dt"/> forward to where it first
    /// touches it (a hair into it), so the pass's contacts include it and the solver bounces the ball off with its own
    /// materials, as it would a slow ball. The ball arrives up to one pass early; nothing passes through a thin wall
    /// or another ball, and no other body's step is split. The other awake balls' starts are kept for
    /// <see cref="FinishFastSpheres"/>.
    /// </summary>
    private void AdvanceFastSpheres(float dt)
    {
        if (!FastBallsOnTheirOwn)
            return;
        if (!fullStepSweeps)
        {
            // The step is split: each pass is planned anew. A ball that meets a moving body other than a ball is left
            // to the split passes.
            for (var i = 0; i < fastSpheres.Count; i++)
            {
                var body = fastSpheres[i];
                if (!PlanPass(body, dt, out var pass))
                    pass = new FastBallPass { Start = body.Jitter.Position, Velocity = body.Jitter.Data.Velocity, Reach = float.PositiveInfinity };
                fastSpherePasses[i] = pass;
            }

            LimitFollowers(dt);
        }

        for (var i = 0; i < fastSpheres.Count; i++)
        {
            if (fastSpherePasses[i].Lead > 0f)
                fastSpheres[i].Jitter.Position += fastSpherePasses[i].Advance;
        }

        ballStarts.Clear();
        for (var i = 0; i < balls.Count; i++)
            ballStarts.Add(balls[i].Jitter.Position);
    }

    /// <summary>
    /// After a pass: a ball moved up to what it met is taken back along its way since the meeting by the share of the
    /// pass it was moved ahead, so it ends about where it would have, having met the obstacle within the pass. No ball
    /// goes further in a pass than it was cleared to: a fast ball past what it met, or a slow ball that the solver sped
    /// up (struck by a fast one), keeps its velocity but goes at most its travel limit, and goes on from there in the
    /// next pass, swept like any fast ball.
    /// </summary>
    private void FinishFastSpheres(float dt)
    {
        if (!FastBallsOnTheirOwn)
            return;
        for (var i = 0; i < fastSpheres.Count; i++)
        {
            var j = fastSpheres[i].Jitter;
            if (j.MotionType != MotionType.Dynamic || !j.IsActive)
                continue;
            var pass = fastSpherePasses[i];
            var moved = j.Position - (pass.Start + pass.Advance);
            // Back along the way it went since the meeting (not along its velocity, which another contact may have turned).
            var after = Limit(moved * ((dt - pass.Lead) / dt), pass.Reach);
            if (pass.Lead > 0f || after != moved)
                j.Position = pass.Hit + after;
        }

        for (var i = 0; i < balls.Count; i++)
        {
            var j = balls[i].Jitter;
            if (!j.IsActive)
                continue;
            var start = ballStarts[i];
            var moved = j.Position - start;
            var limit = TravelLimit(balls[i]);
            if (moved.LengthSquared() > limit * limit)
                j.Position = start + Limit(moved, limit);
        }
    }

    private static JVector Limit(JVector v, float length)
    {
        var squared = v.LengthSquared();
        return squared > length * length ? v * (length / MathF.Sqrt(squared)) : v;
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
        sweepPresses = false;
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
        && !(shape is SphereColliderShape && shape.RigidBody.MotionType == MotionType.Dynamic);

    // Balls are left to FindBallsNear (the pre-filter skips them). Another dynamic body ends the sweep, and when the two
    // close in fast enough to meet within the step the step is split for the ball. A static or kinematic shape the ball
    // already overlaps at the start (it reports no normal) is looked past when the ball moves along it or away from it
    // (a floor it rolls on); when the ball moves into it, the step is split too.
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
            sweepPresses = true;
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
