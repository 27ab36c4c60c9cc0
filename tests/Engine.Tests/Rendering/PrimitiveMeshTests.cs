/*
 * Checks the built-in primitive meshes, the level-of-detail cache behind the round ones, and how
 * renderers share or copy colours and materials. The geometry tests walk the index list three at a
 * time and compare each triangle's cross product with an expected direction. The cache and sharing
 * tests compare references rather than contents, because what matters there is which instance is
 * handed out. Each of those builds its own Runtime, since shared meshes belong to a runtime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Quad and Plane are left out because the outward test needs a solid around the origin; a flat
    /// mesh through the origin would give a dot product of 0.
    /// </summary>
    public static TheoryData<PrimitiveType> Solids => new() { PrimitiveType.Sphere, PrimitiveType.Cube, PrimitiveType.Cylinder, PrimitiveType.Capsule };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_indexed_with_every_face_and_normal_pointing_outwards(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Create(type);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.Triangles.Count % 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Count);
        // Indexed: vertices are shared between triangles.
        Assert.True(mesh.Triangles.Count > mesh.VertexCount);
        for (var t = 0; t < mesh.Triangles.Count; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The length of this cross product is twice the triangle's area, so the check below
            // catches collapsed triangles, for instance where a sphere's rows meet at a pole.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"degenerate triangle {t / 3}");
            // These solids are convex and centred on the origin, so the centroid itself points
            // outwards and a positive dot product proves the winding.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"triangle {t / 3} faces inwards");
            // Smooth normals may lean away from the flat face, so they only have to stay within 90
            // degrees of it.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Triangles[t + k]], face) > 0f, $"a normal of triangle {t / 3} disagrees with its face");
        }

        foreach (var n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f)]
    public void Primitives_have_their_documented_sizes_around_the_origin(PrimitiveType type, float halfWidth, float halfHeight)
    {
        // Only x and y are compared. A cylinder or capsule is 1 wide and 2 high; the plane is 10
        // wide with no height.
        var (min, max) = PrimitiveMeshes.Create(type).Bounds;
        Assert.Equal(halfWidth, max.X, 4);
        Assert.Equal(-halfWidth, min.X, 4);
        Assert.Equal(halfHeight, max.Y, 4);
        Assert.Equal(-halfHeight, min.Y, 4);
    }

    [Theory]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    public void Flat_primitives_face_their_documented_way(PrimitiveType type, float x, float y, float z)
    {
        var mesh = PrimitiveMeshes.Create(type);
        var facing = new Vector3(x, y, z);
        for (var t = 0; t < mesh.Triangles.Count; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            // Uses the same corner order as the solids test, so both rely on one winding rule.
            // Normalising removes the triangle's area before the comparison.
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Triangles[t + 1]] - a, mesh.Vertices[mesh.Triangles[t + 2]] - a));
            Assert.True(face.ApproximatelyEquals(facing));
        }

        Assert.All(mesh.Normals, n => Assert.True(n.ApproximatelyEquals(facing)));
    }

    [Fact]
    public void The_default_sphere_is_low_poly_and_its_vertices_lie_on_it()
    {
        var sphere = PrimitiveMeshes.Sphere();
        // With 16 segments and 12 rows there are 17 * 13 = 221 vertices. Two triangles per cell,
        // less one per segment at each pole, make 16 * 22 = 352.
        Assert.Equal(221, sphere.VertexCount);
        Assert.Equal(352, sphere.TriangleCount);
        Assert.All(sphere.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
    }

    /// <summary>
    /// Each case gives an on-screen radius in pixels and the segment count expected for it.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(10f, 8)]
    [InlineData(20f, 12)]
    [InlineData(40f, 16)]
    [InlineData(100f, 24)]
    [InlineData(5000f, 32)]
    public void Round_primitives_get_the_detail_their_size_on_screen_needs(float pixelRadius, int segments)
    {
        // A polygon's edge lies at most r * (1 - cos(pi / segments)) inside the circle. For 40
        // pixels and 16 segments that is about 0.77; for 5000 and 32 it is about 24, which is why
        // the finest level is exempt below.
        var level = PrimitiveMeshCache.LevelFor(pixelRadius);
        Assert.Equal(segments, PrimitiveMeshCache.LevelSegments[level]);
        // Within a pixel of the true outline at that size.
        Assert.True(pixelRadius * (1f - MathF.Cos(MathF.PI / segments)) <= 1f || segments == 32);

        var runtime = new Runtime();
        var cache = runtime.GetOrAddSystem(static _ => new PrimitiveMeshCache());
        var shared = PrimitiveMeshes.Shared(runtime, PrimitiveType.Sphere);
        // The cache recognises the shared instance, not the shape: a newly built sphere with the
        // same geometry has no levels.
        Assert.True(cache.HasLevels(shared, out var type) && type == PrimitiveType.Sphere);
        Assert.False(cache.HasLevels(PrimitiveMeshes.Sphere(), out _));
        var detail = cache.GetLevel(PrimitiveType.Sphere, level);
        // The 16-segment level must be the shared mesh itself, so an object at that size draws the
        // instance it already holds.
        Assert.Equal(segments == 16, ReferenceEquals(detail, shared));
        // Rows are three quarters of the segments in integer division, at least 4. Six segments
        // give 4 rows and 7 * 5 = 35 vertices; 32 give 24 rows and 33 * 25 = 825.
        Assert.Equal((segments + 1) * (Math.Max(4, segments * 3 / 4) + 1), detail.VertexCount);
    }

    [Fact]
    public void Shared_primitives_are_one_mesh_per_runtime()
    {
        var first = new Runtime();
        var second = new Runtime();
        Assert.Same(PrimitiveMeshes.Shared(first, PrimitiveType.Sphere), PrimitiveMeshes.Shared(first, PrimitiveType.Sphere));
        Assert.NotSame(PrimitiveMeshes.Shared(first, PrimitiveType.Sphere), PrimitiveMeshes.Shared(second, PrimitiveType.Sphere));
        Assert.NotSame(PrimitiveMeshes.Shared(first, PrimitiveType.Sphere), PrimitiveMeshes.Shared(first, PrimitiveType.Cube));

        var obj = first.CreateObject("Ball");
        var filter = obj.AddComponent<MeshFilter>();
        Assert.Null(filter.Mesh);
        // Setting the primitive resolves to the runtime's shared mesh; a mesh assigned afterwards
        // replaces it, and the renderer on the same object picks that one up.
        filter.primitive = PrimitiveType.Sphere;
        Assert.Same(PrimitiveMeshes.Shared(first, PrimitiveType.Sphere), filter.Mesh);
        var own = new Mesh("own");
        filter.Mesh = own;
        Assert.Same(own, obj.AddComponent<MeshRenderer>().Mesh);
    }
}

/// <summary>
/// Covers colour conversion and the rule that reading Material detaches a renderer from its shared
/// material, while SharedMaterial and DrawMaterial do not.
/// </summary>
public class MaterialTests
{
    [Fact]
    public void Colours_give_clamped_bytes_and_hex_text()
    {
        // Values outside 0 to 1 are clamped, 0.5 becomes 127.5 and rounds up to 128, and the
        // omitted alpha is opaque.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.5f, -0.2f, 0.5f).ToBytes());
        Assert.Equal("#1E2A3A", Color.FromBytes(0x1E, 0x2A, 0x3A).ToHex());
        // Alpha is written only when it is not 255, and a NaN channel becomes 0.
        Assert.Equal("#FF000080", Color.FromBytes(0xFF, 0, 0, 0x80).ToHex());
        Assert.Equal("#000000", new Color(float.NaN, 0f, 0f).ToHex());
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_an_own_copy_once()
    {
        var runtime = new Runtime();
        var shared = new Material(Color.Red);
        var a = runtime.CreateObject("A").AddComponent<MeshRenderer>();
        var b = runtime.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This read creates the copy. Later reads return the same one, so the change to blue
        // reaches neither the shared material nor b.
        var own = a.Material;
        own.color = Color.Blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.DrawMaterial);
        Assert.Equal(Color.Red, shared.color);
        Assert.Same(shared, b.DrawMaterial);

        // Assigning the shared material drops the private copy, even though it is the same
        // reference as before.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.DrawMaterial);
    }
}
