using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Geometry;

namespace Interactables;

/// <summary>
/// Turns a stroke's points into a drawn wall's mesh: a ribbon that follows the stroke with a quad on each side, a quad
/// along the top and closed cross-sections near both ends, every triangle present in both windings so the wall shows
/// and collides from either side. The face towards the drawing plane stays open.
/// <para>Point i owns vertices 4i (base, first side), 4i + 1 (top, first side), 4i + 2 (base, second side) and
/// 4i + 3 (top, second side); n points give 4n vertices and 36n + 12 triangle indices. Vertices are world
/// positions, so the wall object sits at the origin with no rotation and unit scale.</para>
/// <para>The drawing surface keeps one extrusion and rebuilds from all points after each recorded point. When the
/// points begin with the last build's, only what the new points change is computed again (the new points, the points
/// that turn from looking backwards to forwards, the closing faces); the result is the same as a build from scratch.
/// A refill of the mesh that had the last build writes only those parts too and tells the mesh which they were
/// (<see cref="MeshEdit"/>), so the renderer and the collider redo only them: a point costs the same at any stroke
/// length. The working lists and the mesh's buffers are reused, so once they have grown a rebuild allocates nothing.</para>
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
    private readonly List<Vector3> builtPoints = [];
    private float builtThickness;
    private float builtHeight;
    private Vector3 builtPlaneNormal;
    private string? lastNormalsLine;
    private int shortStrokePoints;
    private Vector3 lastNormalsLineA;
    private Vector3 lastNormalsLineB;
    private string? loggedNormalsLine;

    // What the latest build wrote: points [turnedFrom, turnedEnd) that turned round, points [newFrom, n), and
    // triangle indices from firstNewIndex on; whether it grew the build before it; and which mesh had which build.
    private int turnedFrom;
    private int turnedEnd;
    private int newFrom;
    private int firstNewIndex;
    private bool grew;
    private int buildSerial;
    private Mesh? refilledMesh;
    private int refilledMeshVersion;
    private int refilledBuild;

    // Offsets from a segment's first vertex a = 4j. Two sides and the top, then the same faces reversed. Arrays, not
    // spans over constant data: in a loaded test run those spans' reads allocated (216 B a build), the arrays do not.
    private static readonly int[] SegmentTriangles =
    [
        0, 1, 4, 1, 4, 5, 1, 3, 5, 3, 5, 7, 2, 3, 6, 3, 6, 7,
        0, 4, 1, 1, 5, 4, 1, 5, 3, 3, 7, 5, 2, 6, 3, 3, 7, 6,
    ];

    // The cross-sections at both ends of a segment, both windings; only for the first and the last segment.
    private static readonly int[] EndCapTriangles =
    [
        0, 1, 2, 1, 2, 3, 0, 2, 1, 1, 3, 2,
        4, 5, 6, 5, 6, 7, 4, 6, 5, 5, 7, 6,
    ];

    /// <summary>One side direction per point of the latest build (unit length in the x-y plane, or zero).</summary>
    public IReadOnlyList<Vector3> NormalJoints => normalJoints;

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>The plane normals of the latest rebuild (<see cref="RefillMesh"/> or <see cref="CalculatePlaneNormals"/>).</summary>
    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>
    /// Builds the side directions, vertices and triangles of a stroke. <paramref name="planeNormal"/> is the drawing
    /// plane's unit normal: the wall stands <paramref name="wallHeight"/> out of the plane along it. Fewer than
    /// <see cref="MinimumPointCount"/> points log the warning <see cref="TooFewPointsWarning"/> (once while a stroke
    /// grows through them), change nothing and return false.
    /// </summary>
    public bool Build(IReadOnlyList<Vector3> points, float wallThickness, float wallHeight, Vector3 planeNormal, Logger log)
    {
        var n = points.Count;
        if (n < MinimumPointCount)
        {
            // Once per stroke: the builds of its next few points, while it is still too short, add nothing.
            if (shortStrokePoints == 0 || n <= shortStrokePoints)
                log.Warning(TooFewPointsWarning);
            shortStrokePoints = n;
            return false;
        }

        shortStrokePoints = 0;

        // A stroke that grew from the last build's points keeps what the new points do not change.
        var kept = KeptPoints(points, wallThickness, wallHeight, planeNormal);
        CollectionsMarshal.SetCount(normalJoints, n);
        CollectionsMarshal.SetCount(vertices, 4 * n);
        var halfThickness = wallThickness / 2f;
        var up = planeNormal * wallHeight;
        // Point i looks forwards while 4i <= n: with more points, those in (kept/4, n/4] turn round. The other kept
        // points are unchanged.
        turnedFrom = kept > 0 ? (kept / 4) + 1 : 0;
        turnedEnd = Math.Max(turnedFrom, Math.Min(kept, (n / 4) + 1));
        newFrom = kept;
        for (var i = turnedFrom; i < turnedEnd; i++)
            WritePoint(points, i, n, halfThickness, up);
        for (var i = newFrom; i < n; i++)
            WritePoint(points, i, n, halfThickness, up);

        CollectionsMarshal.SetCount(triangles, (36 * n) + 12);
        var indices = CollectionsMarshal.AsSpan(triangles);
        // The closing faces sit after the first and the last segment: from the last build's last segment on, all moves.
        var firstSegment = kept >= MinimumPointCount ? kept - 2 : 0;
        var at = firstSegment == 0 ? 0 : (36 * firstSegment) + 24;
        firstNewIndex = at;
        for (var j = firstSegment; j < n - 1; j++)
        {
            var a = 4 * j;
            at = Write(indices, at, a, SegmentTriangles);
            if (j == 0 || j == n - 2)
                at = Write(indices, at, a, EndCapTriangles);
        }

        Remember(points, kept, wallThickness, wallHeight, planeNormal);
        grew = kept >= MinimumPointCount;
        if (!grew)
            loggedNormalsLine = null;
        buildSerial++;
        return true;
    }

    private void WritePoint(IReadOnlyList<Vector3> points, int i, int n, float halfThickness, Vector3 up)
    {
        var p = points[i];

        // The test is on the point's first vertex index, not on i: points 0 to n/4 look forwards, the rest
        // backwards, so the first point always looks forwards and the last always backwards.
        var direction = 4 * i <= n ? points[i + 1] - p : p - points[i - 1];

        // Always in the x-y plane, whatever the drawing plane is.
        var side = Vector3.Cross(direction, Back).Normalized();
        normalJoints[i] = side;

        var offset = side * halfThickness;
        var v = 4 * i;
        vertices[v] = p + offset;
        vertices[v + 1] = p + up + offset;
        vertices[v + 2] = p - offset;
        vertices[v + 3] = p + up - offset;
    }

    /// <summary>How many points of the last build start <paramref name="points"/> with the same wall settings (0: build it all).</summary>
    private int KeptPoints(IReadOnlyList<Vector3> points, float wallThickness, float wallHeight, Vector3 planeNormal)
    {
        var kept = builtPoints.Count;
        if (kept < MinimumPointCount || points.Count < kept || wallThickness != builtThickness || wallHeight != builtHeight
            || planeNormal != builtPlaneNormal || normalJoints.Count != kept)
            return 0;
        var old = CollectionsMarshal.AsSpan(builtPoints);
        // As bytes: the same bits build the same wall (and a float comparison would go point by point).
        if (points is List<Vector3> list)
            return MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list)[..kept]).SequenceEqual(MemoryMarshal.AsBytes(old)) ? kept : 0;
        for (var i = 0; i < kept; i++)
        {
            if (!SameBits(points[i], old[i]))
                return 0;
        }

        return kept;
    }

    private void Remember(IReadOnlyList<Vector3> points, int kept, float wallThickness, float wallHeight, Vector3 planeNormal)
    {
        CollectionsMarshal.SetCount(builtPoints, points.Count);
        for (var i = kept; i < points.Count; i++)
            builtPoints[i] = points[i];
        builtThickness = wallThickness;
        builtHeight = wallHeight;
        builtPlaneNormal = planeNormal;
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
    /// the text forms of normals 5 and 10 (unless <paramref name="logNormals"/> is false) when the line differs from
    /// the one logged for the stroke before (normals 5 and 10 belong to points 1 and 2, which stay put while a stroke
    /// grows, so a stroke logs it once, or twice when point 2 turns round). The caller sets the mesh on the wall again
    /// so the collider follows.
    /// </summary>
    public void RefillMesh(Mesh mesh, Logger log, bool logNormals = true)
    {
        if (normalJoints.Count < MinimumPointCount)
        {
            log.Error($"Wall mesh '{mesh.Name}' wasn't refilled: no stroke of at least {MinimumPointCount} points has been built.");
            return;
        }

        // The engine's recomputed normals would be overwritten entry by entry by the plane normals, so they are not
        // computed here at all: the mesh and the normals list end the same, at about half the cost.
        if (HoldsTheBuildBefore(mesh))
        {
            RefillGrownMesh(mesh);
        }
        else
        {
            CopyGeometry(mesh);
            CalculatePlaneNormals();
            var meshNormals = mesh.NormalBuffer;
            meshNormals.Clear();
            meshNormals.AddRange(normals);
            mesh.MarkChanged();
        }

        refilledMesh = mesh;
        refilledMeshVersion = mesh.Version;
        refilledBuild = buildSerial;
        if (!logNormals)
            return;

        var line = NormalsLine(normals[5], normals[10]);
        if (line == loggedNormalsLine)
            return;
        loggedNormalsLine = line;
        log.Info(line);
    }

    /// <summary>The mesh has the build this one grew from, as this extrusion left it.</summary>
    private bool HoldsTheBuildBefore(Mesh mesh) =>
        grew && mesh == refilledMesh && mesh.Version == refilledMeshVersion && refilledBuild == buildSerial - 1
        && mesh.VertexCount == 4 * newFrom && mesh.NormalBuffer.Count == 4 * newFrom
        && mesh.ColorBuffer.Count == 0 && mesh.UvBuffer.Count == 0 && mesh.TriangleBuffer.Count >= firstNewIndex;

    /// <summary>Writes into the mesh only the points and indices the latest build changed, and names them to the mesh.</summary>
    private void RefillGrownMesh(Mesh mesh)
    {
        var count = vertices.Count;
        CollectionsMarshal.SetCount(normals, count);
        CollectionsMarshal.SetCount(mesh.VertexBuffer, count);
        CollectionsMarshal.SetCount(mesh.NormalBuffer, count);
        CopyPoints(mesh, turnedFrom, turnedEnd);
        CopyPoints(mesh, newFrom, normalJoints.Count);
        CollectionsMarshal.SetCount(mesh.TriangleBuffer, triangles.Count);
        CollectionsMarshal.AsSpan(triangles)[firstNewIndex..].CopyTo(CollectionsMarshal.AsSpan(mesh.TriangleBuffer)[firstNewIndex..]);
        if (turnedEnd > turnedFrom)
            mesh.MarkChanged(MeshEdit.OfVertices(4 * turnedFrom, 4 * turnedEnd));
        mesh.MarkChanged(new MeshEdit(4 * newFrom, count, firstNewIndex, triangles.Count));
    }

    private void CopyPoints(Mesh mesh, int from, int end)
    {
        if (end <= from)
            return;
        WritePlaneNormals(from, end);
        var range = new Range(4 * from, 4 * end);
        CollectionsMarshal.AsSpan(vertices)[range].CopyTo(CollectionsMarshal.AsSpan(mesh.VertexBuffer)[range]);
        CollectionsMarshal.AsSpan(normals)[range].CopyTo(CollectionsMarshal.AsSpan(mesh.NormalBuffer)[range]);
    }

    /// <summary>
    /// "Normals " and the two vectors in the engine's vector text form (see VectorMath.ToText). Normals 5 and 10
    /// belong to points 1 and 2, which stay put while a stroke grows, so the last line is reused when they do.
    /// </summary>
    private string NormalsLine(Vector3 a, Vector3 b)
    {
        if (lastNormalsLine == null || !SameBits(a, lastNormalsLineA) || !SameBits(b, lastNormalsLineB))
        {
            lastNormalsLine = string.Create(
                CultureInfo.InvariantCulture,
                $"Normals ({a.X:F1}, {a.Y:F1}, {a.Z:F1})({b.X:F1}, {b.Y:F1}, {b.Z:F1})");
            lastNormalsLineA = a;
            lastNormalsLineB = b;
        }

        return lastNormalsLine;
    }

    // Exact: -0 and 0 print differently.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y)
        && BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    /// <summary>
    /// Per-vertex normals of the latest build: with J the point's side direction turned so that its y is not
    /// positive (for a positive thickness), vertices 4i and 4i + 1 get J + (0, 0, -1) and vertices 4i + 2 and 4i + 3
    /// get -J + (0, 0, -1). The sums are not made unit length. Fills and returns <see cref="Normals"/>.
    /// </summary>
    public IReadOnlyList<Vector3> CalculatePlaneNormals()
    {
        // Every entry is written below.
        CollectionsMarshal.SetCount(normals, vertices.Count);
        WritePlaneNormals(0, normalJoints.Count);
        return normals;
    }

    private void WritePlaneNormals(int from, int end)
    {
        var joints = CollectionsMarshal.AsSpan(normalJoints);
        var at = CollectionsMarshal.AsSpan(vertices);
        var result = CollectionsMarshal.AsSpan(normals);
        for (var i = from; i < end; i++)
        {
            var joint = joints[i];
            var v = 4 * i;
            if (at[v].Y > at[v + 2].Y)
                joint = -joint;
            var first = joint + Back;
            var second = -joint + Back;
            result[v] = first;
            result[v + 1] = first;
            result[v + 2] = second;
            result[v + 3] = second;
        }
    }

    private void CopyGeometry(Mesh mesh)
    {
        mesh.Clear();
        mesh.VertexBuffer.AddRange(vertices);
        mesh.TriangleBuffer.AddRange(triangles);
        mesh.MarkChanged();
    }

    private static int Write(Span<int> indices, int at, int a, ReadOnlySpan<int> pattern)
    {
        var target = indices.Slice(at, pattern.Length);
        for (var k = 0; k < pattern.Length; k++)
            target[k] = a + pattern[k];
        return at + pattern.Length;
    }
}
