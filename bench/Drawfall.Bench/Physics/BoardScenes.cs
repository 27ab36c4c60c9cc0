using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Physics;
using Interactables;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drawfall.Bench.Physics;

/// <summary>
/// The pachinko-style board used by the physics benchmarks: 200 balls (radius 0.25) between a back plate and a front
/// glass, 100 static peg cylinders, 10 drawn walls from 200-point strokes, side walls and a floor. Built twice from the
/// same numbers: once with our components, once directly on Jitter2 with the same settings and shapes.
/// </summary>
internal static class BoardLayout
{
    public const int Balls = 200;
    public const int Pegs = 100;
    public const int Walls = 10;
    public const int StrokePoints = 200;
    public const float BallRadius = 0.25f;
    public const float Gap = 0.3f;

    public static Vector3 BallStart(int i) => new(-5.2f + ((i % 20) * 0.55f), 22f + ((i / 20) * 0.6f), 0f);

    public static Vector3 PegPosition(int i) => new(-5.4f + ((i % 10) * 1.2f) + ((i / 10) % 2 * 0.6f), 10.5f + ((i / 10) * 1.0f), 0f);

    /// <summary>A wobbly, slanted stroke on the back plate (z = Gap); the wall stands towards -z across the gap.</summary>
    public static List<Vector3> Stroke(int wall, int points)
    {
        var random = new GameRandom(100 + wall);
        var start = new Vector3(wall % 2 == 0 ? -5.5f : 0.5f, 1.5f + (wall * 0.85f), Gap);
        var slope = wall % 2 == 0 ? -0.25f : 0.25f;
        var list = new List<Vector3>(points);
        var wobble = 0f;
        for (var i = 0; i < points; i++)
        {
            var x = i * 0.025f;
            list.Add(start + new Vector3(x, (x * slope) + wobble, 0f));
            wobble += random.Range(-0.01f, 0.01f);
        }

        return list;
    }

    /// <summary>The drawing surface's wall ribbon, made by the game's own extrusion.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector3> points, float thickness = 0.5f, float height = 2f * Gap)
    {
        var extrusion = new WallExtrusion();
        extrusion.Build(points, thickness, height, new Vector3(0f, 0f, -1f), new Engine.Core.Logger());
        return Mesh.Create("Wall", extrusion.Vertices, extrusion.Triangles);
    }

    public static PhysicMaterial BallMaterial() => new("Ball") { Bounciness = 0.5f, Friction = 0.3f };

    /// <summary>Static boxes: floor, side walls, back plate, front glass (center, full size).</summary>
    public static readonly (Vector3 Center, Vector3 Size)[] Frame =
    [
        (new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 2f)),
        (new Vector3(-6.5f, 14f, 0f), new Vector3(1f, 30f, 2f)),
        (new Vector3(6.5f, 14f, 0f), new Vector3(1f, 30f, 2f)),
        (new Vector3(0f, 14f, Gap + 0.25f), new Vector3(14f, 30f, 0.5f)),
        (new Vector3(0f, 14f, -Gap - 0.25f), new Vector3(14f, 30f, 0.5f)),
    ];
}

/// <summary>The board through our engine layer: components in a headless runtime.</summary>
internal sealed class OurBoard
{
    /// <param name="likeDirect">
    /// True: the same work as <see cref="DirectBoard"/>, where a fast ball splits the step for every body (it has no
    /// sweeps of its own), so the two stay bit for bit equal and their ratio is the cost of the layer alone. False: the
    /// game's own physics, fast balls looked after on their own.
    /// </param>
    public OurBoard(bool likeDirect = true)
    {
        Runtime = new Runtime(1);
        Physics = PhysicsWorld.Of(Runtime);
        Physics.FastBallsOnTheirOwn = !likeDirect;
        var bouncy = BoardLayout.BallMaterial();
        foreach (var (center, size) in BoardLayout.Frame)
        {
            var box = Runtime.CreateObject("Frame");
            box.Transform.Position = center;
            box.AddComponent<BoxCollider>().Size = size;
        }

        for (var i = 0; i < BoardLayout.Pegs; i++)
        {
            var peg = Runtime.CreateObject("Peg");
            peg.Transform.Position = BoardLayout.PegPosition(i);
            var cylinder = peg.AddComponent<CylinderCollider>();
            cylinder.Radius = 0.1f;
            cylinder.Height = 2f * BoardLayout.Gap;
            cylinder.Direction = ColliderAxis.Z;
        }

        for (var w = 0; w < BoardLayout.Walls; w++)
        {
            var wall = Runtime.CreateObject("Wall");
            var collider = wall.AddComponent<MeshCollider>();
            collider.Mesh = BoardLayout.Extrude(BoardLayout.Stroke(w, BoardLayout.StrokePoints));
            WallColliders.Add(collider);
        }

        for (var i = 0; i < BoardLayout.Balls; i++)
        {
            var ball = Runtime.CreateObject("Ball");
            ball.Transform.Position = BoardLayout.BallStart(i);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Radius = BoardLayout.BallRadius;
            sphere.Material = bouncy;
            Balls.Add(ball.AddComponent<Rigidbody>());
        }

        Physics.Sync();
    }

