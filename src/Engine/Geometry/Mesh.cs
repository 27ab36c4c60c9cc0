using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Geometry;

/// <summary>
/// Triangle mesh data shared by mesh displays, renderers and mesh colliders: vertices, triangle indices (three per
/// triangle, counter-clockwise seen from the front: the numeric cross product (b - a) x (c - a) points out of the
/// surface), optional normals, colours and texture coordinates. <see cref="Version"/> changes on every edit so
/// renderers and colliders know when to rebuild; an edit that names what it changed (<see cref="MarkChanged(in MeshEdit)"/>)
/// lets them redo only that part (see <see cref="EditsSince"/>).
/// </summary>
public sealed class Mesh
{
    /// <summary>How many of the latest edits are remembered.</summary>
    public const int RememberedEdits = 16;

    private readonly MeshEdit[] edits = new MeshEdit[RememberedEdits];
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector4> colors = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> triangles = [];

    public Mesh(string name = "mesh") => Name = name;

    /// <summary>A mesh with the given vertices and triangles (normals left empty).</summary>
    public static Mesh Create(string name, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<Vector3> Normals => normals;

    /// <summary>Per-vertex colours as RGBA in 0..1; empty when the mesh has none.</summary>
    public IReadOnlyList<Vector4> Colors => colors;

    public IReadOnlyList<Vector2> Uvs => uvs;

    public IReadOnlyList<int> Triangles => triangles;

    public int VertexCount => vertices.Count;

    public int TriangleCount => triangles.Count / 3;

    /// <summary>Direct access for code that fills large meshes every frame without allocating.</summary>
    public List<Vector3> VertexBuffer => vertices;

    public List<Vector3> NormalBuffer => normals;

    public List<Vector4> ColorBuffer => colors;

    public List<Vector2> UvBuffer => uvs;

    public List<int> TriangleBuffer => triangles;

    public ReadOnlySpan<Vector3> VertexSpan => CollectionsMarshal.AsSpan(vertices);

    public ReadOnlySpan<int> TriangleSpan => CollectionsMarshal.AsSpan(triangles);

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        vertices.Clear();
        foreach (var v in values)
            vertices.Add(v);
        MarkChanged();
    }

    public void SetVertices(IReadOnlyList<Vector3> values)
    {
        vertices.Clear();
        for (var i = 0; i < values.Count; i++)
            vertices.Add(values[i]);
        MarkChanged();
    }

    public void SetNormals(IReadOnlyList<Vector3> values)
    {
        normals.Clear();
        for (var i = 0; i < values.Count; i++)
            normals.Add(values[i]);
        MarkChanged();
    }

    public void SetColors(IReadOnlyList<Vector4> values)
    {
        colors.Clear();
        for (var i = 0; i < values.Count; i++)
            colors.Add(values[i]);
        MarkChanged();
    }

    public void SetUvs(IReadOnlyList<Vector2> values)
    {
        uvs.Clear();
        for (var i = 0; i < values.Count; i++)
            uvs.Add(values[i]);
        MarkChanged();
    }

    /// <summary>Sets the triangle list. Users skip triangles whose indices fall outside the vertex list.</summary>
    public void SetTriangles(IReadOnlyList<int> values)
    {
        triangles.Clear();
        for (var i = 0; i < values.Count; i++)
            triangles.Add(values[i]);
        MarkChanged();
    }

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        triangles.Clear();
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        normals.Clear();
        for (var i = 0; i < vertices.Count; i++)
            normals.Add(Vector3.Zero);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Count || (uint)b >= (uint)vertices.Count || (uint)c >= (uint)vertices.Count)
                continue;
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Count; i++)
        {
            var length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.Zero;
        }

        MarkChanged();
    }

    /// <summary>Axis-aligned box around the vertices in mesh space (a zero box for an empty mesh).</summary>
    public Bounds Bounds => Bounds.FromPoints(VertexSpan);

    public override string ToString() => Name;

    /// <summary>Call after editing the buffers directly.</summary>
    public void MarkChanged() => MarkChanged(MeshEdit.Everything);

    /// <summary>Call after editing only the stretches named by <paramref name="edit"/>; buffers may have grown, not shrunk.</summary>
    public void MarkChanged(in MeshEdit edit)
    {
        Version++;
        edits[Version & (RememberedEdits - 1)] = edit;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the edits made since <paramref name="version"/>, oldest first: false (and
    /// nothing added) when they are not known (too many edits ago, or a version this mesh never had), and the caller
    /// must take the whole mesh again.
    /// </summary>
    public bool EditsSince(int version, List<MeshEdit> into)
    {
        if (version < 0 || version > Version || Version - version > RememberedEdits)
            return false;
        for (var v = version + 1; v <= Version; v++)
            into.Add(edits[v & (RememberedEdits - 1)]);
        return true;
    }
}

/// <summary>
/// What one mesh edit changed: vertices [<see cref="FirstVertex"/>, <see cref="VertexEnd"/>) (positions, normals,
/// colours and texture coordinates) and triangle indices [<see cref="FirstIndex"/>, <see cref="IndexEnd"/>).
/// An edit that shrinks a buffer is <see cref="Everything"/>.
/// </summary>
public readonly record struct MeshEdit(int FirstVertex, int VertexEnd, int FirstIndex, int IndexEnd)
{
    public static readonly MeshEdit Everything = new(0, int.MaxValue, 0, int.MaxValue);

    public static MeshEdit OfVertices(int first, int end) => new(first, end, int.MaxValue, 0);

    public bool IsEverything => FirstVertex == 0 && VertexEnd == int.MaxValue;
}

/// <summary>A component that shows a mesh; a mesh collider without a mesh of its own takes this one.</summary>
public interface IMeshSource
{
    Mesh? Mesh { get; }
}
