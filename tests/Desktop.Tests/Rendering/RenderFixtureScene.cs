using System.Numerics;
using Engine.Animation;
using Engine.Core;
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
    public static readonly Vector3 YellowCentre = new(0f, 2.6f, 0.5f);
    public const float YellowRadius = 0.45f;

    public static readonly Color Red = Color.Parse("#E8453C");
    public static readonly Color Blue = Color.Parse("#3D7BE0");
    public static readonly Color Yellow = Color.Parse("#F5C542");

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Clear = CameraClear.Gradient;
        cam.ClearColor = Color.Parse("#8CC8EC");
        cam.ClearColorBottom = Color.Parse("#E2F3FB");

        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, -25f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.Parse("#FFF6E8");
        light.Intensity = 1f;
        light.AmbientColor = Color.Parse("#7C8CA8");

        Shape(scene, "Board", PrimitiveType.Cube, new Vector3(0f, 0f, 1.2f), new Vector3(6.4f, 9.6f, 0.4f), Vector3.Zero, new Material(Color.Parse("#F4EBDD")) { Smoothness = 0.05f });
        Shape(scene, "Red Sphere", PrimitiveType.Sphere, RedCentre, new Vector3(RedRadius * 2f), Vector3.Zero, new Material(Red) { Smoothness = 0.45f });
        Shape(scene, "Blue Sphere", PrimitiveType.Sphere, BlueCentre, new Vector3(BlueRadius * 2f), Vector3.Zero, new Material(Blue) { Smoothness = 0.45f });
        var yellow = Shape(scene, "Yellow Sphere", PrimitiveType.Sphere, YellowCentre, new Vector3(YellowRadius * 2f), Vector3.Zero, new Material(Yellow) { Smoothness = 0.45f });
        yellow.AddComponent<Animator>().Controller = new AnimatorController
        {
            Name = "fixture bob",
            States =
            [
                new AnimatorState { Name = "Bob", Loop = true, PlayOnStart = true, Clips = [new AnimationClip { Shape = ClipShape.Hop, Duration = 1.2f, Amount = 0.12f }] },
                new AnimatorState { Name = "Boing", Trigger = "Boing", Clips = [new AnimationClip { Shape = ClipShape.Squash, Duration = 0.3f, Amount = 0.25f }] },
            ],
        };

        var peg = new Material(Color.Parse("#8A94A6")) { Smoothness = 0.6f };
        for (var i = 0; i < 5; i++)
            Shape(scene, $"Peg {i}", PrimitiveType.Cylinder, new Vector3(-2f + i, -0.6f, 0.3f), new Vector3(0.22f, 0.45f, 0.22f), new Vector3(90f, 0f, 0f), peg);

        var wall = scene.CreateObject("Wall");
        wall.AddComponent<MeshFilter>();
        wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.Parse("#5B4B8A")) { Smoothness = 0.25f };
        wall.AddComponent<WavyWall>();

        var confetti = scene.CreateObject("Confetti");
        confetti.Transform.LocalPosition = new Vector3(0f, -3.6f, -0.5f);
        var particles = confetti.AddComponent<ParticleSystem>();
        particles.Duration = 1.5f;
        particles.Looping = true;
        particles.EmissionRate = 0f;
        particles.Bursts.Add(new ParticleBurst { Time = 0f, Count = 60 });
        particles.StartLifetime = new Vector2(1.2f, 1.6f);
        particles.StartSpeed = new Vector2(2.5f, 4f);
        particles.StartSize = new Vector2(0.12f, 0.2f);
        particles.ConeAngle = 40f;
        particles.GravityModifier = 0.8f;
        particles.StartColors.AddRange([Color.Parse("#FF5E7E"), Color.Parse("#FFD23F"), Color.Parse("#3BCEAC"), Color.Parse("#6C8CFF")]);
        particles.EndTint = new Color(1f, 1f, 1f, 0f);
        particles.Seed = 7;
    }

    private static GameObject Shape(Scene scene, string name, PrimitiveType type, Vector3 position, Vector3 scale, Vector3 euler, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.LocalEulerAngles = euler;
        obj.AddComponent<MeshFilter>().Primitive = type;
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
        phase += Time.DeltaTime;
        Rebuild();
    }

    private void Rebuild()
    {
        var vertices = mesh.VertexBuffer;
        var triangles = mesh.TriangleBuffer;
        vertices.Clear();
        triangles.Clear();
        mesh.NormalBuffer.Clear();
        const float halfHeight = 0.12f;
        const float halfDepth = 0.3f;
        for (var i = 0; i < Points; i++)
        {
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
            for (var side = 0; side < 3; side++)
            {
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

        mesh.RecalculateNormals();
        Rebuilds++;
    }
}
