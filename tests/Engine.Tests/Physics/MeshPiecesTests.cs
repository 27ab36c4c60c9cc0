/*
 * Checks that MeshPieces, which cuts a triangle mesh into pieces and can be built again and again
 * in one object, reuses earlier work without changing the result. The tests build one instance
 * repeatedly from changing meshes and hand it to AssertSameAsFresh, which builds a new instance
 * from the same input and compares the two piece by piece. Serial numbers and the count of walked
 * triangles show how much of the previous build was kept.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class MeshPiecesTests
{
    /// <summary>
    /// No offset, turn or scale, so pieces are built from the mesh's own coordinates.
    /// </summary>
    private static readonly ShapeFrame Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    /// <summary>
    /// A rebuild that walks only near the change must give exactly the pieces of a walk from the start: strokes that
    /// grow point by point (smooth, wobbly, zigzag, folded back on themselves), then a moved early point.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, 0.02f)]
    [InlineData(2, 0.25f, 0.2f)]
    [InlineData(3, 0.05f, 0f)]
    [InlineData(4, 0.3f, 0.6f)]
    public void GrowingAStrokeGivesThePiecesOfAFreshBuild(int seed, float spacing, float wobble)
    {
        var points = WallMeshes.Stroke(4, Vector3.Zero, spacing, wobble, new GameRandom(seed));
        // Seeded apart from the starting stroke, so growth does not replay the same numbers; a
        // fixed seed keeps a failure repeatable.
        var random = new GameRandom(seed + 100);
        // One instance for the whole run: each Build starts from what the previous one left, which
        // is what is being tested.
        var incremental = new MeshPieces();
        for (var n = 4; n <= 160; n++)
        {
            var mesh = WallMeshes.Extrude(points);
            incremental.Build(mesh.VertexSpan, mesh.TriangleSpan, Identity);
            AssertSameAsFresh(incremental, mesh, $"{n} points");
            // At 37, 74, 111 and 148 points the turn cancels the step in x, and the stroke goes by
            // spacing in y, plus the wobble, instead of onwards.
            var turn = n % 37 == 0 ? new Vector3(-spacing, spacing, 0f) : Vector3.Zero;
            points.Add(points[^1] + new Vector3(spacing, random.Range(-wobble, wobble), 0f) + turn);
        }

        // A point far back moves: the pieces around it change and the rest stay.
        points[40] += new Vector3(0f, 0.3f, 0f);
        // The loop adds a point after its last build, so this mesh has 161 points: one build has
        // to cope with a change in the middle and a new end together.
        var moved = WallMeshes.Extrude(points);
        incremental.Build(moved.VertexSpan, moved.TriangleSpan, Identity);
        AssertSameAsFresh(incremental, moved, "moved point");
    }

    [Fact]
    public void OnePointMoreWalksOnlyNearTheChangesAndKeepsTheOtherPieces()
    {
        var points = WallMeshes.Stroke(400, Vector3.Zero, 0.1f, 0.03f, new GameRandom(9));
        var pieces = new MeshPieces();
        var mesh = WallMeshes.Extrude(points);
        pieces.Build(mesh.VertexSpan, mesh.TriangleSpan, Identity);
        // Serials are collected now because the next Build changes the piece list. A serial found
        // again later marks a piece that was carried over, not merely an equal one.
        var before = pieces.Pieces.Select(p => p.Serial).ToHashSet();

        points.Add(points[^1] + new Vector3(0.1f, 0.01f, 0f));
        var longer = WallMeshes.Extrude(points);
        pieces.Build(longer.VertexSpan, longer.TriangleSpan, Identity);

        var triangles = longer.TriangleCount;
        // Guards the cost: walking a tenth of the triangles or more for one added point fails,
        // even if the pieces come out right.
        Assert.True(pieces.WalkedTriangles < triangles / 10, $"walked {pieces.WalkedTriangles} of {triangles} triangles");
        var kept = pieces.Pieces.Count(p => before.Contains(p.Serial));
        Assert.True(kept >= pieces.Pieces.Count - 8, $"kept {kept} of {pieces.Pieces.Count} pieces");
        // Keeping pieces is worth nothing if they are stale, so the cheap build is also held
        // against a full one.
        AssertSameAsFresh(pieces, longer, "401 points");
    }

    [Fact]
    public void AnotherMeshInTheSameObjectIsWalkedAgain()
    {
        var pieces = new MeshPieces();
        var wall = WallMeshes.Extrude(WallMeshes.Stroke(30, Vector3.Zero, 0.2f, 0.1f, new GameRandom(3)));
        pieces.Build(wall.VertexSpan, wall.TriangleSpan, Identity);
        var cube = MeshColliderTests.Cube();
        // The cube shares nothing useful with the wall, so leftovers from the wall would show up
        // as extra or different pieces.
        pieces.Build(cube.VertexSpan, cube.TriangleSpan, Identity);
        AssertSameAsFresh(pieces, cube, "cube");
        var scaled = new ShapeFrame(Vector3.One, Quaternion.Identity, new Vector3(2f, 1f, 1f));
        // Both the mesh and the frame differ from the previous build here, and the result must
        // match a fresh build made with the same scaled frame.
        pieces.Build(wall.VertexSpan, wall.TriangleSpan, scaled);
        AssertSameAsFresh(pieces, wall, "scaled wall", scaled);
    }

    /// <summary>
    /// A missing frame means Identity. The caller must pass the frame it built with, or the two
    /// results differ for that reason alone.
    /// </summary>
    private static void AssertSameAsFresh(MeshPieces built, Mesh mesh, string what, ShapeFrame? frame = null)
    {
        var fresh = new MeshPieces();
        fresh.Build(mesh.VertexSpan, mesh.TriangleSpan, frame ?? Identity);
        // Compared first, so that the loop can index both lists, and a wrong count is reported
        // with both numbers.
        Assert.True(fresh.Pieces.Count == built.Pieces.Count, $"{what}: {built.Pieces.Count} pieces, a fresh build has {fresh.Pieces.Count}");
        for (var i = 0; i < fresh.Pieces.Count; i++)
        {
            Assert.True(fresh.Piece(i).SequenceEqual(built.Piece(i)), $"{what}: piece {i} differs");
            // The hash is stored apart from the piece's contents, so equal contents alone would
            // not reveal an outdated one.
            Assert.Equal(fresh.Pieces[i].Hash, built.Pieces[i].Hash);
        }

        Assert.Equal(fresh.SkippedDegenerate, built.SkippedDegenerate);
    }
}