    public Runtime Runtime { get; }

    public PhysicsWorld Physics { get; }

    public List<MeshCollider> WallColliders { get; } = [];

    public List<Rigidbody> Balls { get; } = [];

    /// <summary>How many balls differ from <paramref name="direct"/>'s in position or velocity, bit for bit.</summary>
    public int Mismatches(DirectBoard direct)
    {
        var differing = 0;
        for (var i = 0; i < Balls.Count; i++)
        {
            var ours = Balls[i].Body!.Jitter;
            var theirs = direct.Balls[i];
            if (ours.Position != theirs.Position || ours.Velocity != theirs.Velocity || ours.AngularVelocity != theirs.AngularVelocity)
                differing++;
        }

        return differing;
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step() => Runtime.Frame(0.02f);
}

/// <summary>
/// The same board built directly on Jitter2, doing the work our layer does and nothing more: the same bodies and
/// shapes in the same order (pegs as turned cylinders, walls as the same convex pieces), gravity and angular damping
/// applied to the velocities before each step, the same sub-step rule, the same material combination and bounce of
/// new contacts, and resting bodies stopped when their island sleeps. Its bodies stay bit for bit equal to ours.
/// </summary>
internal sealed class DirectBoard
{
    private const float StepSeconds = 0.02f;
    private const float AngularDamping = 0.05f;
    private const float MaxTravelPerStep = 0.2f;
    private const float TravelPerRadius = 0.8f;
    private const int MaxSubsteps = 32;
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private readonly World world;
    private readonly List<RigidBody> bodies = [];
    private readonly Dictionary<ulong, (RigidBodyShape Shape, PhysicMaterial Material)> shapes = [];
    private readonly PhysicMaterial defaultMaterial = new("Default");
    private BeginOnce begun;
    private int stamp;

