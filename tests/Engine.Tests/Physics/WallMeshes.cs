using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Tests.Physics;

/// <summary>Drawn-wall-like meshes for physics tests: a stroke swept into a closed box section, triangles in stroke order.</summary>
internal static class WallMeshes
{
    /// <summary>
    /// The stroke (at least 4 points) swept into a wall <paramref name="thickness"/> wide across the stroke, rising
    /// <paramref name="height"/> from the stroke along <paramref name="planeNormal"/>, capped at both ends.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector3> points, float thickness = 0.5f, float height = 2f, Vector3? planeNormal = null)
    {
        if (points.Count < 4)
            throw new ArgumentException("A wall needs at least 4 points.", nameof(points));
        var up = Vector3.Normalize(planeNormal ?? new Vector3(0f, 0f, -1f)) * height;
        var vertices = new List<Vector3>(points.Count * 4);
        for (var i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(up, along);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (thickness / 2f) : Vector3.Zero;
            vertices.Add(points[i] + side + up);
            vertices.Add(points[i] - side + up);
            vertices.Add(points[i] - side);
            vertices.Add(points[i] + side);
        }

        var triangles = new List<int>((points.Count - 1) * 24 + 12);
        AddQuad(triangles, 0, 1, 2, 3);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var ring = i * 4;
            var next = ring + 4;
            for (var corner = 0; corner < 4; corner++)
            {
                var other = (corner + 1) % 4;
                AddQuad(triangles, ring + corner, next + corner, next + other, ring + other);
            }
        }

        var last = (points.Count - 1) * 4;
        AddQuad(triangles, last + 3, last + 2, last + 1, last);
        var mesh = Mesh.Create("wall", vertices, triangles);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A stroke of <paramref name="count"/> points along +x from <paramref name="start"/>, with a small seeded wobble in y.</summary>
    public static List<Vector3> Stroke(int count, Vector3 start, float spacing, float wobble, GameRandom random)
    {
        var points = new List<Vector3>(count);
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            points.Add(start + new Vector3(i * spacing, y, 0f));
            y += random.Range(-wobble, wobble);
        }

        return points;
    }

    private static void AddQuad(List<int> triangles, int a, int b, int c, int d)
    {
        triangles.AddRange([a, b, c, a, c, d]);
    }
}
