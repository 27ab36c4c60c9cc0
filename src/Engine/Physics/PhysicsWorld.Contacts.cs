/*
 * Turns the contacts and trigger overlaps of a physics step into enter, stay and exit calls on
 * components. During the step, the begin callback and the scans mark each touching or overlapping
 * collider pair with the current stepIndex, creating the pair on first sight. The two dispatch
 * methods then compare that mark with stepIndex: a marked pair gets Enter or Stay, an unmarked one
 * gets Exit and returns to its pool. Dispatch therefore has to run after the scans and before
 * stepIndex moves on. Contacts come from Jitter's own contact data, whereas trigger overlaps are
 * tested here against the dynamic tree.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Cap for one collider pair in one sub-step, however many shape pairs add to it; further
    /// points are dropped.
    /// </summary>
    private const int MaxReportedPoints = 16;

    private readonly Action<Arbiter> beginCollide;
    /// <summary>
    /// The dictionary finds a pair by key, the list fixes the order of events, and the stack holds
    /// ended pairs for reuse. A live pair is in both the dictionary and the list, so the two must
    /// be changed together.
    /// </summary>
    private readonly Dictionary<long, ContactPair> contactPairs = [];
    private readonly List<ContactPair> contactOrder = [];
    private readonly Stack<ContactPair> contactPool = new();
    private readonly Dictionary<long, TriggerPair> triggerPairs = [];
    private readonly List<TriggerPair> triggerOrder = [];
    private readonly Stack<TriggerPair> triggerPool = new();
    /// <summary>
    /// Scratch list shared by the trigger scans. Each query clears it first, and it is emptied
    /// after use so that it does not keep removed shapes alive.
    /// </summary>
    private readonly List<IDynamicTreeProxy> overlapCandidates = [];
    private BeginOnce begun;

    /// <summary>
    /// The numeric values double as bit positions in the handler masks of HandlersOf and
    /// WantsPoints, so the order matters.
    /// </summary>
    private enum ContactEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// One number for each sub-step, distinct as long as substepIndex stays below 64: step 3,
    /// sub-step 2 gives 3 * 64 + 2 = 194.
    /// </summary>
    private int Stamp => (stepIndex * 64) + substepIndex;

    /// <summary>
    /// Puts a's id in the high half and b's in the low half; ids 2 and 5 give 0x0000000200000005.
    /// The uint cast keeps a negative id from spreading its sign into the high half. The key
    /// depends on the order, so callers pass the smaller id first.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>
    /// Runs inside the Jitter step when a shape pair first touches, before the solver: combines the two materials,
    /// redoes the bounce of the new contact points with the combined value, and records the impact velocity.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        // Goes on only when First accepts this arbiter for the current sub-step, so that the
        // material work below is not repeated.
        if (!begun.First(arbiter, Stamp))
            return;
        ref var cd = ref arbiter.Handle.Data;
        if (!shapeColliders.TryGetValue(cd.Key.Key1, out var c1) || !shapeColliders.TryGetValue(cd.Key.Key2, out var c2))
            return;
        // The shape keys need not be in the same order as the bodies. After this swap c1 belongs
        // to Body1 and c2 to Body2, which the material call and the velocity difference below rely
        // on.
        if (!Unsafe.AreSame(ref cd.Body1.Data, ref c1.Body!.Jitter.Data))
            (c1, c2) = (c2, c1);

        ContactMaterials.Apply(ref cd, c1.EffectiveMaterial, c2.EffectiveMaterial);
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;

        var pair = MarkContact(c1, c2, ref cd);
        // Only a pair that has not had its Enter yet needs an impact velocity, and only the first
        // begin of the step counts: by a later sub-step the solver may already have changed the
        // velocities.
        if (!pair.Active && pair.BeginStep != stepIndex)
        {
            pair.BeginStep = stepIndex;
            var relative21 = (b2.Velocity - b1.Velocity).ToEngine();
            // Stored as B minus A whatever order Jitter used. If A moves at 3 along X towards a
            // resting B, the stored value is -3 along X.
            pair.BeginRelativeBA = ReferenceEquals(pair.A, c1) ? relative21 : -relative21;
        }
    }

    /// <summary>After each sub-step: every shape pair with a live contact (or one used by the last solve) touches.</summary>
    private void ScanContacts()
    {
        var contacts = world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Low bits: still valid; high bits: used by the solve that just ran (a rolling contact often has only those).
            if ((cd.UsageMask & 0xFFu) == 0)
                continue;
            // Contacts of shapes that belong to no registered collider are passed over.
            if (!shapeColliders.TryGetValue(cd.Key.Key1, out var c1) || !shapeColliders.TryGetValue(cd.Key.Key2, out var c2))
                continue;
            // Two shapes of one collider make no pair, and a collider without a body has nothing
            // to report against.
            if (c1 == c2 || c1.Body == null || c2.Body == null)
                continue;
            MarkContact(c1, c2, ref cd);
        }
    }

    /// <summary>Notes that colliders <paramref name="c1"/> and <paramref name="c2"/> (the two of <paramref name="cd"/>, in either order) touch now.</summary>
    private ContactPair MarkContact(Collider c1, Collider c2, ref ContactData cd)
    {
        // A is the collider with the smaller id, so both argument orders lead to the same key and
        // the same pair.
        var a = c1.Id < c2.Id ? c1 : c2;
        var b = a == c1 ? c2 : c1;
        var key = PairKey(a, b);
        if (!contactPairs.TryGetValue(key, out var pair))
        {
            // A pooled pair still holds the data of its last use, so Reset has to run before
            // anything reads it.
            pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
            pair.Reset(a, b, key);
            contactPairs.Add(key, pair);
            contactOrder.Add(pair);
        }

        // This mark is what DispatchContacts looks for; a pair left unmarked for a whole step ends
        // there.
        pair.SeenStep = stepIndex;
        // The first mark in a new sub-step drops the older points. Later marks in the same
        // sub-step, from other shape pairs of the same two colliders, add to the list, so dispatch
        // sees the points of the last sub-step in which the pair touched.
        if (pair.PointStamp != Stamp)
        {
            pair.PointStamp = Stamp;
            pair.PointCount = 0;
        }

        // The points only go to collision handlers: a pair that no one listens to keeps none.
        if (pair.WantsPointsVersion != runtime.ComponentsVersion)
        {
            pair.WantsPoints = WantsPoints(pair);
            pair.WantsPointsVersion = runtime.ComponentsVersion;
        }

        if (!pair.WantsPoints)
            return pair;
        // The contact normals point from Body1 to Body2; the pair's from A to B.
        var firstIsA = Unsafe.AreSame(ref cd.Body1.Data, ref a.Body!.Jitter.Data);
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        // Jitter keeps up to four contacts per shape pair. Slot k is live when its low bit or the
        // bit four places higher is set: for k = 2 the mask is 0x44.
        for (var k = 0; k < 4 && pair.PointCount < MaxReportedPoints; k++)
        {
            if ((cd.UsageMask & (0x11u << k)) == 0)
                continue;
            ref var contact = ref ContactMaterials.Slot(ref cd, k);
            var p1 = b1.Position + contact.RelativePosition1;
            var p2 = b2.Position + contact.RelativePosition2;
            var n = contact.Normal;
            // The normal runs from Body1 to Body2, so when p1 lies beyond p2 along it the shapes
            // overlap and the separation is negative: 0.02 of depth gives -0.02. The sign does not
            // depend on which body is A.
            var separation = -JVector.Dot(p1 - p2, n);
            var normalAB = (firstIsA ? n : -n).ToEngine();
            pair.AddPoint(new ContactPoint(((p1 + p2) * 0.5f).ToEngine(), normalAB, separation));
        }

        return pair;
    }

    /// <summary>After each sub-step: our own overlap test for every trigger shape, sleeping bodies included.</summary>
    private void ScanTriggers()
    {
        for (var i = 0; i < triggerShapes.Count; i++)
        {
            var triggerShape = triggerShapes[i];
            var trigger = ((IColliderShape)triggerShape).Collider;
            var triggerBody = trigger.Body;
            if (triggerBody == null)
                continue;
            // The tree query gives only shapes whose boxes meet the trigger's box; the exact test
            // follows once the cheap checks have passed.
            overlapCandidates.Clear();
            var box = triggerShape.WorldBoundingBox;
            world.DynamicTree.Query(overlapCandidates, box);
            var triggerPosition = triggerBody.Jitter.Position;
            var triggerOrientation = triggerBody.Jitter.Orientation;
            for (var k = 0; k < overlapCandidates.Count; k++)
            {
                var proxy = overlapCandidates[k];
                if (ReferenceEquals(proxy, triggerShape) || proxy is not IColliderShape other)
                    continue;
                var oc = other.Collider;
                var ob = oc.Body;
                // Leaves out the trigger itself, other colliders on its own body, and pairs in
                // which both bodies are static.
                if (oc == trigger || ob == null || ob == triggerBody || (triggerBody.IsStatic && ob.IsStatic))
                    continue;
                // Two triggers: the one with the smaller id does the test.
                if (oc.RegisteredTrigger && oc.Id < trigger.Id)
                    continue;
                if (!Layers.Collides(trigger.RegisteredLayer, oc.RegisteredLayer))
                    continue;
                var a = trigger.Id < oc.Id ? trigger : oc;
                var b = a == trigger ? oc : trigger;
                var key = PairKey(a, b);
                // A pair already marked in this step, by an earlier sub-step or another shape of
                // the same colliders, needs no second overlap test. Otherwise existing is either
                // null or a pair from an earlier step, and MarkTriggerSeen handles both.
                if (triggerPairs.TryGetValue(key, out var existing) && existing.SeenStep == stepIndex)
                    continue;
                var otherShape = (RigidBodyShape)proxy;
                var otherPosition = ob.Jitter.Position;
                var otherOrientation = ob.Jitter.Orientation;
                if (!Overlaps(triggerShape, otherShape, triggerOrientation, otherOrientation, triggerPosition, otherPosition))
                    continue;
                MarkTriggerSeen(existing, a, b, key);
            }
        }

        overlapCandidates.Clear();
        ScanSweptTriggers();
    }

    /// <summary>
    /// Whether a trigger's shape overlaps another shape. A ball in a box (most trigger tests: characters in goals,
    /// slots and board areas) is worked out directly, which is exact and much cheaper than the general test.
    /// </summary>
    internal static bool Overlaps(RigidBodyShape trigger, RigidBodyShape other, in JQuaternion triggerOrientation, in JQuaternion otherOrientation, in JVector triggerPosition, in JVector otherPosition)
    {
        // The short cut holds for a box trigger and a ball only in that order; a ball trigger
        // against a box takes the general test.
        if (trigger is not BoxColliderShape box || other is not SphereColliderShape ball)
            return NarrowPhase.Overlap(trigger, other, triggerOrientation, otherOrientation, triggerPosition, otherPosition);
        // Turns the ball's centre into the box's own frame, where the box is aligned with the
        // axes. Both shapes are taken as centred on the positions passed in.
        var local = JVector.ConjugatedTransform(otherPosition - triggerPosition, triggerOrientation);
        var half = box.Size * 0.5f;
        // How far the centre lies beyond the box on each axis, 0 where it is within. With half
        // sizes of 1, a centre at (2, 0.5, 0) gives (1, 0, 0), so a ball of radius 1.5 overlaps
        // because 1 <= 2.25. Just touching counts as overlap.
        var outside = new JVector(
            MathF.Max(MathF.Abs(local.X) - half.X, 0f),
            MathF.Max(MathF.Abs(local.Y) - half.Y, 0f),
            MathF.Max(MathF.Abs(local.Z) - half.Z, 0f));
        return outside.LengthSquared() <= ball.Radius * ball.Radius;
    }

    /// <summary>
    /// Takes the pair the caller has already looked up, or null to have one made, which saves a
    /// second dictionary lookup. The caller must pass a and b in id order, with the key built from
    /// them.
    /// </summary>
    private void MarkTriggerSeen(TriggerPair? existing, Collider a, Collider b, long key)
    {
        if (existing == null)
        {
            existing = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            existing.Reset(a, b, key);
            triggerPairs.Add(key, existing);
            triggerOrder.Add(existing);
        }

        existing.SeenStep = stepIndex;
    }

    /// <summary>
    /// A fast ball crosses more ground in one step than a trigger may be thick: it is tested against the triggers
    /// along its way too, at points no further apart than its travel limit, as sub-steps would have tested it.
    /// </summary>
    private void ScanSweptTriggers()
    {
        for (var i = 0; i < fastSpheres.Count; i++)
        {
            // fastSpheres and fastSpherePasses run in parallel: index i is the same ball in both.
            var body = fastSpheres[i];
            var ballCollider = SolidSphere(body);
            if (ballCollider == null)
                continue;
            // Its way: to what it hit (when it was moved up to it), then on to where the step left it.
            var pass = fastSpherePasses[i];
            var start = pass.Start;
            var hit = pass.Hit;
            ScanTriggersAlong(body, ballCollider, start, hit);
            ScanTriggersAlong(body, ballCollider, hit, body.Jitter.Position);
        }

        overlapCandidates.Clear();
    }

    private void ScanTriggersAlong(PhysicsBody body, Collider ballCollider, JVector start, JVector end)
    {
        var travel = (end - start).Length();
        // Splits the leg into parts no longer than the travel limit: 1.0 of travel with a limit of
        // 0.3 gives 4 samples, tested at 0.25, 0.5 and 0.75. With one part or none there is no
        // point in between to test, so the method returns.
        var samples = (int)MathF.Ceiling(travel / TravelLimit(body));
        if (samples <= 1 || !float.IsFinite(travel))
            return;
        var ballShape = ballCollider.Shapes[0];
        var radius = SweptRadius(body);
        // Covers the whole leg, widened by the radius, so one tree query finds every trigger the
        // ball could have touched on it.
        var box = new JBoundingBox(JVector.Min(start, end) - new JVector(radius), JVector.Max(start, end) + new JVector(radius));
        overlapCandidates.Clear();
        world.DynamicTree.Query(overlapCandidates, box);
        for (var k = 0; k < overlapCandidates.Count; k++)
        {
            if (overlapCandidates[k] is not RigidBodyShape triggerShape || triggerShape is not IColliderShape shape)
                continue;
            var trigger = shape.Collider;
            var triggerBody = trigger.Body;
            // The ball is the moving side here, so only trigger shapes count, and not those on the
            // ball's own body.
            if (!trigger.RegisteredTrigger || triggerBody == null || triggerBody == body || !Layers.Collides(trigger.RegisteredLayer, ballCollider.RegisteredLayer))
                continue;
            var a = trigger.Id < ballCollider.Id ? trigger : ballCollider;
            var b = a == trigger ? ballCollider : trigger;
            var key = PairKey(a, b);
            if (triggerPairs.TryGetValue(key, out var existing) && existing.SeenStep == stepIndex)
                continue;
            // The two ends of the leg are left out. Where the ball comes to rest is covered by the
            // ordinary test in ScanTriggers.
            for (var n = 1; n < samples; n++)
            {
                var at = start + ((end - start) * ((float)n / samples));
                if (Overlaps(triggerShape, ballShape, triggerBody.Jitter.Orientation, body.Jitter.Orientation, triggerBody.Jitter.Position, at))
                {
                    MarkTriggerSeen(existing, a, b, key);
                    break;
                }
            }
        }
    }

    private void DispatchContacts()
    {
        // Pairs that go on are moved down over ended ones, which keeps events in the order the
        // pairs first touched without a costly removal from the middle. If 2 of 5 pairs end, write
        // stops at 3 and RemoveRange(3, 2) cuts the tail.
        var write = 0;
        var count = contactOrder.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = contactOrder[i];
            if (pair.SeenStep == stepIndex)
            {
                var kind = pair.Active ? ContactEvent.Stay : ContactEvent.Enter;
                pair.Active = true;
                // Remembered while the pair still touches, so that Exit reaches the same body
                // objects even when a collider has since lost or changed its body.
                pair.BodyObjectA = pair.A.Body?.Rigidbody?.GameObject;
                pair.BodyObjectB = pair.B.Body?.Rigidbody?.GameObject;
                // Prefers the velocity caught before the solver ran. When no begin was recorded in
                // this step, the difference of the bodies' pre-step velocities takes its place.
                if (kind == ContactEvent.Enter)
                    pair.EnterVelocityBA = pair.BeginStep == stepIndex
                        ? pair.BeginRelativeBA
                        : ReportVelocity(pair.B.Body, preStep: true) - ReportVelocity(pair.A.Body, preStep: true);
                DeliverContact(pair, sideA: true, kind);
                DeliverContact(pair, sideA: false, kind);
                contactOrder[write++] = pair;
                continue;
            }

            // Exit goes only to pairs that have had their Enter, so handlers see the two matched.
            if (pair.Active)
            {
                DeliverContact(pair, sideA: true, ContactEvent.Exit);
                DeliverContact(pair, sideA: false, ContactEvent.Exit);
            }

            contactPairs.Remove(pair.Key);
            contactPool.Push(pair);
        }

        contactOrder.RemoveRange(write, count - write);
    }

    /// <summary>Brings one side's record up to date; only done when that side has a handler to call.</summary>
    private Collision FillRecord(ContactPair pair, bool sideA, ContactEvent kind)
    {
        var record = pair.Record(sideA);
        // Several handlers on one side share one record, which the first of them fills in each
        // step. The stamp is kept per side because the two sides see opposite normals and
        // velocities.
        if (pair.RecordStamp(sideA) == stepIndex)
            return record;
        pair.SetRecordStamp(sideA, stepIndex);
        var self = sideA ? pair.A : pair.B;
        var other = sideA ? pair.B : pair.A;
        if (kind == ContactEvent.Exit)
        {
            record.ClearPoints();
            return record;
        }

        // Enter reports the speed of the impact; Stay reports the velocities as they are now,
        // after the solver.
        var relativeBA = kind == ContactEvent.Enter
            ? pair.EnterVelocityBA
            : ReportVelocity(pair.B.Body, preStep: false) - ReportVelocity(pair.A.Body, preStep: false);
        record.SetColliders(self, other, other.Body?.Rigidbody);
        // Each side gets the other's velocity minus its own, hence the change of sign for B.
        record.RelativeVelocity = sideA ? relativeBA : -relativeBA;
        // Stored normals point from A to B; each side wants them pointing at itself.
        record.SetPoints(pair.Points, flip: sideA);
        return record;
    }

    private static bool WantsPoints(ContactPair pair)
    {
        // Enter and Stay bits, 1 | 2 = 3. Exit is left out because its record carries no points.
        // The body objects are asked too, since DeliverContact also calls their handlers.
        const int wanted = (1 << (int)ContactEvent.Enter) | (1 << (int)ContactEvent.Stay);
        return (HandlersOf(pair.A.GameObject) & wanted) != 0 || (HandlersOf(pair.B.GameObject) & wanted) != 0
            || (pair.A.Body?.Rigidbody is { } ra && (HandlersOf(ra.GameObject) & wanted) != 0)
            || (pair.B.Body?.Rigidbody is { } rb && (HandlersOf(rb.GameObject) & wanted) != 0);
    }

    /// <summary>Which of the enter, stay and exit handlers (bits 0, 1, 2) the object's components implement, enabled or not.</summary>
    private static int HandlersOf(GameObject target)
    {
        // The mask is rebuilt only when the object's components version has moved. Disabled
        // components are included, so enabling one needs no rebuild; DeliverContactTo checks that
        // at the call.
        if (target.CollisionHandlersVersion == target.ComponentsVersion)
            return target.CollisionHandlers;
        var mask = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is ICollisionEnterHandler)
                mask |= 1 << (int)ContactEvent.Enter;
            if (component is ICollisionStayHandler)
                mask |= 1 << (int)ContactEvent.Stay;
            if (component is ICollisionExitHandler)
                mask |= 1 << (int)ContactEvent.Exit;
        }

        target.CollisionHandlers = (byte)mask;
        target.CollisionHandlersVersion = target.ComponentsVersion;
        return mask;
    }

    /// <summary>
    /// A missing or static body counts as standing still. For a kinematic body the velocity comes
    /// from the value stored on its Rigidbody, for a dynamic one from the body itself.
    /// </summary>
    private static Vector3 ReportVelocity(PhysicsBody? body, bool preStep)
    {
        if (body == null || body.IsStatic)
            return Vector3.Zero;
        if (preStep)
            return body.PreStepVelocity;
        return body.Rigidbody!.IsKinematic ? body.Rigidbody.StoredVelocity : body.GetVelocity();
    }

    private void DispatchTriggers()
    {
        var write = 0;
        var count = triggerOrder.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = triggerOrder[i];
            ContactEvent kind;
            if (pair.SeenStep == stepIndex)
            {
                kind = pair.Active ? ContactEvent.Stay : ContactEvent.Enter;
                pair.Active = true;
                pair.BodyObjectA = pair.A.Body?.Rigidbody?.GameObject;
                pair.BodyObjectB = pair.B.Body?.Rigidbody?.GameObject;
                triggerOrder[write++] = pair;
            }
            else
            {
                kind = ContactEvent.Exit;
                triggerPairs.Remove(pair.Key);
                // The pair goes back to the pool before its Exit is delivered below. Its fields
                // stay readable, as they are overwritten only when MarkTriggerSeen takes it out
                // again.
                triggerPool.Push(pair);
                // A pair that never got an Enter ends without an Exit.
                if (!pair.Active)
                    continue;
            }

            DeliverTrigger(pair.A, pair.BodyObjectA, pair.B, kind);
            DeliverTrigger(pair.B, pair.BodyObjectB, pair.A, kind);
        }

        triggerOrder.RemoveRange(write, count - write);
    }

    /// <summary>
    /// Calls the collider's own object first, then the object holding the Rigidbody when that is a
    /// different one, so a collider on a child object reports to both and nobody is called twice.
    /// </summary>
    private void DeliverContact(ContactPair pair, bool sideA, ContactEvent kind)
    {
        var own = (sideA ? pair.A : pair.B).GameObject;
        var bodyObject = sideA ? pair.BodyObjectA : pair.BodyObjectB;
        DeliverContactTo(own, pair, sideA, kind);
        if (bodyObject != null && bodyObject != own)
            DeliverContactTo(bodyObject, pair, sideA, kind);
    }

    private void DeliverContactTo(GameObject target, ContactPair pair, bool sideA, ContactEvent kind)
    {
        // The cached mask spares the walk over the components when none of them handles this kind
        // of event.
        if (target.IsDestroyed || (HandlersOf(target) & (1 << (int)kind)) == 0)
            return;
        var components = target.Components;
        var count = components.Count;
        // Handlers may add or remove components while this runs: the count taken beforehand leaves
        // out ones added during the loop, and the second check keeps the index in range when the
        // list shrinks.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            var wanted = kind switch
            {
                ContactEvent.Enter => component is ICollisionEnterHandler,
                ContactEvent.Stay => component is ICollisionStayHandler,
                _ => component is ICollisionExitHandler,
            };
            if (!wanted || !component.IsActiveAndEnabled)
                continue;
            // Filled only now that an enabled handler is certain to use it.
            var record = FillRecord(pair, sideA, kind);
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter:
                        ((ICollisionEnterHandler)component).OnCollisionEnter(record);
                        break;
                    case ContactEvent.Stay:
                        ((ICollisionStayHandler)component).OnCollisionStay(record);
                        break;
                    default:
                        ((ICollisionExitHandler)component).OnCollisionExit(record);
                        break;
                }
            }
            catch (Exception e)
            {
                // One failing handler is reported and the rest still get their call.
                runtime.Lifecycle.ReportException(component, e);
            }
        }
    }

    private void DeliverTrigger(Collider self, GameObject? bodyObject, Collider other, ContactEvent kind)
    {
        var own = self.GameObject;
        DeliverTriggerTo(own, other, kind);
        if (bodyObject != null && bodyObject != own)
            DeliverTriggerTo(bodyObject, other, kind);
    }

    private void DeliverTriggerTo(GameObject target, Collider other, ContactEvent kind)
    {
        if (target.IsDestroyed)
            return;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                // A component without the matching interface falls through all the cases. Unlike
                // contacts, triggers have no handler mask, so each enabled component is tested
                // here.
                switch (kind)
                {
                    case ContactEvent.Enter when component is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case ContactEvent.Stay when component is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case ContactEvent.Exit when component is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                runtime.Lifecycle.ReportException(component, e);
            }
        }
    }

    /// <summary>Two colliders in contact, A with the smaller id. Points are kept with normals pointing from A to B.</summary>
    private sealed class ContactPair
    {
        // Made when a handler first wants points: most pairs (balls on pegs no one listens to) never need them.
        private ContactPoint[] points = [];

        public Collider A { get; private set; } = null!;

        public Collider B { get; private set; } = null!;

        public long Key { get; private set; }

        public int SeenStep { get; set; }

        /// <summary>
        /// True from the first dispatch that saw the pair; it tells Enter from Stay and decides
        /// whether an Exit is due.
        /// </summary>
        public bool Active { get; set; }

        public int BeginStep { get; set; }

        public Vector3 BeginRelativeBA { get; set; }

        public int PointStamp { get; set; }

        /// <summary>Whether a handler of either side wants contact points, as of <see cref="WantsPointsVersion"/>.</summary>
        public bool WantsPoints { get; set; }

        /// <summary>The runtime's components version <see cref="WantsPoints"/> was read at; -1 for never.</summary>
        public int WantsPointsVersion { get; set; } = -1;

        public int PointCount { get; set; }

        public GameObject? BodyObjectA { get; set; }

        public GameObject? BodyObjectB { get; set; }

        private Collision? recordA;
        private Collision? recordB;
        private int recordStampA;
        private int recordStampB;

        /// <summary>Relative velocity (B minus A) reported on enter.</summary>
        public Vector3 EnterVelocityBA { get; set; }

        /// <summary>
        /// Made on first use and then handed out again every step, also after the pair has been
        /// pooled and reused. A handler that keeps the object will find its contents changed later.
        /// </summary>
        public Collision Record(bool sideA) => sideA ? recordA ??= new Collision() : recordB ??= new Collision();

        public int RecordStamp(bool sideA) => sideA ? recordStampA : recordStampB;

        public void SetRecordStamp(bool sideA, int stamp)
        {
            if (sideA)
                recordStampA = stamp;
            else
                recordStampB = stamp;
        }

        /// <summary>
        /// Only the first PointCount entries are current; the array beyond them may hold points
        /// from earlier use.
        /// </summary>
        public ReadOnlySpan<ContactPoint> Points => points.AsSpan(0, PointCount);

        /// <summary>
        /// Readies a new or pooled pair. The value -1 means no step, so no stamp matches by chance.
        /// The points array and the two records are kept to save allocations, and WantsPoints needs
        /// no reset because its version of -1 forces a fresh lookup.
        /// </summary>
        public void Reset(Collider a, Collider b, long key)
        {
            A = a;
            B = b;
            Key = key;
            SeenStep = -1;
            Active = false;
            BeginStep = -1;
            BeginRelativeBA = Vector3.Zero;
            PointStamp = -1;
            PointCount = 0;
            WantsPointsVersion = -1;
            BodyObjectA = null;
            BodyObjectB = null;
            recordStampA = -1;
            recordStampB = -1;
        }

        public void AddPoint(ContactPoint point)
        {
            // Grows from 0 to 4, 8 and then 16, which is exactly MaxReportedPoints.
            if (PointCount == points.Length)
                Array.Resize(ref points, Math.Max(4, points.Length * 2));
            points[PointCount++] = point;
        }
    }

    /// <summary>A trigger and a collider that overlap, A with the smaller id.</summary>
    private sealed class TriggerPair
    {
        public Collider A { get; private set; } = null!;

        public Collider B { get; private set; } = null!;

        public long Key { get; private set; }

        public int SeenStep { get; set; }

        public bool Active { get; set; }

        /// <summary>
        /// Kept from the last step with an overlap, so that Exit can still be sent to the body's
        /// object.
        /// </summary>
        public GameObject? BodyObjectA { get; set; }

        public GameObject? BodyObjectB { get; set; }

        /// <summary>
        /// Must run before a new or pooled pair is used: a leftover Active would turn the first
        /// Enter into a Stay.
        /// </summary>
        public void Reset(Collider a, Collider b, long key)
        {
            A = a;
            B = b;
            Key = key;
            SeenStep = -1;
            Active = false;
            BodyObjectA = null;
            BodyObjectB = null;
        }
    }
}
