/*
 * Builds an open-ended tube as a triangle mesh around a list of points. Build first drops
 * near-repeated points, then lays one ring of vertices and outward normals per remaining point,
 * and last joins neighbouring rings by index. The index arithmetic relies on rings being stored in
 * path order with exactly the same number of vertices each.
 */
using System.Numerics;
using Engine.Geometry;

namespace Level;

/// <summary>A round pipe along a polyline: one ring of vertices per point, rings turned along without twisting.</summary>
public static class PipeMesh
{
    public static Mesh Build(IReadOnlyList<Vector3> points, float radius, int sides)
    {
        var mesh = new Mesh("Pipe");
        var path = WithoutRepeats(points);
        // Fewer than two distinct points give no direction to sweep along, so the mesh comes back
        // empty.
        if (path.Count < 2)
            return mesh;

        var vertices = mesh.VertexBuffer;
        var normals = mesh.NormalBuffer;
        var normal = Perpendicular(path[1] - path[0]);
        for (var i = 0; i < path.Count; i++)
        {
            var tangent = Tangent(path, i);

            // Carry the ring's frame along the bends so the pipe does not twist.
            normal = Vector3.Normalize(normal - (Vector3.Dot(normal, tangent) * tangent));
            var binormal = Vector3.Cross(tangent, normal);
            for (var s = 0; s < sides; s++)
            {
                var angle = MathF.Tau * s / sides;
                var radial = (MathF.Cos(angle) * normal) + (MathF.Sin(angle) * binormal);
                vertices.Add(path[i] + (radial * radius));
                normals.Add(radial);
            }
        }

        var triangles = mesh.TriangleBuffer;
        for (var i = 0; i < path.Count - 1; i++)
        {
            for (var s = 0; s < sides; s++)
            {
                var a = (i * sides) + s;
                // The modulo joins the last side to the first: with 8 sides, ring 1 and s = 7 give
                // a = 15, b = 8, c = 23, d = 16.
                var b = (i * sides) + ((s + 1) % sides);
                var c = a + sides;
                var d = b + sides;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }

        mesh.MarkChanged();
        return mesh;
    }

    private static List<Vector3> WithoutRepeats(IReadOnlyList<Vector3> points)
    {
        var path = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            // Compares with the last point kept; a gap of 0.0001 or less is dropped, since
            // normalizing a zero-length segment would yield NaN.
            if (path.Count == 0 || Vector3.DistanceSquared(path[^1], p) > 1e-8f)
                path.Add(p);
        }

        return path;
    }

    private static Vector3 Tangent(List<Vector3> path, int i)
    {
        var incoming = i > 0 ? Vector3.Normalize(path[i] - path[i - 1]) : Vector3.Zero;
        var outgoing = i < path.Count - 1 ? Vector3.Normalize(path[i + 1] - path[i]) : Vector3.Zero;
        var sum = incoming + outgoing;
        // On an exact reversal the two directions cancel, so the outgoing one is used.
        return sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : (outgoing.LengthSquared() > 0f ? outgoing : incoming);
    }

    private static Vector3 Perpendicular(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        // Crossing with a nearly parallel axis would give almost zero, so directions close to Z
        // use X.
        var other = MathF.Abs(d.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(d, other));
    }
}
