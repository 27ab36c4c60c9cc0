using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics of one <see cref="Runtime"/>, on Jitter2. Each fixed step (0.02 s of game time) it
/// (1) applies pending registrations and transform changes (static and kinematic bodies follow their transforms,
/// a moved dynamic body is teleported), (2) adds gravity and the forces of the step to the velocities,
/// (3) runs the Jitter step, single-threaded in deterministic solve mode; a fast ball is moved up to what it is about
/// to hit first (a wall, or another ball it closes on), no ball goes further in a pass than it was cleared to, and a
/// step is split into sub-steps only when another kind of body moves more than <see cref="MaxTravelPerStep"/> in it,
/// so that nothing passes through thin walls,
/// (4) writes dynamic bodies' poses to their transforms, and (5) sends contact and trigger enter, stay and exit calls.
/// Bodies join the world in a stable order (the order their components were enabled), so runs are reproducible.
/// Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Component> dirty = [];
    private readonly Dictionary<ulong, Collider> shapeColliders = [];
    private readonly List<RigidBodyShape> triggerShapes = [];
    private readonly List<RigidBodyShape> shapeBuffer = [];
    private readonly List<Collider> colliderBuffer = [];
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> pairFilter;
    private readonly Action<Island> islandDeactivated;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private int appliedLayerVersion;
    private int nextColliderId;
    private int stepIndex;
    private int substepIndex;

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Layers = new LayerSettings(runtime.Log);
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
            SubstepCount = 1,
            AllowDeactivation = true,
            // No triangle shapes are used (mesh colliders are convex pieces), so the triangle edge filter has nothing to do.
            NarrowPhaseFilter = null,
        };
        pairFilter = FilterPair;
        world.DynamicTree.Filter = pairFilter;
        appliedLayerVersion = Layers.Version;
        islandDeactivated = OnIslandDeactivated;
        world.IslandDeactivated += islandDeactivated;
        beginCollide = OnBeginCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        sweepPre = SweepPreFilter;
        sweepPost = SweepPostFilter;
    }

    /// <summary>The physics world of <paramref name="runtime"/>, created on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));

    public LayerSettings Layers { get; }

    /// <summary>Acceleration of gravity, world units per second squared (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts hit trigger colliders (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>
    /// Longest distance a body may travel in one collision pass (default 0.2); a small ball's own limit is
    /// <see cref="TravelPerRadius"/> times its radius when that is less. A faster step is split into equal sub-steps,
    /// at most <see cref="MaxSubsteps"/>. Keep it below the thinnest wall's half thickness plus the smallest ball's
    /// radius.
    /// </summary>
    public float MaxTravelPerStep { get; set; } = 0.2f;

    /// <summary>
    /// Share of its radius (half its thinnest size) a body may travel in one collision pass (default 0.8): a ball
    /// that sinks deeper than its radius into a wall is pushed out of the wrong side.
    /// </summary>
    public float TravelPerRadius { get; set; } = 0.8f;

    public int MaxSubsteps { get; set; } = 32;

    /// <summary>
    /// Whether a fast ball (a body whose only solid collider is a sphere) is kept from passing through thin walls on
    /// its own, by moving it up to what it is about to hit (the default), rather than by splitting every body's step
    /// for it; off only to compare the two.
    /// </summary>
    public bool FastBallsOnTheirOwn { get; set; } = true;

    /// <summary>The material of colliders that have none.</summary>
    public PhysicMaterial DefaultMaterial { get; } = new("Default");

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>How many sub-steps the last fixed step took.</summary>
    public int LastSubsteps { get; private set; }

    /// <summary>Number of bodies in the world (each rigid body, and each collider without one).</summary>
    public int BodyCount => bodies.Count;

    internal World JitterWorld => world;

    /// <summary>Every simulated rigid body, in the order they joined; for tests and tools.</summary>
    public void GetRigidbodies(List<Rigidbody> results)
    {
        foreach (var body in bodies)
        {
            if (body.Rigidbody != null)
                results.Add(body.Rigidbody);
        }
    }

    public void FixedStep(float deltaTime)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
            return;
        Sync();
        SyncTransforms();
        Sync();
        if (Layers.Version != appliedLayerVersion)
        {
            // Assigning the filter rebuilds every pair with the new matrix.
            appliedLayerVersion = Layers.Version;
            world.DynamicTree.Filter = pairFilter;
        }

        stepIndex++;
        var passes = MathF.Max(PrepareVelocities(deltaTime) * deltaTime, PassesForTouchingFastSpheres(deltaTime));
        var substeps = 1;
        if (MaxTravelPerStep > 0f && passes > 1f && float.IsFinite(passes))
            substeps = Math.Clamp((int)MathF.Ceiling(passes), 1, Math.Max(1, MaxSubsteps));
        LastSubsteps = substeps;
        var dt = deltaTime / substeps;
        for (substepIndex = 0; substepIndex < substeps; substepIndex++)
        {
            AdvanceFastSpheres(dt);
            world.Step(dt, multiThread: false);
            FinishFastSpheres(dt);
            ScanContacts();
            ScanTriggers();
        }

        WriteBack();
        StepCount++;
        DispatchContacts();
        DispatchTriggers();
    }

    // ---- registration ----

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.DirtyQueued)
            return;
        rb.DirtyQueued = true;
        dirty.Add(rb);
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.DirtyQueued)
            return;
        collider.DirtyQueued = true;
        dirty.Add(collider);
    }

    /// <summary>Applies queued enables, disables, destroys and shape changes, in the order they happened.</summary>
    internal void Sync()
    {
        for (var i = 0; i < dirty.Count; i++)
        {
            switch (dirty[i])
            {
                case Rigidbody rb:
                    rb.DirtyQueued = false;
                    SyncRigidbody(rb);
                    break;
                case Collider c:
                    c.DirtyQueued = false;
                    SyncCollider(c);
                    break;
            }
        }

        dirty.Clear();
    }

    private void SyncRigidbody(Rigidbody rb)
    {
        var want = rb.IsActiveAndEnabled;
        if (want && rb.Body == null)
            AddRigidbody(rb);
        else if (!want && rb.Body != null)
            RemoveRigidbody(rb);
    }

    private void AddRigidbody(Rigidbody rb)
    {
        var t = rb.Transform;
        var j = world.CreateRigidBody();
        // Motion type before shapes: the pair filter reads it when the shapes' pairs are made.
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.Damping = (0f, 0f);
        j.Position = t.Position.ToJitter();
        j.Orientation = t.Rotation.ToJitter();
        var body = new PhysicsBody(j, rb, null) { SyncedVersion = t.Version };
        j.Tag = body;
        rb.Body = body;
        body.ApplyConstraints();
        if (!rb.IsKinematic)
        {
            j.Velocity = rb.MaskLinear(rb.StoredVelocity).ToJitter();
            j.AngularVelocity = rb.MaskAngular(rb.StoredAngularVelocity).ToJitter();
        }

        body.UpdateMass();
        j.BeginCollide += beginCollide;
        bodies.Add(body);

        // Colliders already registered as static (or waiting) move onto the new body.
        colliderBuffer.Clear();
        rb.GameObject.GetComponentsInChildren(colliderBuffer);
        foreach (var c in colliderBuffer)
            MarkDirty(c);
        colliderBuffer.Clear();
    }

    private void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body!;
        if (!rb.IsKinematic)
        {
            rb.StoredVelocity = body.GetVelocity();
            rb.StoredAngularVelocity = body.GetAngularVelocity();
        }

        rb.PendingAcceleration = Vector3.Zero;
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            ForgetShapes(c);
            c.Body = null;
            // It may stay as a static collider (only the rigid body went away).
            MarkDirty(c);
        }

        body.Colliders.Clear();
        body.PairLayer = PhysicsBody.MixedLayers;
        body.Jitter.BeginCollide -= beginCollide;
        world.Remove(body.Jitter);
        bodies.Remove(body);
        rb.Body = null;
    }

    private void SyncCollider(Collider c)
    {
        var want = c.IsActiveAndEnabled;
        var rb = want ? c.FindRigidbody() : null;
        if (rb != null && rb.Body == null)
            AddRigidbody(rb);
        var target = rb?.Body;
        if (c.Body != null)
        {
            var sameBody = c.Body.IsStatic ? target == null : c.Body == target;
            if (want && sameBody && !c.ShapeChanged)
                return;
            if (want && sameBody && c is MeshCollider mesh && c.IsTrigger == c.RegisteredTrigger && c.GameObject.Layer == c.RegisteredLayer)
            {
                RebuildMeshInPlace(mesh);
                return;
            }

            Detach(c);
        }

        if (want)
            Attach(c, target);
        c.ShapeChanged = false;
    }

    /// <summary>Largest distance from the origin, and largest size, a collider may have to take part in the simulation.</summary>
    public const float MaxWorldExtent = 1e6f;

    /// <summary>
    /// A collider whose bounds are not finite or beyond <see cref="MaxWorldExtent"/> would make every step fail inside
    /// the solver: it stays out of the simulation, with one error.
    /// </summary>
    private bool FitsWorld(Collider c)
    {
        // A mesh's bounds may count vertices no triangle uses; its pieces skip bad data on their own.
        if (c is MeshCollider)
            return true;
        var bounds = c.ComputeWorldBounds(c.Transform.LocalToWorld);
        var far = Vector3.Abs(bounds.Center) + bounds.Extents;
        if (far.IsFinite() && MathF.Max(far.X, MathF.Max(far.Y, far.Z)) <= MaxWorldExtent)
            return true;
        runtime.Log.Error($"'{c.GameObject.Path}': {c.GetType().Name} reaches {far} from the origin, beyond the {MaxWorldExtent} units physics can handle; it is left out of the simulation.");
        return false;
    }

    private void Attach(Collider c, PhysicsBody? target)
    {
        if (!FitsWorld(c))
            return;
        if (c.Id == 0)
            c.Id = ++nextColliderId;
        var t = c.Transform;
        ShapeFrame frame;
        if (target == null)
        {
            var j = world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            j.Position = t.Position.ToJitter();
            j.Orientation = t.Rotation.ToJitter();
            target = new PhysicsBody(j, null, c) { SyncedVersion = t.Version };
            j.Tag = target;
            bodies.Add(target);
            frame = new ShapeFrame(Vector3.Zero, Quaternion.Identity, t.LossyScale);
        }
        else
        {
            frame = RelativeFrame(c, target);
        }

        c.Body = target;
        target.PairLayer = PhysicsBody.MixedLayers;
        c.RegisteredLayer = c.GameObject.Layer;
        c.RegisteredTrigger = c.IsTrigger;
        c.RegisteredOffset = frame.Offset;
        c.RegisteredRotation = frame.Rotation;
        c.RegisteredScale = frame.Scale;
        c.SyncedVersion = t.Version;
        shapeBuffer.Clear();
        c.BuildShapes(frame, shapeBuffer);
        foreach (var shape in shapeBuffer)
            AddShape(c, target, shape);
        shapeBuffer.Clear();
        target.Colliders.Add(c);
        target.UpdatePairLayer();
        if (!target.IsStatic)
            target.UpdateMass();
    }

    private void Detach(Collider c)
    {
        var body = c.Body!;
        body.PairLayer = PhysicsBody.MixedLayers;
        if (body.IsStatic)
        {
            ForgetShapes(c);
            world.Remove(body.Jitter);
            bodies.Remove(body);
        }
        else
        {
            foreach (var shape in c.Shapes)
                body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
            body.UpdateMass();
            body.WakeUp();
        }

        body.Colliders.Remove(c);
        body.UpdatePairLayer();
        c.Body = null;
    }

    private void AddShape(Collider c, PhysicsBody body, RigidBodyShape shape)
    {
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapeColliders[shape.ShapeId] = c;
        c.Shapes.Add(shape);
        if (c.RegisteredTrigger)
            triggerShapes.Add(shape);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var shape in c.Shapes)
        {
            shapeColliders.Remove(shape.ShapeId);
            if (c.RegisteredTrigger)
                triggerShapes.Remove(shape);
        }

        c.Shapes.Clear();
    }

    private readonly Stack<ConvexPieceShape> piecePool = new();
    private readonly List<RigidBodyShape> keptPieces = [];

    /// <summary>A mesh piece shape for <paramref name="range"/>, from the pool when one is free.</summary>
    internal ConvexPieceShape TakePiece(MeshCollider c, ReadOnlySpan<Vector3> points, PieceRange range)
    {
        // Made when needed, not ahead: shapes are numbered as they are made, and that order is part of a reproducible run.
        if (!piecePool.TryPop(out var shape))
            return new ConvexPieceShape(c, points, range.Hash, range.Serial);
        shape.Set(c, points, range.Hash, range.Serial);
        return shape;
    }

    /// <summary>
    /// Replaces only the pieces of a mesh collider that changed. The mesh's pieces keep their serials and their order
    /// from build to build, so one pass over both lists finds the kept ones; the others go back to the pool.
    /// </summary>
    private void RebuildMeshInPlace(MeshCollider c)
    {
        var body = c.Body!;
        var frame = body.IsStatic
            ? new ShapeFrame(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale)
            : RelativeFrame(c, body);
        c.RegisteredOffset = frame.Offset;
        c.RegisteredRotation = frame.Rotation;
        c.RegisteredScale = frame.Scale;
        c.BuildPieces(frame);
        var old = c.Shapes;
        var pieces = c.Pieces;
        var firstNew = pieces.FirstNewSerial;
        keptPieces.Clear();
        // The shapes follow the pieces in order: those before the first changed piece stay as they are.
        var unchanged = Math.Min(pieces.FirstEmitted, old.Count);
        var next = unchanged;
        for (var p = unchanged; p < pieces.Pieces.Count; p++)
        {
            var range = pieces.Pieces[p];
            if (range.Serial < firstNew)
            {
                // A piece of an earlier build: the old shapes before it were not kept.
                while (next < old.Count && ((ConvexPieceShape)old[next]).Serial != range.Serial)
                    RemovePiece(c, body, (ConvexPieceShape)old[next++]);
                if (next < old.Count)
                {
                    keptPieces.Add(old[next++]);
                    continue;
                }
            }

            var shape = TakePiece(c, pieces.Piece(p), range);
            body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeColliders[shape.ShapeId] = c;
            if (c.RegisteredTrigger)
                triggerShapes.Add(shape);
            keptPieces.Add(shape);
        }

        while (next < old.Count)
            RemovePiece(c, body, (ConvexPieceShape)old[next++]);

        old.RemoveRange(unchanged, old.Count - unchanged);
        old.AddRange(keptPieces);
        keptPieces.Clear();
        c.ShapeChanged = false;
        if (!body.IsStatic)
            body.UpdateMass();
    }

    private void RemovePiece(Collider c, PhysicsBody body, ConvexPieceShape shape)
    {
        body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shapeColliders.Remove(shape.ShapeId);
        if (c.RegisteredTrigger)
            triggerShapes.Remove(shape);
        piecePool.Push(shape);
    }

    private static ShapeFrame RelativeFrame(Collider c, PhysicsBody body)
    {
        var ct = c.Transform;
        var bt = body.Rigidbody!.Transform;
        if (ct == bt)
            return new ShapeFrame(Vector3.Zero, Quaternion.Identity, ct.LossyScale);
        var inverse = Quaternion.Inverse(bt.Rotation);
        var offset = Vector3.Transform(ct.Position - bt.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * ct.Rotation);
        return new ShapeFrame(offset, rotation, ct.LossyScale);
    }

    private void OnIslandDeactivated(Island island) => StopSleepingBodies(island);

    /// <summary>Jitter can freeze a slow body with its last velocity still set; asleep means at rest.</summary>
    internal static void StopSleepingBodies(Island island)
    {
        foreach (var body in island.Bodies)
        {
            if (body.MotionType != MotionType.Dynamic)
                continue;
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
    }

    private bool FilterPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // The cheap tests first, on Jitter's own bodies: the same body, or two static ones, never collide.
        if (a is RigidBodyShape ra && b is RigidBodyShape rb)
        {
            var ja = ra.RigidBody;
            var jb = rb.RigidBody;
            if (ja == jb || (ja.MotionType == MotionType.Static && jb.MotionType == MotionType.Static))
                return false;
            // Most bodies have all their colliders on one layer and no trigger: the bodies alone decide. Pairs are
            // made and dropped all the time as balls move, so this is worth keeping cheap.
            if (ja.Tag is PhysicsBody pa && jb.Tag is PhysicsBody pb && pa.PairLayer >= 0 && pb.PairLayer >= 0)
                return Layers.Collides(pa.PairLayer, pb.PairLayer);
            if (ra is IColliderShape sa && rb is IColliderShape sb)
            {
                var ca = sa.Collider;
                var cb = sb.Collider;
                if (ca.Body == null || cb.Body == null)
                    return false;
                // Triggers never make contacts: their overlaps come from our own pass after each step.
                if (ca.RegisteredTrigger || cb.RegisteredTrigger)
                    return false;
                return Layers.Collides(ca.RegisteredLayer, cb.RegisteredLayer);
            }
        }

        return World.DefaultDynamicTreeFilter(a, b);
    }
}
