using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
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
    public OurBoard()
    {
        Runtime = new Runtime(1);
        Physics = PhysicsWorld.Of(Runtime);
        var bouncy = new PhysicMaterial("Ball") { Bounciness = 0.5f, Friction = 0.3f };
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
            ball.AddComponent<Rigidbody>();
        }

        Physics.Sync();
    }

    public Runtime Runtime { get; }

    public PhysicsWorld Physics { get; }

    public List<MeshCollider> WallColliders { get; } = [];

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step() => Runtime.Frame(0.02f);
}

/// <summary>The same board built directly on Jitter2: same shapes, solve mode, filter and sub-step rule, no engine layer.</summary>
internal sealed class DirectBoard
{
    private readonly World world;
    private readonly List<RigidBody> balls = [];

    public DirectBoard()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 1,
            NarrowPhaseFilter = null,
        };
        world.DynamicTree.Filter = static (a, b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb
                ? sa.RigidBody != sb.RigidBody && !(sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
                : World.DefaultDynamicTreeFilter(a, b);

        foreach (var (center, size) in BoardLayout.Frame)
        {
            var body = Static(new JVector(center.X, center.Y, center.Z));
            body.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
        }

        for (var i = 0; i < BoardLayout.Pegs; i++)
        {
            var p = BoardLayout.PegPosition(i);
            var body = Static(new JVector(p.X, p.Y, p.Z));
            body.Orientation = JQuaternion.CreateRotationX(MathF.PI / 2f);
            body.AddShape(new CylinderShape(2f * BoardLayout.Gap, 0.1f), MassInertiaUpdateMode.Preserve);
        }

        var pieces = new MeshPieces();
        for (var w = 0; w < BoardLayout.Walls; w++)
        {
            var mesh = BoardLayout.Extrude(BoardLayout.Stroke(w, BoardLayout.StrokePoints));
            pieces.Build(mesh.VertexSpan, mesh.TriangleSpan, new ShapeFrame(Vector3.Zero, Quaternion.Identity, Vector3.One));
            var body = Static(JVector.Zero);
            for (var p = 0; p < pieces.Pieces.Count; p++)
                body.AddShape(new HullPiece(pieces.Piece(p)), MassInertiaUpdateMode.Preserve);
        }

        for (var i = 0; i < BoardLayout.Balls; i++)
        {
            var p = BoardLayout.BallStart(i);
            var ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(BoardLayout.BallRadius));
            ball.SetMassInertia(1f);
            ball.Position = new JVector(p.X, p.Y, p.Z);
            ball.Damping = (0f, 0.001f);
            ball.Friction = 0.3f;
            ball.Restitution = 0.5f;
            balls.Add(ball);
        }
    }

    public void Step()
    {
        var maxSpeedSq = 0f;
        foreach (var ball in balls)
        {
            if (ball.IsActive)
                maxSpeedSq = MathF.Max(maxSpeedSq, ball.Velocity.LengthSquared());
        }

        var travel = MathF.Sqrt(maxSpeedSq) * 0.02f;
        var substeps = travel > 0.2f ? Math.Clamp((int)MathF.Ceiling(travel / 0.2f), 1, 8) : 1;
        for (var s = 0; s < substeps; s++)
            world.Step(0.02f / substeps, multiThread: false);
    }

    private RigidBody Static(JVector position)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position;
        body.Friction = 0.6f;
        return body;
    }

    /// <summary>The same support map as the engine's mesh pieces.</summary>
    private sealed class HullPiece : RigidBodyShape
    {
        private readonly JVector[] points;
        private readonly JVector center;

        public HullPiece(ReadOnlySpan<Vector3> source)
        {
            points = new JVector[source.Length];
            var sum = JVector.Zero;
            for (var i = 0; i < source.Length; i++)
            {
                points[i] = new JVector(source[i].X, source[i].Y, source[i].Z);
                sum += points[i];
            }

            center = sum * (1f / source.Length);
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
            var min = JVector.Transform(points[0], orientation);
            var max = min;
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
