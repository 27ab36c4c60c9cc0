using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data shared by mesh displays and mesh colliders: vertex positions, three vertex indices per triangle,
/// per-vertex normals, and optional colours (RGBA, 0–1) and texture coordinates.
/// Arrays are kept as given, not copied. <see cref="Version"/> goes up on every assignment and clear; after editing an
/// array in place, call <see cref="MarkChanged"/> (or assign it again) so that users rebuild. Main thread only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector3[] normals = [];
    private Vector4[]? colors;
    private Vector2[]? uv;
    private Bounds bounds;
    private int boundsVersion = -1;

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    public string Name { get; set; } = "";

    /// <summary>Goes up by one on every change; users compare it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Vertex indices, three per triangle. Counter-clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? [];
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex colours (RGBA, 0–1).</summary>
    public Vector4[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex texture coordinates.</summary>
    public Vector2[]? Uv
    {
        get => uv;
        set
        {
            uv = value;
            MarkChanged();
        }
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Local-space box around all vertices (a zero box for an empty mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                bounds = Bounds.FromPoints(vertices);
                boundsVersion = Version;
            }

            return bounds;
        }
    }

    /// <summary>Empties every array.</summary>
    public void Clear()
    {
        vertices = [];
        triangles = [];
        normals = [];
        colors = null;
        uv = null;
        MarkChanged();
    }

    /// <summary>Tells users that an array was edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Sets each vertex normal to the normalised sum of the area-weighted normals of the triangles that use it.
    /// A vertex used by no triangle, or whose faces cancel out (both windings of one face), gets (0, 0, 0).
    /// Triangles with an index out of range are skipped.
    /// </summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                continue;
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }

        for (var i = 0; i < result.Length; i++)
        {
            var length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.Zero;
        }

        Normals = result;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Mesh ({vertices.Length} vertices)" : Name;
}

/// <summary>A component that shows a mesh; a mesh collider without a mesh of its own takes this one.</summary>
public interface IMeshSource
{
    Mesh? Mesh { get; }
}
