/*
 * Checks a Mesh through small hand-made shapes: how normals are built from triangles, and how its
 * version and bounds follow changes. Normals are compared after an explicit RecalculateNormals
 * call.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void RecalculatedNormalsAverageTheFacesAroundEachVertex()
    {
        // A flat quad facing +z next to a quad folded up by 90°, sharing the edge at x = 1.
        var mesh = Mesh.Create(
            "fold",
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, -1), new(1, 1, -1)],
            [0, 1, 2, 2, 1, 3, 1, 4, 3, 3, 4, 5]);
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(Vector3.UnitX, mesh.Normals[4]);
        // Vertex 1 belongs to two triangles facing +z and one facing +x, all of equal area, so
        // their sum points along (1, 0, 2). Only unit length and the signs are checked, which
        // leaves the weighting open.
        var shared = mesh.Normals[1];
        Assert.Equal(1f, shared.Length(), 5);
        Assert.True(shared.X > 0f && shared.Z > 0f, $"shared normal {shared}");
    }

    [Fact]
    public void BothWindingsCancelAndUnusedOrBadTrianglesAreIgnored()
    {
        // The first two triangles face +z and -z and sum to zero, which must stay zero and not
        // become NaN. Index 9 is past the four vertices, and vertex 3 is in no triangle.
        var mesh = Mesh.Create("twins", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(5, 5, 5)], [0, 1, 2, 0, 2, 1, 0, 1, 9]);
        mesh.RecalculateNormals();
        Assert.Equal(new Vector3[4], mesh.Normals);
    }

    [Fact]
    public void EveryChangeRaisesTheVersionAndClearEmptiesAll()
    {
        var mesh = new Mesh();
        var versions = new List<int> { mesh.Version };
        mesh.SetVertices([new(0, 0, 0), new(2, 1, 0), new(0, 3, -1)]);
        versions.Add(mesh.Version);
        mesh.SetTriangles([0, 1, 2]);
        versions.Add(mesh.Version);
        Assert.Equal(new Bounds(new Vector3(0, 0, -1), new Vector3(2, 3, 0)), mesh.Bounds);
        mesh.RecalculateNormals();
        versions.Add(mesh.Version);
        mesh.VertexBuffer[1] = new Vector3(10, 0, 0);
        mesh.MarkChanged();
        versions.Add(mesh.Version);
        Assert.Equal(10f, mesh.Bounds.Max.X);
        mesh.Clear();
        versions.Add(mesh.Version);
        // Sorting and removing duplicates changes nothing only if the versions rise strictly.
        Assert.Equal(versions.Distinct().Order(), versions);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Colors);
        Assert.Equal(default, mesh.Bounds);
    }
}
