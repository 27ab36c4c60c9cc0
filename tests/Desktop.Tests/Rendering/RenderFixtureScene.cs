/*
 * Builds a small, repeatable 3D scene for render tests to draw and measure. Register makes it
 * available to a Runtime under Name, while Build fills the Scene handed to it. The public centres,
 * radii and colours are the values Build itself uses, so a test can work out where an object must
 * appear. The wall object gets a MeshFilter and a WavyWall, which gives that filter its own mesh
 * and refills it in Awake and on each Update from a phase that grows with Time.DeltaTime.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Geometry;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The Render_Fixture scene built in code, as content/scenes/Render_Fixture.json describes it (except that the wall
/// here is a mesh rebuilt every frame, where the file has a box): a camera at z = -10 looking +Z, a sun, a board, three
/// lit spheres (the yellow one bobbing), a row of pegs, the wall and a looping confetti burst low in the picture,
/// clear of the spheres.
/// </summary>
internal static class RenderFixtureScene
{
    public const string Name = "Render_Fixture";

    public static readonly Vector3 RedCentre = new(1.6f, 0.9f, 0f);
    public const float RedRadius = 0.6f;
    public static readonly Vector3 BlueCentre = new(-1.6f, 0.9f, 0f);
    public const float BlueRadius = 0.6f;
    /// <summary>
    /// The resting position; the animator moves the sphere away from it. Centre z 0.5 plus radius
    /// 0.45 puts its back at 0.95, just in front of the board's face at 1.2 - 0.2 = 1.0, so a
    /// larger or deeper sphere would sink into the board.
    /// </summary>
    public static readonly Vector3 YellowCentre = new(0f, 2.6f, 0.5f);
    public const float YellowRadius = 0.45f;

    public static readonly Color Red = Colors.Hex("#E8453C");
    public static readonly Color Blue = Colors.Hex("#3D7BE0");
    public static readonly Color Yellow = Colors.Hex("#F5C542");

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        // At distance 10 this shows 2 x 10 x tan 30 = 11.5 units of height at z = 0, or about 83
        // pixels per unit in a 960-pixel-high picture.
        cam.fieldOfView = 60f;
        cam.clear = CameraClear.Gradient;
        cam.clearColor = Colors.Hex("#8CC8EC");
        cam.clearColorBottom = Colors.Hex("#E2F3FB");

        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, -25f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = Colors.Hex("#FFF6E8");
        light.intensity = 1f;
        light.ambientColor = Colors.Hex("#7C8CA8");

        Shape(scene, "Board", PrimitiveType.Cube, new Vector3(0f, 0f, 1.2f), new Vector3(6.4f, 9.6f, 0.4f), Vector3.Zero, new Material(Colors.Hex("#F4EBDD")) { smoothness = 0.05f });
        // The scale is the diameter: the unit sphere has radius 0.5, so doubling the radius makes
        // the drawn sphere match the one tests intersect with rays.
        Shape(scene, "Red Sphere", PrimitiveType.Sphere, RedCentre, new Vector3(RedRadius * 2f), Vector3.Zero, new Material(Red) { smoothness = 0.45f });
        Shape(scene, "Blue Sphere", PrimitiveType.Sphere, BlueCentre, new Vector3(BlueRadius * 2f), Vector3.Zero, new Material(Blue) { smoothness = 0.45f });
        var yellow = Shape(scene, "Yellow Sphere", PrimitiveType.Sphere, YellowCentre, new Vector3(YellowRadius * 2f), Vector3.Zero, new Material(Yellow) { smoothness = 0.45f });
        yellow.AddComponent<Animator>().Controller = new AnimatorController
        {
            name = "fixture bob",
            states =
            [
                new AnimatorState { name = "Bob", loop = true, playOnStart = true, clips = [new AnimationClip { shape = ClipShape.Hop, duration = 1.2f, amount = 0.12f }] },
                new AnimatorState { name = "Boing", trigger = "Boing", clips = [new AnimationClip { shape = ClipShape.Squash, duration = 0.3f, amount = 0.25f }] },
            ],
        };

        // One material shared by all five pegs lets the renderer group them into a single
        // instanced draw, which the draw counts in the tests rely on.
        var peg = new Material(Colors.Hex("#8A94A6")) { smoothness = 0.6f };
        for (var i = 0; i < 5; i++)
            Shape(scene, $"Peg {i}", PrimitiveType.Cylinder, new Vector3(-2f + i, -0.6f, 0.3f), new Vector3(0.22f, 0.45f, 0.22f), new Vector3(90f, 0f, 0f), peg);

        var wall = scene.CreateObject("Wall");
        wall.AddComponent<MeshFilter>();
        wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(Colors.Hex("#5B4B8A")) { smoothness = 0.25f };
        // WavyWall looks up the MeshFilter in its Awake, so the filter has to be on the object
        // first.
        wall.AddComponent<WavyWall>();

        var confetti = scene.CreateObject("Confetti");
        confetti.Transform.LocalPosition = new Vector3(0f, -3.6f, -0.5f);
        var particles = confetti.AddComponent<ParticleSystem>();
        particles.duration = 1.5f;
        particles.looping = true;
        // With no steady emission, the particles come only from the burst of 60 at the start of
        // each 1.5 s loop.
        particles.emissionRate = 0f;
        particles.bursts.Add(new ParticleBurst { time = 0f, count = 60 });
        particles.startLifetime = new Vector2(1.2f, 1.6f);
        particles.startSpeed = new Vector2(2.5f, 4f);
        particles.startSize = new Vector2(0.12f, 0.2f);
        particles.coneAngle = 40f;
        particles.gravityModifier = 0.8f;
        particles.startColors.AddRange([Colors.Hex("#FF5E7E"), Colors.Hex("#FFD23F"), Colors.Hex("#3BCEAC"), Colors.Hex("#6C8CFF")]);
        particles.endTint = new Color(1f, 1f, 1f, 0f);
        particles.seed = 7;
    }

    private static GameObject Shape(Scene scene, string name, PrimitiveType type, Vector3 position, Vector3 scale, Vector3 euler, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = euler;
        obj.AddComponent<MeshFilter>().primitive = type;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}

/// <summary>A drawn wall: a thick ribbon along a gentle wave, rebuilt in place every frame like a wall being drawn.</summary>
internal sealed class WavyWall : Component
{
    public const int Points = 64;
    private readonly Mesh mesh = new("wavy wall");
    private float phase;

    public int Rebuilds { get; private set; }

    protected override void Awake()
    {
        GetComponent<MeshFilter>()!.Mesh = mesh;
        Rebuild();
    }

    protected override void Update()
    {
        // The shape depends on elapsed time, not on a frame count: 30 frames of 1/60 s give phase
        // 0.5.
        phase += Time.DeltaTime;
        Rebuild();
    }

    private void Rebuild()
    {
        var vertices = mesh.VertexBuffer;
        var triangles = mesh.TriangleBuffer;
        // The same buffers are emptied and refilled, and each rebuild yields the same sizes: 64 x
        // 4 = 256 vertices and 63 x 3 x 2 = 378 triangles. Replacing the mesh or varying its size
        // would upset the tests that count in-place updates.
        vertices.Clear();
        triangles.Clear();
        mesh.NormalBuffer.Clear();
        const float halfHeight = 0.12f;
        const float halfDepth = 0.3f;
        for (var i = 0; i < Points; i++)
        {
            // Dividing by Points - 1 puts the first section at x = -2.6 and the last, i = 63,
            // exactly at 2.6.
            var x = -2.6f + (5.2f * i / (Points - 1));
            var y = -1.7f + (0.25f * MathF.Sin((x * 1.3f) + phase));
            // Top, front (towards the camera) and bottom edges of the cross-section.
            vertices.Add(new Vector3(x, y + halfHeight, halfDepth));
            vertices.Add(new Vector3(x, y + halfHeight, -halfDepth));
            vertices.Add(new Vector3(x, y - halfHeight, -halfDepth));
            vertices.Add(new Vector3(x, y - halfHeight, halfDepth));
        }

        for (var i = 0; i + 1 < Points; i++)
        {
            // The three sides join edges 0-1 (top), 1-2 (front) and 2-3 (bottom); the back and the
            // two ends stay open.
            for (var side = 0; side < 3; side++)
            {
                // a and b are neighbouring edges of this section; d and c are the same two on the
                // next section, four vertices further on. For i = 1, side = 2: a = 6, b = 7, c =
                // 11, d = 10.
                int a = (i * 4) + side, b = a + 1, c = a + 5, d = a + 4;
                // (b - a) x (c - a) points out of the ribbon.
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(b);
                triangles.Add(a);
                triangles.Add(d);
                triangles.Add(c);
            }
        }

        // Normals are worked out from the finished triangles, so this has to follow both loops.
        mesh.RecalculateNormals();
        Rebuilds++;
    }
}
