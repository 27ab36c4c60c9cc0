using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>Shapes the engine can make in code, for content that names a primitive instead of a mesh.</summary>
public enum PrimitiveType
{
    None = 0,
    Sphere,
    Cube,
    Cylinder,
    Capsule,
    Quad,
    Plane,
}

/// <summary>
/// Low-poly indexed meshes made in code, centred on the origin, with outward normals and texture coordinates.
/// Sizes: sphere diameter 1; cube 1; cylinder and capsule diameter 1, height 2 along Y; quad 1 x 1 in the XY plane
/// facing -Z (towards a camera looking +Z); plane 10 x 10 in the XZ plane facing +Y.
/// Triangles follow <see cref="Mesh"/>'s rule: (b - a) x (c - a) points out of the surface.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments around and rings from pole to pole of the default sphere: 221 vertices, 352 triangles.</summary>
    public const int DefaultSphereSegments = 16;

    public const int DefaultSphereRings = 12;

    public const int DefaultCylinderSegments = 16;

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cube => Cube(Vector3.One),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No mesh for this primitive."),
    };

    /// <summary>
    /// The runtime's shared mesh for a primitive, made on first use. Every renderer that shows the same primitive
    /// shares it, so they can be drawn instanced. Do not edit it; make your own with <see cref="Create"/>.
    /// </summary>
    public static Mesh Shared(Runtime runtime, PrimitiveType type) =>
        runtime.GetOrAddSystem(static _ => new PrimitiveMeshCache()).Get(type);

    /// <summary>A UV sphere with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = DefaultSphereSegments, int rings = DefaultSphereRings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rows = new (float Theta, float Offset)[rings + 1];
        for (var i = 0; i <= rings; i++)
            rows[i] = (MathF.PI * i / rings, 0f);
        return Revolve("sphere", radius, segments, rows);
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> (at least the diameter) including both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = DefaultSphereSegments, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var rows = new (float Theta, float Offset)[(capRings + 1) * 2];
        for (var i = 0; i <= capRings; i++)
        {
            rows[i] = (MathF.PI * 0.5f * i / capRings, half);
            rows[capRings + 1 + i] = ((MathF.PI * 0.5f) + (MathF.PI * 0.5f * i / capRings), -half);
        }

        return Revolve("capsule", radius, segments, rows);
    }

    /// <summary>A box with flat faces (4 vertices per face).</summary>
    public static Mesh Cube(Vector3 size)
    {
        var b = new Builder("cube");
        var h = size * 0.5f;
        // Each face: normal n and in-plane axes u, v with u x v = n.
        Face(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        return b.Build();
    }

    /// <summary>A cylinder along Y from -height/2 to +height/2 with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = DefaultCylinderSegments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("cylinder");
        var top = height * 0.5f;
        // Side: two rows of segments + 1 vertices (the seam is doubled for the texture coordinates).
        for (var row = 0; row < 2; row++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Vertex((n * radius) + new Vector3(0f, row == 0 ? top : -top, 0f), n, new Vector2((float)j / segments, row));
            }
        }

        for (var j = 0; j < segments; j++)
        {
            int a = j, d = j + 1, bb = segments + 1 + j, c = segments + 2 + j;
            b.Triangle(a, d, bb);
            b.Triangle(d, c, bb);
        }

        Cap(b, radius, top, segments, up: true);
        Cap(b, radius, -top, segments, up: false);
        return b.Build();
    }

    /// <summary>A quad in the XY plane facing -Z; texture coordinate (0, 0) is its top-left corner.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder("quad");
        float x = width * 0.5f, y = height * 0.5f;
        var n = -Vector3.UnitZ;
        b.Vertex(new Vector3(-x, -y, 0f), n, new Vector2(0f, 1f));
        b.Vertex(new Vector3(x, -y, 0f), n, new Vector2(1f, 1f));
        b.Vertex(new Vector3(x, y, 0f), n, new Vector2(1f, 0f));
        b.Vertex(new Vector3(-x, y, 0f), n, new Vector2(0f, 0f));
        b.Triangle(0, 2, 1);
        b.Triangle(0, 3, 2);
        return b.Build();
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new Builder("plane");
        float x = width * 0.5f, z = depth * 0.5f;
        var n = Vector3.UnitY;
        b.Vertex(new Vector3(-x, 0f, -z), n, new Vector2(0f, 1f));
        b.Vertex(new Vector3(x, 0f, -z), n, new Vector2(1f, 1f));
        b.Vertex(new Vector3(x, 0f, z), n, new Vector2(1f, 0f));
        b.Vertex(new Vector3(-x, 0f, z), n, new Vector2(0f, 0f));
        b.Triangle(0, 2, 1);
        b.Triangle(0, 3, 2);
        return b.Build();
    }

    /// <summary>
    /// Rows of vertices around Y at polar angles theta (0 = top pole), each row moved up by its offset; consecutive
    /// rows are joined by quads, and rows on a pole by single triangles.
    /// </summary>
    private static Mesh Revolve(string name, float radius, int segments, (float Theta, float Offset)[] rows)
    {
        var b = new Builder(name);
        var stride = segments + 1;
        for (var i = 0; i < rows.Length; i++)
        {
            var (theta, offset) = rows[i];
            float sinT = MathF.Sin(theta), cosT = MathF.Cos(theta);
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                var n = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
                b.Vertex((n * radius) + new Vector3(0f, offset, 0f), n, new Vector2((float)j / segments, (float)i / (rows.Length - 1)));
            }
        }

        for (var i = 0; i + 1 < rows.Length; i++)
        {
            var upperIsPole = MathF.Abs(MathF.Sin(rows[i].Theta)) < 1e-6f;
            var lowerIsPole = MathF.Abs(MathF.Sin(rows[i + 1].Theta)) < 1e-6f;
            for (var j = 0; j < segments; j++)
            {
                int a = (i * stride) + j, d = a + 1, bb = a + stride, c = bb + 1;
                if (!upperIsPole)
                    b.Triangle(a, d, bb);
                if (!lowerIsPole)
                    b.Triangle(d, c, bb);
            }
        }

        return b.Build();
    }

    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var start = b.Count;
        var c = n * half;
        var hu = u * half;
        var hv = v * half;
        b.Vertex(c - hu - hv, n, new Vector2(0f, 1f));
        b.Vertex(c + hu - hv, n, new Vector2(1f, 1f));
        b.Vertex(c + hu + hv, n, new Vector2(1f, 0f));
        b.Vertex(c - hu + hv, n, new Vector2(0f, 0f));
        b.Triangle(start, start + 1, start + 2);
        b.Triangle(start, start + 2, start + 3);
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Count;
        b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j < segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + (cx * 0.5f), 0.5f + (cz * 0.5f)));
        }

        for (var j = 0; j < segments; j++)
        {
            int p = centre + 1 + j, q = centre + 1 + ((j + 1) % segments);
            if (up)
                b.Triangle(centre, q, p);
            else
                b.Triangle(centre, p, q);
        }
    }

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> triangles = [];

        public int Count => positions.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions);
            mesh.SetNormals(normals);
            mesh.SetUvs(uvs);
            mesh.SetTriangles(triangles);
            return mesh;
        }
    }
}

