using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Builds drawn-wall meshes the way the drawing surface does: a ribbon with both windings of every face.</summary>
internal static class WallMeshes
{
    /// <summary>
    /// Per point four vertices (base and top on each side of the stroke); per segment two side quads and the top quad,
    /// each with its reversed twin; the cross-sections at both ends of the first and last segment closed the same way.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector3> points, float thickness = 0.5f, float height = 2f, Vector3? planeNormal = null)
    {
        var n = points.Count;
        var normal = planeNormal ?? new Vector3(0f, 0f, -1f);
        var vertices = new Vector3[4 * n];
        for (var i = 0; i < n; i++)
        {
            var d = 4 * i <= n ? points[i + 1] - points[i] : points[i] - points[i - 1];
            var side = Vector3.Cross(d, new Vector3(0f, 0f, -1f)).Normalized();
            vertices[4 * i] = points[i] + (side * thickness / 2f);
            vertices[(4 * i) + 1] = points[i] + (normal * height) + (side * thickness / 2f);
            vertices[(4 * i) + 2] = points[i] - (side * thickness / 2f);
            vertices[(4 * i) + 3] = points[i] + (normal * height) - (side * thickness / 2f);
        }

        var triangles = new List<int>();
        for (var j = 0; j < n - 1; j++)
        {
            var a = 4 * j;
            triangles.AddRange([a, a + 1, a + 4, a + 1, a + 4, a + 5, a + 1, a + 3, a + 5, a + 3, a + 5, a + 7, a + 2, a + 3, a + 6, a + 3, a + 6, a + 7]);
            triangles.AddRange([a, a + 4, a + 1, a + 1, a + 5, a + 4, a + 1, a + 5, a + 3, a + 3, a + 7, a + 5, a + 2, a + 6, a + 3, a + 3, a + 7, a + 6]);
            if (j == 0 || j == n - 2)
            {
                triangles.AddRange([a, a + 1, a + 2, a + 1, a + 2, a + 3, a, a + 2, a + 1, a + 1, a + 3, a + 2]);
                triangles.AddRange([a + 4, a + 5, a + 6, a + 5, a + 6, a + 7, a + 4, a + 6, a + 5, a + 5, a + 7, a + 6]);
            }
        }

        var mesh = Mesh.Create("Wall", vertices, triangles);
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
}
