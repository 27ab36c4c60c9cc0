using System.Numerics;
using Engine.Core;
using Engine.Geometry;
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

    private readonly Mesh mesh = new("StrokePreview");
    private MeshRenderer? meshRenderer;
    private Color freeColor;

    // The mesh holds one quad per segment between recorded points (the first committedPoints of them, up to
    // committedVertices and committedIndices), then the tail: the segment to the point under the finger, or a dot.
    private int committedPoints;
    private int committedVertices;
    private int committedIndices;
    private Vector3 firstPoint;
    private Vector3 builtOffset;
    private Vector3 builtTip;
    private bool builtBlocked;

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
            committedPoints = -1;
            return;
        }

        var points = drawPlane.DrawnPoints;
        var offset = drawPlane.planeNormal * (drawPlane.wallHeight + lift);
        var tip = drawPlane.LastSampledPoint;
        var blocked = drawPlane.IsBlocked;
        // A new stroke, or one the surface changed under us: start again. A frame with nothing new changes nothing.
        var restart = committedPoints < 0 || points.Count < committedPoints || offset != builtOffset
            || (committedPoints > 0 && points[0] != firstPoint);
        if (restart)
            Restart(offset);
        else if (points.Count == committedPoints && tip == builtTip && blocked == builtBlocked)
            return;

        Extend(points, tip, drawPlane.planeNormal);
        builtTip = tip;
        if (meshRenderer != null && (restart || blocked != builtBlocked))
            meshRenderer.Material.color = blocked ? blockedColor : freeColor;
        builtBlocked = blocked;
        Show(true);
    }

    private void Show(bool value)
    {
        if (meshRenderer != null)
            meshRenderer.visible = value;
    }

    private void Restart(Vector3 offset)
    {
        mesh.Clear();
        committedPoints = 0;
        committedVertices = 0;
        committedIndices = 0;
        builtOffset = offset;
    }

    /// <summary>
    /// Adds the quads of the segments recorded since the last frame and redraws the tail, all in the plane at the
    /// offset: one quad per segment and a square dot at a lone point. Only what changed is written and named to the mesh.
    /// </summary>
    private void Extend(IReadOnlyList<Vector3> points, Vector3 tip, Vector3 normal)
    {
        var vertices = mesh.VertexBuffer;
        var triangles = mesh.TriangleBuffer;
        var firstChangedVertex = committedVertices;
        var firstChangedIndex = committedIndices;
        vertices.RemoveRange(committedVertices, vertices.Count - committedVertices);
        mesh.NormalBuffer.RemoveRange(committedVertices, mesh.NormalBuffer.Count - committedVertices);
        triangles.RemoveRange(committedIndices, triangles.Count - committedIndices);

        if (committedPoints == 0 && points.Count > 0)
            firstPoint = points[0];
        for (var i = Math.Max(0, committedPoints - 1); i + 1 < points.Count; i++)
            AddSegment(points[i], points[i + 1], normal);
        committedPoints = points.Count;
        committedVertices = vertices.Count;
        committedIndices = triangles.Count;

        if (points.Count == 0 || (points[^1] - tip).LengthSquared() > 1e-8f)
        {
            if (points.Count == 0)
                AddDot(tip, normal);
            else
                AddSegment(points[^1], tip, normal);
        }
        else if (points.Count == 1)
        {
            AddDot(tip, normal);
        }

        mesh.MarkChanged(new MeshEdit(firstChangedVertex, vertices.Count, firstChangedIndex, triangles.Count));
    }

    private void AddDot(Vector3 at, Vector3 normal)
    {
        var half = width * 0.5f;
        var across = Vector3.Cross(normal, Vector3.UnitX).Normalized() * half;
        var along = Vector3.Cross(normal, across).Normalized() * half;
        AddQuad(at + builtOffset - along, at + builtOffset + along, across);
    }

    private void AddSegment(Vector3 from, Vector3 to, Vector3 normal)
    {
        var half = width * 0.5f;
        var direction = to - from;
        var side = Vector3.Cross(normal, direction).Normalized() * half;
        if (side == Vector3.Zero)
            return;
        // Segments overlap by half a width so the joints show no gaps.
        var run = direction.Normalized() * half;
        AddQuad(from + builtOffset - run, to + builtOffset + run, side);
    }

    /// <summary>Two triangles with one flat normal, as the engine's recomputed normals give a lone quad.</summary>
    private void AddQuad(Vector3 from, Vector3 to, Vector3 side)
    {
        var vertices = mesh.VertexBuffer;
        var first = vertices.Count;
        Vector3 a = from + side, b = to + side, c = to - side, d = from - side;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        var normal = (Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a)).Normalized();
        var normals = mesh.NormalBuffer;
        for (var k = 0; k < 4; k++)
            normals.Add(normal);
        var triangles = mesh.TriangleBuffer;
        triangles.Add(first);
        triangles.Add(first + 1);
        triangles.Add(first + 2);
        triangles.Add(first);
        triangles.Add(first + 2);
        triangles.Add(first + 3);
    }
}
