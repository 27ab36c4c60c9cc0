using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Interactables;

/// <summary>
/// A thin line under the finger while a stroke is drawn: through the stroke's recorded points and on to the point
/// under the finger, from the first sample on, so the player sees the wall's path before the wall has its first four
/// points and where it will grow next. It lies flat on the wall's far face (the side towards the camera), a little in
/// front of it, and hides between strokes. Needs a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> on its
/// own object, placed with no rotation and unit scale (its vertices are world positions).
/// </summary>
public sealed class StrokePreview : Component
{
    /// <summary>The surface whose strokes are previewed; the first one of the scene when left empty.</summary>
    public DrawSurfaceBase? drawPlane;

    /// <summary>Width of the line in world units.</summary>
    public float width = 0.07f;

    /// <summary>How far in front of the wall's far face the line floats.</summary>
    public float lift = 0.05f;

    /// <summary>The line's colour once the stroke has met a character and stopped.</summary>
    public Color blockedColor = new(0.88f, 0.32f, 0.36f);

    private readonly List<Vector3> path = [];
    private readonly List<Vector3> vertices = [];
    private readonly List<int> triangles = [];
    private readonly Mesh mesh = new("StrokePreview");
    private MeshRenderer? meshRenderer;
    private Color freeColor;

    public Mesh Mesh => mesh;

    public bool IsShowing => meshRenderer != null && meshRenderer.visible;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter != null)
            filter.Mesh = mesh;
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer != null)
            freeColor = meshRenderer.Material.color;
        Transform.Position = Vector3.Zero;
        Show(false);
    }

    protected override void Start() => drawPlane ??= Runtime.FindFirst<DrawSurfaceBase>();

    protected override void LateUpdate()
    {
        if (drawPlane == null || !drawPlane.IsDrawing)
        {
            Show(false);
            return;
        }

        path.Clear();
        path.AddRange(drawPlane.DrawnPoints);
        var tip = drawPlane.LastSampledPoint;
        if (path.Count == 0 || (path[^1] - tip).LengthSquared() > 1e-8f)
            path.Add(tip);
        Build(drawPlane.planeNormal * (drawPlane.wallHeight + lift), drawPlane.planeNormal);
        if (meshRenderer != null)
            meshRenderer.Material.color = drawPlane.IsBlocked ? blockedColor : freeColor;
        Show(true);
    }

    private void Show(bool value)
    {
        if (meshRenderer != null)
            meshRenderer.visible = value;
    }

    /// <summary>One quad per segment and a square dot at a lone point, all in the plane at <paramref name="offset"/>.</summary>
    private void Build(Vector3 offset, Vector3 normal)
    {
        vertices.Clear();
        triangles.Clear();
        var half = width * 0.5f;
        if (path.Count == 1)
        {
            var across = Vector3.Cross(normal, Vector3.UnitX).Normalized() * half;
            var along = Vector3.Cross(normal, across).Normalized() * half;
            AddQuad(path[0] + offset - along, path[0] + offset + along, across);
        }

        for (var i = 0; i + 1 < path.Count; i++)
        {
            var direction = path[i + 1] - path[i];
            var side = Vector3.Cross(normal, direction).Normalized() * half;
            if (side == Vector3.Zero)
                continue;
            // Segments overlap by half a width so the joints show no gaps.
            var run = direction.Normalized() * half;
            AddQuad(path[i] + offset - run, path[i + 1] + offset + run, side);
        }

        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
    }

    private void AddQuad(Vector3 from, Vector3 to, Vector3 side)
    {
        var first = vertices.Count;
        vertices.Add(from + side);
        vertices.Add(to + side);
        vertices.Add(to - side);
        vertices.Add(from - side);
        triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }
}
