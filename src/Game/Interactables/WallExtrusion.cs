using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Interactables;

/// <summary>
/// Turns a stroke's points into a drawn wall's mesh: a ribbon that follows the stroke with a quad on each side, a quad
/// along the top and closed cross-sections near both ends, every triangle present in both windings so the wall shows
/// and collides from either side. The face towards the drawing plane stays open.
/// <para>Point i owns vertices 4i (base, first side), 4i + 1 (top, first side), 4i + 2 (base, second side) and
/// 4i + 3 (top, second side); n points give 4n vertices and 36n + 12 triangle indices. Vertices are world
/// positions, so the wall object sits at the origin with no rotation and unit scale.</para>
/// <para>The drawing surface keeps one extrusion and rebuilds from all points after each recorded point. The working
/// lists and the mesh's buffers are reused, so once they have grown a rebuild allocates only its "Normals " log
/// line.</para>
/// Main thread only.
/// </summary>
public sealed class WallExtrusion
{
    public const int MinimumPointCount = 4;

    public const string TooFewPointsWarning = "se salto unos renders";

    private static readonly Vector3 Back = new(0f, 0f, -1f);

    private readonly List<Vector3> normalJoints = [];
    private readonly List<Vector3> vertices = [];
    private readonly List<int> triangles = [];
    private readonly List<Vector3> normals = [];

    /// <summary>One side direction per point of the latest build (unit length in the x-y plane, or zero).</summary>
    public IReadOnlyList<Vector3> NormalJoints => normalJoints;

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>The plane normals of the latest rebuild (<see cref="RefillMesh"/> or <see cref="CalculatePlaneNormals"/>).</summary>
    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>
    /// Builds the side directions, vertices and triangles of a stroke. <paramref name="planeNormal"/> is the drawing
    /// plane's unit normal: the wall stands <paramref name="wallHeight"/> out of the plane along it. Fewer than
    /// <see cref="MinimumPointCount"/> points log the warning <see cref="TooFewPointsWarning"/>, change nothing and
    /// return false.
    /// </summary>
    public bool Build(IReadOnlyList<Vector3> points, float wallThickness, float wallHeight, Vector3 planeNormal, Logger log)
    {
        var n = points.Count;
        if (n < MinimumPointCount)
        {
            log.Warning(TooFewPointsWarning);
            return false;
        }

        normalJoints.Clear();
        vertices.Clear();
        var halfThickness = wallThickness / 2f;
        var up = planeNormal * wallHeight;
        for (var i = 0; i < n; i++)
        {
            var p = points[i];

            // The test is on the point's first vertex index, not on i: points 0 to n/4 look forwards, the rest
            // backwards, so the first point always looks forwards and the last always backwards.
            var direction = 4 * i <= n ? points[i + 1] - p : p - points[i - 1];

            // Always in the x-y plane, whatever the drawing plane is.
            var side = Vector3.Cross(direction, Back).Normalized();
            normalJoints.Add(side);

            var offset = side * halfThickness;
            vertices.Add(p + offset);
            vertices.Add(p + up + offset);
            vertices.Add(p - offset);
            vertices.Add(p + up - offset);
        }

        triangles.Clear();
        for (var j = 0; j < n - 1; j++)
        {
            var a = 4 * j;
            AddSegment(a);
            if (j == 0 || j == n - 2)
                AddEndCaps(a);
        }

        return true;
    }

    /// <summary>A new mesh of the latest build, with the engine's recomputed normals (the first mesh of a wall).</summary>
    public Mesh CreateMesh(string name = "Wall")
    {
        var mesh = new Mesh(name);
        CopyGeometry(mesh);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Refills a wall's mesh with the latest build: vertices and triangles, then the plane normals of
    /// <see cref="CalculatePlaneNormals"/> in place of the engine's recomputed ones, and logs "Normals " followed by
    /// the text forms of normals 5 and 10. The caller sets the mesh on the wall again so the collider follows.
    /// </summary>
    public void RefillMesh(Mesh mesh, Logger log)
    {
        if (normalJoints.Count < MinimumPointCount)
        {
            log.Error($"Wall mesh '{mesh.Name}' wasn't refilled: no stroke of at least {MinimumPointCount} points has been built.");
            return;
        }

        CopyGeometry(mesh);
        mesh.RecalculateNormals();
        normals.Clear();
        normals.AddRange(mesh.NormalBuffer);
        CalculatePlaneNormals();
        var meshNormals = mesh.NormalBuffer;
        meshNormals.Clear();
        meshNormals.AddRange(normals);
        mesh.MarkChanged();

        // One string, in the engine's vector text form (see VectorMath.ToText).
        var a = normals[5];
        var b = normals[10];
        log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Normals ({a.X:F1}, {a.Y:F1}, {a.Z:F1})({b.X:F1}, {b.Y:F1}, {b.Z:F1})"));
    }

    /// <summary>
    /// Per-vertex normals of the latest build: with J the point's side direction turned so that its y is not
    /// positive (for a positive thickness), vertices 4i and 4i + 1 get J + (0, 0, -1) and vertices 4i + 2 and 4i + 3
    /// get -J + (0, 0, -1). The sums are not made unit length. Fills and returns <see cref="Normals"/>.
    /// </summary>
    public IReadOnlyList<Vector3> CalculatePlaneNormals()
    {
        var count = vertices.Count;
        if (normals.Count > count)
            normals.RemoveRange(count, normals.Count - count);
        while (normals.Count < count)
            normals.Add(Vector3.Zero);

        for (var i = 0; i < normalJoints.Count; i++)
        {
            var joint = normalJoints[i];
            var v = 4 * i;
            if (vertices[v].Y > vertices[v + 2].Y)
                joint = -joint;
            var first = joint + Back;
            var second = -joint + Back;
            normals[v] = first;
            normals[v + 1] = first;
            normals[v + 2] = second;
            normals[v + 3] = second;
        }

        return normals;
    }

    private void CopyGeometry(Mesh mesh)
    {
        mesh.Clear();
        mesh.VertexBuffer.AddRange(vertices);
        mesh.TriangleBuffer.AddRange(triangles);
        mesh.MarkChanged();
    }

    // Two sides and the top of segment a..a+7, then the same faces reversed.
    private void AddSegment(int a)
    {
        AddTriangle(a, a + 1, a + 4);
        AddTriangle(a + 1, a + 4, a + 5);
        AddTriangle(a + 1, a + 3, a + 5);
        AddTriangle(a + 3, a + 5, a + 7);
        AddTriangle(a + 2, a + 3, a + 6);
        AddTriangle(a + 3, a + 6, a + 7);
        AddTriangle(a, a + 4, a + 1);
        AddTriangle(a + 1, a + 5, a + 4);
        AddTriangle(a + 1, a + 5, a + 3);
        AddTriangle(a + 3, a + 7, a + 5);
        AddTriangle(a + 2, a + 6, a + 3);
        AddTriangle(a + 3, a + 7, a + 6);
    }

    // The cross-sections at both ends of segment a..a+7, both windings.
    private void AddEndCaps(int a)
    {
        AddTriangle(a, a + 1, a + 2);
        AddTriangle(a + 1, a + 2, a + 3);
        AddTriangle(a, a + 2, a + 1);
        AddTriangle(a + 1, a + 3, a + 2);
        AddTriangle(a + 4, a + 5, a + 6);
        AddTriangle(a + 5, a + 6, a + 7);
        AddTriangle(a + 4, a + 6, a + 5);
        AddTriangle(a + 5, a + 7, a + 6);
    }

    private void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