/// <summary>
/// One shared mesh per primitive for a runtime (see <see cref="PrimitiveMeshes.Shared"/>), plus coarser and finer
/// versions of the round ones that the renderer picks by on-screen size, so small spheres cost few triangles and big
/// ones stay smooth. The shared mesh itself (what colliders and code see) is always the default detail.
/// </summary>
internal sealed class PrimitiveMeshCache : IRuntimeSystem
{
    /// <summary>Segments around for each detail level; the default primitive uses <see cref="DefaultLevel"/>.</summary>
    public static readonly int[] LevelSegments = [6, 8, 12, 16, 24, 32];

    public const int DefaultLevel = 3;

    /// <summary>
    /// Largest on-screen radius in pixels each level may have while its polygon edge stays within a pixel of the
    /// true outline: r (1 - cos(pi / segments)) &lt;= 1.
    /// </summary>
    private static readonly float[] MaxPixelRadius = BuildRadii();

    private readonly Mesh?[] meshes = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private readonly Mesh?[,] levels = new Mesh?[Enum.GetValues<PrimitiveType>().Length, LevelSegments.Length];

    public Mesh Get(PrimitiveType type) => meshes[(int)type] ??= PrimitiveMeshes.Create(type);

    /// <summary>True for the shared meshes that have detail levels (sphere, capsule, cylinder).</summary>
    public bool HasLevels(Mesh mesh, out PrimitiveType type)
    {
        foreach (var round in (ReadOnlySpan<PrimitiveType>)[PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder])
        {
            if (ReferenceEquals(meshes[(int)round], mesh))
            {
                type = round;
                return true;
            }
        }

        type = PrimitiveType.None;
        return false;
    }

    /// <summary>The level whose outline error stays within a pixel for a shape of this on-screen radius.</summary>
    public static int LevelFor(float pixelRadius)
    {
        for (var i = 0; i < MaxPixelRadius.Length; i++)
        {
            if (pixelRadius <= MaxPixelRadius[i])
                return i;
        }

        return MaxPixelRadius.Length - 1;
    }

    /// <summary>The shape at a detail level (the default level is the shared mesh itself).</summary>
    public Mesh GetLevel(PrimitiveType type, int level)
    {
        if (level == DefaultLevel)
            return Get(type);
        return levels[(int)type, level] ??= type switch
        {
            PrimitiveType.Sphere => PrimitiveMeshes.Sphere(0.5f, LevelSegments[level], Math.Max(4, LevelSegments[level] * 3 / 4)),
            PrimitiveType.Capsule => PrimitiveMeshes.Capsule(0.5f, 2f, LevelSegments[level], Math.Max(2, LevelSegments[level] / 4)),
            PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(0.5f, 2f, LevelSegments[level]),
            _ => Get(type),
        };
    }

    private static float[] BuildRadii()
    {
        var radii = new float[LevelSegments.Length];
        for (var i = 0; i < radii.Length; i++)
            radii[i] = i == radii.Length - 1 ? float.MaxValue : 1f / (1f - MathF.Cos(MathF.PI / LevelSegments[i]));
        return radii;
    }
}
