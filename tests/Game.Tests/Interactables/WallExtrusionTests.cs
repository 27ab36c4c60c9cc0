/*
 * Checks how a drawn stroke becomes the mesh of a wall. Build turns the points into side
 * directions, vertices and triangles; CreateMesh then makes the first mesh, and RefillMesh updates
 * an existing one with its own normals and a log line. Each point owns four vertices, in the order
 * base and top on one side, then base and top on the other, and the index arithmetic in the tests
 * rests on that. Strokes come from Line, and Make supplies an extrusion with a captured log. Since
 * Build may reuse earlier results, a growing stroke is also compared with a fresh build.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Interactables;

namespace Game.Tests.Interactables;

public sealed class WallExtrusionTests
{
    /// <summary>
    /// T is the thickness, split evenly to both sides of the stroke, and H is how far the top
    /// stands off the base along the plane normal.
    /// </summary>
    private const float T = 0.5f;
    private const float H = 2f;
    /// <summary>
    /// The two plane normals: walls on the Facing plane rise towards -z, those on the Floor plane
    /// towards +y.
    /// </summary>
    private static readonly Vector3 Facing = new(0, 0, -1);
    private static readonly Vector3 Floor = new(0, 1, 0);

    private static List<Vector3> Line(int count, Vector3 step, Vector3 start = default)
    {
        var points = new List<Vector3>();
        for (var i = 0; i < count; i++)
            points.Add(start + (step * i));
        return points;
    }

    private static (WallExtrusion Extrusion, Logger Log, LogCapture Capture) Make()
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);
        return (new WallExtrusion(), log, capture);
    }

    /// <summary>
    /// Vertices are 4n. Indices are 36 for each of the n - 1 segments plus 24 for each of the two
    /// closed segments, so 36n + 12: for n = 5 that is 144 + 48 = 192.
    /// </summary>
    [Theory]
    [InlineData(4, 16, 156)]
    [InlineData(5, 20, 192)]
    [InlineData(8, 32, 300)]
    [InlineData(200, 800, 7212)]
    public void Counts_follow_the_point_count(int n, int vertexCount, int indexCount)
    {
        var (extrusion, log, capture) = Make();
        Assert.True(extrusion.Build(Line(n, new Vector3(0.3f, 0.1f, 0)), T, H, Facing, log));
        Assert.Equal(n, extrusion.NormalJoints.Count);
        Assert.Equal(vertexCount, extrusion.Vertices.Count);
        Assert.Equal(indexCount, extrusion.Triangles.Count);
        Assert.Empty(capture.Lines);

        var mesh = extrusion.CreateMesh();
        Assert.Equal(vertexCount, mesh.VertexCount);
        Assert.Equal(indexCount, mesh.Triangles.Count);
        Assert.Equal(vertexCount, mesh.Normals.Count);
    }

    [Fact]
    public void Index_layout_of_a_five_point_stroke()
    {
        var (extrusion, log, _) = Make();
        extrusion.Build(Line(5, Vector3.UnitX), T, H, Facing, log);
        // The argument a is the first vertex of the segment's start point, four times the point's
        // index. Two sides and the top give three quads, or six triangles, and each is listed
        // again with reversed winding, which makes 36 indices.
        int[] Segment(int a) =>
        [
            a, a + 1, a + 4, a + 1, a + 4, a + 5, a + 1, a + 3, a + 5, a + 3, a + 5, a + 7,
            a + 2, a + 3, a + 6, a + 3, a + 6, a + 7, a, a + 4, a + 1, a + 1, a + 5, a + 4,
            a + 1, a + 5, a + 3, a + 3, a + 7, a + 5, a + 2, a + 6, a + 3, a + 3, a + 7, a + 6,
        ];
        // Closes both ends of a segment: the quad a to a + 3 at its start and a + 4 to a + 7 at
        // its end, each in both windings.
        int[] Caps(int a) =>
        [
            a, a + 1, a + 2, a + 1, a + 2, a + 3, a, a + 2, a + 1, a + 1, a + 3, a + 2,
            a + 4, a + 5, a + 6, a + 5, a + 6, a + 7, a + 4, a + 6, a + 5, a + 5, a + 7, a + 6,
        ];

        // Segments 0 and 3 (first and last) are closed at both ends; 1 and 2 are not.
        int[] expected = [.. Segment(0), .. Caps(0), .. Segment(4), .. Segment(8), .. Segment(12), .. Caps(12)];
        Assert.Equal(expected, extrusion.Triangles);
        Assert.Equal(new[] { 0, 1, 4, 1, 4, 5 }, extrusion.Triangles.Take(6));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(12)]
    public void Every_triangle_has_its_reverse_and_the_base_stays_open(int n)
    {
        var (extrusion, log, _) = Make();
        extrusion.Build(Line(n, new Vector3(1, 0.5f, 0)), T, H, Facing, log);
        var tris = extrusion.Triangles;
        // All triangles are collected first, because the reverse of a triangle may come earlier or
        // later in the list.
        var set = new HashSet<(int, int, int)>();
        for (var t = 0; t < tris.Count; t += 3)
            set.Add(Canonical(tris[t], tris[t + 1], tris[t + 2]));
        for (var t = 0; t < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, (4 * n) - 1));
            // Swapping two corners reverses the winding, so each face must be visible from both
            // sides.
            Assert.Contains(Canonical(a, c, b), set);
            // Base vertices are 4i and 4i + 2: no face is made of base vertices only.
            Assert.False(a % 2 == 0 && b % 2 == 0 && c % 2 == 0, $"triangle {a} {b} {c} closes the base");
        }
    }

    /// <summary>
    /// Makes triangles comparable whatever corner they start from: (5, 1, 4) and (4, 5, 1) both
    /// become (1, 4, 5), while the reverse (4, 1, 5) becomes (1, 5, 4) and stays distinct.
    /// </summary>
    private static (int, int, int) Canonical(int a, int b, int c)
    {
        // Same winding, rotated so the smallest index comes first.
        if (a < b && a < c)
            return (a, b, c);
        return b < c ? (b, c, a) : (c, a, b);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Facing_plane_and_a_stroke_along_x_give_a_box_section_standing_towards_minus_z(float sign)
    {
        var (extrusion, log, _) = Make();
        // The start is away from the origin on all three axes, so an offset that was dropped or
        // applied twice would show.
        var points = Line(5, new Vector3(sign * 0.5f, 0, 0), new Vector3(1, 2, 3));
        extrusion.Build(points, T, H, Facing, log);

        // Along +x the side is +y; along -x it is -y (the vertex pairs swap sides).
        var side = new Vector3(0, sign * T / 2f, 0);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // The side is the stroke's direction turned a quarter in the xy plane, (dx, dy) to
            // (-dy, dx), so reversing the stroke reverses it.
            Assert.Equal(new Vector3(0, sign, 0), extrusion.NormalJoints[i]);
            Assert.Equal(p + side, extrusion.Vertices[4 * i]);
            Assert.Equal(p + new Vector3(0, 0, -H) + side, extrusion.Vertices[(4 * i) + 1]);
            Assert.Equal(p - side, extrusion.Vertices[(4 * i) + 2]);
            Assert.Equal(p + new Vector3(0, 0, -H) - side, extrusion.Vertices[(4 * i) + 3]);
        }
    }

    [Fact]
    public void Floor_plane_gives_a_flat_vertical_sheet()
    {
        var (extrusion, log, _) = Make();
        // Lifted 0.2 off a floor at y = 0, drawn across x and z.
        List<Vector3> points = [new(0, 0.2f, 0), new(1, 0.2f, 0.5f), new(2, 0.2f, 0.2f), new(2.5f, 0.2f, 1), new(3, 0.2f, 2)];
        extrusion.Build(points, T, H, Floor, log);

        for (var i = 0; i < points.Count; i++)
        {
            var joint = extrusion.NormalJoints[i];
            // The side has no z part and these points do not change in y, so it can only be +y or
            // -y. On a floor it therefore runs along the height, and the wall has no width in x or
            // z.
            Assert.True(joint.ApproximatelyEquals(Vector3.UnitY) || joint.ApproximatelyEquals(-Vector3.UnitY), $"joint {i} is {joint}");
            for (var k = 0; k < 4; k++)
            {
                var v = extrusion.Vertices[(4 * i) + k];
                Assert.Equal(points[i].X, v.X);
                Assert.Equal(points[i].Z, v.Z);
            }
        }

        var (min, max) = extrusion.CreateMesh().Bounds;
        // The thickness adds to the height here: 0.2 - 0.25 = -0.05 at the bottom and 0.2 + 2 +
        // 0.25 = 2.45 at the top.
        Assert.Equal(-0.05f, min.Y, 1e-5f);
        Assert.Equal(2.45f, max.Y, 1e-5f);
    }

    [Fact]
    public void Floor_plane_and_a_stroke_exactly_along_z_have_no_thickness()
    {
        var (extrusion, log, _) = Make();
        var points = Line(4, new Vector3(0, 0, 1), new Vector3(2, 0.2f, 0));
        extrusion.Build(points, T, H, Floor, log);
        for (var i = 0; i < points.Count; i++)
        {
            // A direction along z has no x or y to turn into a side, so the joint must be exactly
            // zero and not NaN. The two bases then coincide, and so do the two tops.
            Assert.Equal(Vector3.Zero, extrusion.NormalJoints[i]);
            Assert.Equal(points[i], extrusion.Vertices[4 * i]);
            Assert.Equal(points[i], extrusion.Vertices[(4 * i) + 2]);
            Assert.Equal(points[i] + new Vector3(0, H, 0), extrusion.Vertices[(4 * i) + 1]);
            Assert.Equal(points[i] + new Vector3(0, H, 0), extrusion.Vertices[(4 * i) + 3]);
        }
    }

    // A staircase: segments alternate +x and +y, so each inner point's forward and backward directions differ.
    // A +x direction gives the side (0, 1, 0), a +y direction (-1, 0, 0).
    [Theory]
    [InlineData(0, 0f, 1f)] // forwards, +x
    [InlineData(1, -1f, 0f)] // forwards, +y
    [InlineData(2, 0f, 1f)] // forwards (4 x 2 = 8 <= 8), +x
    [InlineData(3, 0f, 1f)] // backwards (12 > 8), +x from point 2
    [InlineData(4, -1f, 0f)] // backwards, +y
    [InlineData(5, 0f, 1f)]
    [InlineData(6, -1f, 0f)]
    [InlineData(7, 0f, 1f)] // backwards, +x
    public void Eight_points_look_forwards_up_to_point_two_and_backwards_after(int point, float x, float y)
    {
        var (extrusion, log, _) = Make();
        // Point 0 has no predecessor and point 7 no successor, so the ends can look one way only.
        // Point 2 is the boundary: forwards gives +x, while backwards would give the +y step from
        // point 1.
        List<Vector3> stairs = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(2, 1, 0), new(2, 2, 0), new(3, 2, 0), new(3, 3, 0), new(4, 3, 0)];
        extrusion.Build(stairs, T, H, Facing, log);
        Assert.True(extrusion.NormalJoints[point].ApproximatelyEquals(new Vector3(x, y, 0)), $"joint {point} is {extrusion.NormalJoints[point]}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Fewer_than_four_points_warn_and_keep_the_last_build(int n)
    {
        var (extrusion, log, capture) = Make();
        extrusion.Build(Line(5, Vector3.UnitX), T, H, Facing, log);
        // Copied, because a later Build may change the extrusion's own list and the comparison
        // would then prove nothing.
        var vertices = extrusion.Vertices.ToArray();

        // The short stroke runs along y and the kept one along x, so any vertex overwritten by it
        // would differ.
        Assert.False(extrusion.Build(Line(n, Vector3.UnitY), T, H, Facing, log));

        Assert.Equal([new LogLine(LogLevel.Warning, "se salto unos renders")], capture.Lines);
        Assert.Equal(vertices, extrusion.Vertices);
        Assert.Equal(5, extrusion.NormalJoints.Count);
        Assert.Equal(192, extrusion.Triangles.Count);
    }

    [Fact]
    public void A_stroke_growing_through_too_few_points_warns_once_and_each_new_stroke_once_more()
    {
        // The three short strokes give one warning each. The last repeats the points of the one
        // before, so only the drop from two points to one tells that a new stroke has begun.
        var (extrusion, log, capture) = Make();
        for (var n = 1; n <= 12; n++)
            extrusion.Build(Line(n, Vector3.UnitX), T, H, Facing, log);
        // A short stroke, then one that starts again from its first point.
        for (var n = 1; n <= 2; n++)
            extrusion.Build(Line(n, Vector3.UnitY), T, H, Facing, log);
        for (var n = 1; n <= 6; n++)
            extrusion.Build(Line(n, Vector3.UnitY), T, H, Facing, log);

        Assert.Equal(3, capture.Lines.Count(l => l == new LogLine(LogLevel.Warning, "se salto unos renders")));
    }

    // Normals of a rebuilt wall: (side turned to y <= 0) + (0, 0, -1) for the first pair, its negation + (0, 0, -1)
    // for the second, whatever the drawing direction.
    [Theory]
    [InlineData(1f, 0f, 0f, -1f, "Normals (0.0, -1.0, -1.0)(0.0, 1.0, -1.0)")]
    [InlineData(-1f, 0f, 0f, -1f, "Normals (0.0, -1.0, -1.0)(0.0, 1.0, -1.0)")]
    [InlineData(1f, 1f, 0.70710677f, -0.70710677f, "Normals (0.7, -0.7, -1.0)(-0.7, 0.7, -1.0)")]
    [InlineData(-1f, 1f, -0.70710677f, -0.70710677f, "Normals (-0.7, -0.7, -1.0)(0.7, 0.7, -1.0)")]
    public void Rebuilt_walls_carry_the_plane_normals_and_log_two_of_them(float dx, float dy, float jx, float jy, string line)
    {
        // The expected normals are sums and are not scaled to length 1: (0, -1, -1) stays as it
        // is. For a stroke along (1, 1) the side (-0.7, 0.7) has y above 0, so it is negated to
        // (0.7, -0.7) before the plane normal is added.
        var (extrusion, log, capture) = Make();
        var points = Line(4, new Vector3(dx, dy, 0) * 0.5f);
        extrusion.Build(points, T, H, Facing, log);
        var mesh = extrusion.CreateMesh();
        Assert.Empty(capture.Lines);

        // The fifth point means that the refill has to enlarge the mesh from 16 to 20 vertices,
        // not just rewrite it.
        points.Add(points[^1] + (new Vector3(dx, dy, 0) * 0.5f));
        extrusion.Build(points, T, H, Facing, log);
        extrusion.RefillMesh(mesh, log);

        var first = new Vector3(jx, jy, -1);
        var second = new Vector3(-jx, -jy, -1);
        Assert.Equal(20, mesh.Normals.Count);
        for (var i = 0; i < 5; i++)
        {
            Assert.True(mesh.Normals[4 * i].ApproximatelyEquals(first), $"normal {4 * i} is {mesh.Normals[4 * i]}");
            // The base and top vertex on one side share a normal, so each point has two different
            // normals for its four vertices.
            Assert.Equal(mesh.Normals[4 * i], mesh.Normals[(4 * i) + 1]);
            Assert.True(mesh.Normals[(4 * i) + 2].ApproximatelyEquals(second), $"normal {(4 * i) + 2} is {mesh.Normals[(4 * i) + 2]}");
            Assert.Equal(mesh.Normals[(4 * i) + 2], mesh.Normals[(4 * i) + 3]);
        }

        Assert.Equal(extrusion.Normals, mesh.Normals);
        Assert.Equal([new LogLine(LogLevel.Information, line)], capture.Lines);
        // The log line quotes normals 5 and 10: the first side of point 1 and the second side of
        // point 2.
        Assert.Equal("Normals " + mesh.Normals[5].ToText() + mesh.Normals[10].ToText(), line);
    }

    [Fact]
    public void The_first_mesh_has_the_engines_recomputed_normals()
    {
        var (extrusion, log, capture) = Make();
        List<Vector3> points = [new(0, 0, 0), new(1, 0.2f, 0), new(2, 0.1f, 0), new(3, 0.5f, 0)];
        extrusion.Build(points, T, H, Facing, log);

        var mesh = extrusion.CreateMesh();

        // The reference mesh gets the same vertices and triangles, so only the way normals are
        // made is compared.
        var reference = new Mesh();
        reference.SetVertices(extrusion.Vertices);
        reference.SetTriangles(extrusion.Triangles);
        reference.RecalculateNormals();
        Assert.Equal(reference.Normals, mesh.Normals);
        Assert.Equal(extrusion.Vertices, mesh.Vertices);
        Assert.Equal(extrusion.Triangles, mesh.Triangles);
        // The extrusion's own normals stay empty after CreateMesh; in these tests they appear once
        // RefillMesh has run.
        Assert.Empty(extrusion.Normals);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_stroke_rebuilt_point_by_point_keeps_one_mesh_and_one_joint_per_point()
    {
        var (extrusion, log, capture) = Make();
        var points = new List<Vector3>();
        Mesh? mesh = null;
        // Below any version expected of a mesh, so the first comparison passes and later ones
        // demand an increase with each build.
        var version = -1;
        List<string> expected = [];
        for (var k = 0; k < 40; k++)
        {
            points.Add(new Vector3(k * 0.3f, MathF.Sin(k * 0.4f), 0));
            if (!extrusion.Build(points, T, H, Facing, log))
                continue;
            if (mesh == null)
            {
                mesh = extrusion.CreateMesh();
            }
            else
            {
                // RefillMesh must change the mesh in place, because whoever holds a reference to
                // it has to see the new shape.
                var before = mesh;
                extrusion.RefillMesh(mesh, log);
                Assert.Same(before, mesh);
            }

            Assert.True(mesh.Version > version);
            version = mesh.Version;
            Assert.Equal(points.Count, extrusion.NormalJoints.Count);
            Assert.Equal(4 * points.Count, mesh.VertexCount);
            Assert.Equal((36 * points.Count) + 12, mesh.Triangles.Count);
            Assert.Equal(4 * points.Count, mesh.Normals.Count);
            var line = "Normals " + mesh.Normals[5].ToText() + mesh.Normals[10].ToText();
            // The mesh is created at k = 3, with four points, and creation logs nothing, so lines
            // are expected only from k = 4 on. A repeated text is left out, as the extrusion does.
            if (k > 3 && (expected.Count == 0 || expected[^1] != line))
                expected.Add(line);
        }

        // The first three points are too few: one warning for the stroke.
        Assert.Single(capture.Messages(LogLevel.Warning));
        // The line comes with the first rebuild and again only when it would read differently, not with every point.
        Assert.Equal(expected, capture.Messages(LogLevel.Information).Where(m => m.StartsWith("Normals (", StringComparison.Ordinal)));
        // The line depends on points 1 and 2 alone. Point 1 looks forwards from four points on,
        // while point 2 changes from backwards to forwards at eight, so the text can change at
        // most once.
        Assert.InRange(expected.Count, 1, 2);
    }

    [Fact]
    public void Refilling_before_any_stroke_was_built_is_logged_and_leaves_the_mesh()
    {
        var (extrusion, log, capture) = Make();
        var mesh = new Mesh("Wall");
        mesh.SetVertices([Vector3.Zero, Vector3.One, Vector3.UnitX]);

        extrusion.RefillMesh(mesh, log);

        // The mesh keeps its own three vertices; an empty extrusion must not wipe it.
        Assert.Equal(3, mesh.VertexCount);
        Assert.Single(capture.Messages(LogLevel.Error));
    }
    /// <summary>
    /// A stroke that grows point by point is rebuilt from what the new points change only; every build must equal one
    /// from scratch: wavy and straight strokes, one that doubles back, a second stroke with the same extrusion, other
    /// wall settings, and a list whose early point was moved.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5f, false)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.3f, 3f, true)]
    public void Growing_a_stroke_gives_what_a_fresh_build_gives(float spacing, float wave, bool doublesBack)
    {
        var (extrusion, log, _) = Make();
        var points = new List<Vector3>();
        for (var n = 1; n <= 120; n++)
        {
            // With doublesBack the stroke turns at n = 60 and returns over the same x values: n =
            // 61 is at 59 spacings, as n = 59 was.
            var x = doublesBack && n > 60 ? (120 - n) * spacing : n * spacing;
            points.Add(new Vector3(x, MathF.Sin(n * 0.2f) * wave, 0.2f));
            if (extrusion.Build(points, T, H, Facing, log))
                AssertSameAsFresh(extrusion, points, T, H, Facing);
        }

        // Another stroke, other settings, and a point far back that moved.
        var second = Line(30, new Vector3(-0.2f, 0.3f, 0f), new Vector3(1f, 1f, 0f));
        // The new stroke has 30 points after one of 120, so leftovers from the longer one would
        // show as extra vertices or triangles.
        Assert.True(extrusion.Build(second, T, H, Facing, log));
        AssertSameAsFresh(extrusion, second, T, H, Facing);
        // Same points, other thickness, height and plane: a build that looked only at the points
        // would wrongly keep the old vertices.
        Assert.True(extrusion.Build(second, 0.8f, 1f, Floor, log));
        AssertSameAsFresh(extrusion, second, 0.8f, 1f, Floor);
        // The count and the settings stay the same here, so only comparing the points themselves
        // reveals that an early one has moved.
        second[3] += new Vector3(0f, 0.5f, 0f);
        Assert.True(extrusion.Build(second, 0.8f, 1f, Floor, log));
        AssertSameAsFresh(extrusion, second, 0.8f, 1f, Floor);
    }

    /// <summary>
    /// Compares exactly, without tolerance, so reused parts must come from the same arithmetic as a
    /// full build. It needs at least four points, or the fresh build returns false and the check
    /// fails.
    /// </summary>
    private static void AssertSameAsFresh(WallExtrusion built, List<Vector3> points, float thickness, float height, Vector3 plane)
    {
        var fresh = new WallExtrusion();
        Assert.True(fresh.Build(points, thickness, height, plane, new Logger()));
        Assert.Equal(fresh.NormalJoints, built.NormalJoints);
        Assert.Equal(fresh.Vertices, built.Vertices);
        Assert.Equal(fresh.Triangles, built.Triangles);
    }
}