    public DirectBoard()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
            SubstepCount = 1,
            AllowDeactivation = true,
            NarrowPhaseFilter = null,
        };
        world.DynamicTree.Filter = static (a, b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb
                ? sa.RigidBody != sb.RigidBody && !(sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
                : World.DefaultDynamicTreeFilter(a, b);
        world.IslandDeactivated += PhysicsWorld.StopSleepingBodies;

        foreach (var (center, size) in BoardLayout.Frame)
            AddShape(Static(center), new BoxShape(size.ToJitter()), defaultMaterial);

        var pegTurn = (Quaternion.Identity * Collider.AxisRotation(ColliderAxis.Z)).ToJitterMatrix();
        for (var i = 0; i < BoardLayout.Pegs; i++)
            AddShape(Static(BoardLayout.PegPosition(i)), new TransformedShape(new CylinderShape(2f * BoardLayout.Gap, 0.1f), JVector.Zero, pegTurn), defaultMaterial);

        var pieces = new MeshPieces();
        for (var w = 0; w < BoardLayout.Walls; w++)
        {
            var mesh = BoardLayout.Extrude(BoardLayout.Stroke(w, BoardLayout.StrokePoints));
            pieces.Build(mesh.VertexSpan, mesh.TriangleSpan, new ShapeFrame(Vector3.Zero, Quaternion.Identity, Vector3.One));
            var body = Static(Vector3.Zero);
            for (var p = 0; p < pieces.Pieces.Count; p++)
                AddShape(body, new HullPiece(pieces.Piece(p)), defaultMaterial);
        }

        var ballMaterial = BoardLayout.BallMaterial();
        Action<Arbiter> begin = OnBeginCollide;
        for (var i = 0; i < BoardLayout.Balls; i++)
        {
            var ball = world.CreateRigidBody();
            ball.MotionType = MotionType.Dynamic;
            ball.Damping = (0f, 0f);
            ball.Position = BoardLayout.BallStart(i).ToJitter();
            ball.Orientation = Quaternion.Identity.ToJitter();
            AddShape(ball, new SphereShape(BoardLayout.BallRadius), ballMaterial);
            ball.SetMassInertia(1f);
            ball.BeginCollide += begin;
            bodies.Add(ball);
        }
    }

    /// <summary>The balls, in the order they joined.</summary>
    public IReadOnlyList<RigidBody> Balls => bodies;

    public void Step()
    {
        // Collision passes per second that keep every ball within its travel limit per pass.
        var travelLimit = MathF.Min(MaxTravelPerStep, BoardLayout.BallRadius * TravelPerRadius);
        var passesPerSecond = 0f;
        foreach (var ball in bodies)
        {
            if (!ball.IsActive)
                continue;
            ref var data = ref ball.Data;
            var velocity = data.Velocity.ToEngine();
            var acceleration = Vector3.Zero + Gravity;
            velocity += acceleration * StepSeconds;
            var angular = data.AngularVelocity.ToEngine();
            angular /= 1f + (AngularDamping * StepSeconds);
            data.Velocity = velocity.ToJitter();
            data.AngularVelocity = angular.ToJitter();
            passesPerSecond = MathF.Max(passesPerSecond, velocity.Length() / travelLimit);
        }

        var passes = passesPerSecond * StepSeconds;
        var substeps = passes > 1f && float.IsFinite(passes) ? Math.Clamp((int)MathF.Ceiling(passes), 1, MaxSubsteps) : 1;
        var dt = StepSeconds / substeps;
        for (var s = 0; s < substeps; s++)
        {
            stamp++;
            world.Step(dt, multiThread: false);
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!begun.First(arbiter, stamp))
            return;
        ref var cd = ref arbiter.Handle.Data;
        if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2))
            return;
        if (!System.Runtime.CompilerServices.Unsafe.AreSame(ref cd.Body1.Data, ref s1.Shape.RigidBody.Data))
            (s1, s2) = (s2, s1);
        ContactMaterials.Apply(ref cd, s1.Material, s2.Material);
    }

    private RigidBody Static(Vector3 position)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position.ToJitter();
        body.Orientation = Quaternion.Identity.ToJitter();
        return body;
    }

    private void AddShape(RigidBody body, RigidBodyShape shape, PhysicMaterial material)
    {
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapes[shape.ShapeId] = (shape, material);
    }

    /// <summary>The same support map and center as the engine's mesh pieces.</summary>
    private sealed class HullPiece : RigidBodyShape
    {
        private readonly JVector[] points;
        private readonly JVector center;

        public HullPiece(ReadOnlySpan<Vector3> source)
        {
            points = new JVector[source.Length];
            var sum = Vector3.Zero;
            for (var i = 0; i < source.Length; i++)
            {
                points[i] = source[i].ToJitter();
                sum += source[i];
            }

            center = (sum / source.Length).ToJitter();
        }

        public override void SupportMap(in JVector direction, out JVector result)
        {
            var best = 0;
            var bestDot = JVector.Dot(points[0], direction);
            for (var i = 1; i < points.Length; i++)
            {
                var d = JVector.Dot(points[i], direction);
                if (d > bestDot)
                {
                    bestDot = d;
                    best = i;
                }
            }

            result = points[best];
        }

        public override void GetCenter(out JVector point) => point = center;

        public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
        {
            var first = JVector.Transform(points[0], orientation);
            var min = first;
            var max = first;
            for (var i = 1; i < points.Length; i++)
            {
                var p = JVector.Transform(points[i], orientation);
                min = JVector.Min(min, p);
                max = JVector.Max(max, p);
            }

            box = new JBoundingBox(min + position, max + position);
        }
    }
}
