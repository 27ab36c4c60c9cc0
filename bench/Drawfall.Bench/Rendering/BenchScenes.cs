/*
 * Builds the scenes that the render benchmarks draw, and moves them. Level returns a builder that
 * fills a scene with the board, pegs, characters, walls and particles; Hud adds a canvas on top,
 * and the smaller helpers are shared with the pachinko board scene. After the build, BenchMover
 * and BenchWall change the scene in their Update, both as functions of the scene time and a
 * per-object number, so no position carries over from one frame to the next. The camera looks from
 * negative z, so smaller z is nearer to the viewer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Drawfall.Bench.Rendering;

/// <summary>
/// Level-like scenes for the render benchmarks: a board, pegs, sphere characters with two eyes each, walls rebuilt
/// every frame (800 vertices each, like a long drawn line), a goal, a looping particle effect.
/// </summary>
internal static class BenchScenes
{
    /// <summary>
    /// Returns a builder instead of building, so nothing exists until it is called with a scene.
    /// One builder can serve several scenes: a call creates new objects and materials, and only the
    /// static eye material is shared between them.
    /// </summary>
    public static Action<Scene> Level(int characters, int pegs, int walls) => scene =>
    {
        CameraAndLight(scene);
        Add(scene, "Board", PrimitiveType.Cube, new Vector3(0f, 0f, 1.2f), new Vector3(6.4f, 9.6f, 0.4f), new Material(Colors.Hex("#F4EBDD")));
        Add(scene, "Goal", PrimitiveType.Cube, new Vector3(0f, -4f, 0f), new Vector3(2f, 0.8f, 1f), new Material(new Color(0.3f, 0.9f, 0.5f, 0.5f), MaterialMode.Transparent));

        var pegMaterial = new Material(Colors.Hex("#8A94A6")) { smoothness = 0.6f };
        var columns = 10;
        for (var i = 0; i < pegs; i++)
        {
            // Ten pegs to a row, with odd rows shifted by half a column step. Peg 13 is column 3
            // of row 1: x = -2.7 + 1.8 + 0.3 = -0.6 and y = -3 + 0.5 = -2.5.
            var x = -2.7f + (i % columns * 0.6f) + (i / columns % 2 * 0.3f);
            var y = -3f + (i / columns * 0.5f);
            var peg = Add(scene, "Peg", PrimitiveType.Cylinder, new Vector3(x, y, 0.3f), new Vector3(0.16f, 0.4f, 0.16f), pegMaterial);
            // Turns the cylinder's long axis from y to z, so that its round end faces the camera.
            peg.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }

        for (var i = 0; i < characters; i++)
            Character(scene, i, Vector3.Zero).AddComponent<BenchMover>().Seed = i;

        var wallMaterial = new Material(Colors.Hex("#5B4B8A")) { smoothness = 0.25f };
        for (var i = 0; i < walls; i++)
        {
            var wall = scene.CreateObject("Wall");
            // The filter has to be on the object before BenchWall, whose Awake looks it up and
            // gives it the mesh.
            wall.AddComponent<MeshFilter>();
            wall.AddComponent<MeshRenderer>().SharedMaterial = wallMaterial;
            wall.AddComponent<BenchWall>().Row = i;
        }

        var fx = scene.CreateObject("Confetti");
        fx.Transform.LocalPosition = new Vector3(0f, -4f, -0.5f);
        var particles = fx.AddComponent<ParticleSystem>();
        // At 80 particles a second living 1 to 1.5 seconds, the number alive levels off between 80
        // and 120.
        particles.emissionRate = 80f;
        particles.startSpeed = new Vector2(2f, 4f);
        particles.gravityModifier = 0.6f;
        particles.startLifetime = new Vector2(1f, 1.5f);
        particles.startColors.AddRange([Colors.Hex("#FF5E7E"), Colors.Hex("#FFD23F"), Colors.Hex("#3BCEAC")]);
    };

    /// <summary>
    /// A level's HUD over the board, 30 widgets and 20 labels as in the UI benchmark: score and counter labels, a
    /// timer bar, a grid of 18 buttons with numbers and a row of 10 dots.
    /// </summary>
    public static void Hud(Scene scene)
    {
        // The 30 widgets are the images: bar, fill, 18 buttons and 10 dots. The 20 labels are
        // score, counter and one number per button. Keep these counts if the layout changes, as
        // the figures are described by them.
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var hud = Box(scene, "HUD", canvas.Transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 200f));
        Label(scene, "Score", hud.Transform, new(-300f, -100f), "Score 1250");
        Label(scene, "Counter", hud.Transform, new(300f, -100f), "3/5");
        var bar = Box(scene, "Bar", hud.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), Vector2.Zero, new(600f, 40f));
        bar.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(20f), color = Color.Gray });
        // Anchored to the bar's corners with no extra size, so it covers the bar; the fill amount
        // alone sets how much of it shows.
        var fill = Box(scene, "Fill", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(20f), color = Color.Green, fillAmount = 0.6f });

        var grid = Box(scene, "Grid", canvas.Transform, new(0.5f), new(0.5f), new(0.5f), new(0f, -500f), new(1000f, 700f));
        // Six columns fill the box exactly: 6 * 150 + 5 * 20 = 1000 wide. The 18 buttons make
        // three rows, 340 high. The group places the buttons, so they are created at zero.
        grid.GameObject.AddComponent(new GridLayoutGroup { cellSize = new(150f, 100f), spacing = new(20f, 20f), constraint = GridConstraint.FixedColumnCount, constraintCount = 6, childAlignment = TextAnchor.MiddleCenter });
        for (var i = 0; i < 18; i++)
        {
            var b = Box(scene, $"Level{i}", grid.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(150f, 100f));
            b.GameObject.AddComponent(new Image { sprite = Sprite.RoundedRectangle(24f), color = new Color(1f, 1f, 1f, 0.85f) });
            b.GameObject.AddComponent<Button>();
            Label(scene, "Number", b.Transform, Vector2.Zero, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var dots = Box(scene, "Dots", canvas.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 100f), new(800f, 60f));
        dots.GameObject.AddComponent(new HorizontalLayoutGroup { spacing = 20f, childAlignment = TextAnchor.MiddleCenter });
        for (var i = 0; i < 10; i++)
        {
            var d = Box(scene, $"Dot{i}", dots.Transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(40f, 40f));
            d.GameObject.AddComponent(new Image { sprite = Sprite.Circle });
        }
    }

    /// <summary>The main camera 10 units in front of the board, and a sun.</summary>
    internal static void CameraAndLight(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().clear = CameraClear.Gradient;

        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, -25f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    /// <summary>
    /// Indexed modulo the length, so character 7 gets skin 2. The index must not be negative.
    /// </summary>
    private static readonly string[] Skins = ["#E8453C", "#3D7BE0", "#F5C542", "#3BCEAC", "#B86BE0"];
    private static readonly Material Eye = new(Colors.Hex("#1B1B22")) { smoothness = 0.8f };

    /// <summary>A sphere character of skin <paramref name="index"/> with two eyes looking at the camera.</summary>
    internal static GameObject Character(Scene scene, int index, Vector3 position)
    {
        // A new material per character, even for equal skins, while the eyes share one.
        var body = Add(scene, "Character", PrimitiveType.Sphere, position, new Vector3(0.44f), new Material(Colors.Hex(Skins[index % Skins.Length])) { smoothness = 0.45f });
        for (var side = -1; side <= 1; side += 2)
        {
            var e = Add(scene, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.18f, 0.15f, -0.42f), new Vector3(0.16f), Eye);
            // Without keepWorld the eye's position and scale are now read relative to the body, so
            // both shrink by its 0.44: the eye ends up about 0.07 wide and 0.08 to the side.
            // Keeping the world values would leave it large and away from the body.
            e.Transform.SetParent(body.Transform, keepWorld: false);
        }

        return body;
    }

    /// <summary>
    /// Creates the object under its parent first, then sets the rectangle, whose anchors are shares
    /// of the parent's area.
    /// </summary>
    internal static RectTransform Box(Scene scene, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot, at, size);
        return rect;
    }

    /// <summary>
    /// The anchors and pivot are all the middle, so the position is an offset from the parent's
    /// centre to the label's centre.
    /// </summary>
    internal static void Label(Scene scene, string name, Transform parent, Vector2 at, string text, float fontSize = 48f)
    {
        var rect = Box(scene, name, parent, new(0.5f), new(0.5f), new(0.5f), at, new(300f, 100f));
        rect.GameObject.AddComponent(new Text { text = text, fontSize = fontSize });
    }

    /// <summary>
    /// Creates the object at the root of the scene, so the local position and scale are also its
    /// world ones until a caller gives it a parent.
    /// </summary>
    internal static GameObject Add(Scene scene, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().primitive = type;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}

/// <summary>Moves a character around the board every frame, the way physics would.</summary>
internal sealed class BenchMover : Component
{
    /// <summary>
    /// Set after AddComponent returns, so it is read in Update and not in Awake.
    /// </summary>
    public int Seed { get; set; }

    protected internal override void Update()
    {
        var t = Time.Time + (Seed * 0.37f);
        // The sines keep x within 2.6 and y within 3.8 of the centre, inside the 6.4 by 9.6 board.
        // The seed shifts both the time and the phases.
        Transform.LocalPosition = new Vector3(2.6f * MathF.Sin((t * 0.7f) + Seed), 3.8f * MathF.Sin((t * 0.45f) + (Seed * 1.7f)), -0.2f);
        // Spins about the viewing axis at 2 radians a second, so the eyes circle but stay on the
        // camera's side.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 2f);
    }
}

/// <summary>A 200-point wall ribbon (800 vertices, 1194 triangles) rebuilt in place every frame.</summary>
internal sealed class BenchWall : Component
{
    private const int Points = 200;
    /// <summary>
    /// One mesh for the component's whole life, its buffers emptied and refilled in Update. The
    /// filter keeps pointing at it, so Awake assigns it only once.
    /// </summary>
    private readonly Mesh mesh = new("bench wall");

    public int Row { get; set; }

    protected internal override void Awake() => GetComponent<MeshFilter>()!.Mesh = mesh;

    protected internal override void Update()
    {
        var vertices = mesh.VertexBuffer;
        var triangles = mesh.TriangleBuffer;
        vertices.Clear();
        triangles.Clear();
        var phase = Time.Time + Row;
        var baseY = -3.5f + (Row * 0.7f);
        for (var i = 0; i < Points; i++)
        {
            // Dividing by Points - 1 puts the first point at -2.8 and the last exactly at 2.8.
            var x = -2.8f + (5.6f * i / (Points - 1));
            var y = baseY + (0.2f * MathF.Sin((x * 2f) + phase));
            // Four corners per point, in an order the indices below rely on: top back, top front,
            // bottom front, bottom back. The ribbon is 0.12 high and 0.5 deep.
            vertices.Add(new Vector3(x, y + 0.06f, 0.25f));
            vertices.Add(new Vector3(x, y + 0.06f, -0.25f));
            vertices.Add(new Vector3(x, y - 0.06f, -0.25f));
            vertices.Add(new Vector3(x, y - 0.06f, 0.25f));
        }

        // Joins each point to the next, so 200 points give 199 segments; with 3 sides of 2
        // triangles that makes 1194.
        for (var i = 0; i + 1 < Points; i++)
        {
            // Sides 0, 1 and 2 are top, front and bottom. The back, turned away from the camera,
            // and the two ends get no triangles.
            for (var side = 0; side < 3; side++)
            {
                // Corners a and b belong to this point, d and c are the same corners of the next,
                // 4 vertices on. For i = 2 and side = 1 they are a = 9, b = 10, c = 14, d = 13.
                // Both triangles keep the same winding, so they face the same way.
                int a = (i * 4) + side, b = a + 1, c = a + 5, d = a + 4;
                triangles.Add(a);
                triangles.Add(c);
                triangles.Add(b);
                triangles.Add(a);
                triangles.Add(d);
                triangles.Add(c);
            }
        }

        // Comes last because the normals follow from the vertices and triangles just written.
        mesh.RecalculateNormals();
    }
}
