/*
 * Tests a collider built from a triangle mesh by what rays, bouncing balls and the collider's list
 * of convex shapes report. A test puts a mesh into a PhysicsTestScene through MeshWall, then
 * either steps the scene or casts a ray straight away, since a query already sees colliders that
 * were only just set up. The meshes are extruded walls standing from z = 0 to z = -2, which is why
 * rays and balls aimed at them run at z = -1, or the unit cube from Cube, which MeshPiecesTests
 * uses too. Piece counts and kept shapes show whether a rebuild reuses earlier work.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>A straight wall along x from 0 to 4 at y = 0, 0.5 thick in y, standing 2 out of the plane towards -z.</summary>
    private static Mesh StraightWall(int points = 5, float x0 = 0f, float y = 0f)
    {
        var list = new List<Vector3>();
        // Spreads the points evenly over a length of 4, both ends included: 5 points give x = 0,
        // 1, 2, 3, 4. At least 2 points are needed, because one point would divide zero by zero
        // and give NaN.
        for (var i = 0; i < points; i++)
            list.Add(new Vector3(x0 + (i * 4f / (points - 1)), y, 0f));
        return WallMeshes.Extrude(list);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(-1f, -0.25f)]
    public void RaysHitTheWallFromBothSidesWithOutwardNormals(float side, float faceY)
    {
        var s = new PhysicsTestScene();
        s.MeshWall("Wall", StraightWall());
        // The wall is 0.5 thick around y = 0, so a ray coming from y = 3 must stop at 0.25 and one
        // from y = -3 at -0.25, with the normal facing back to where the ray came from.
        Assert.True(s.Physics.Raycast(new Vector3(2f, 3f * side, -1f), new Vector3(0f, -side, 0f), out var hit));
        Assert.Equal(faceY, hit.Point.Y, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, side, 0f), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void BallsBounceOffBothSides(float side)
    {
        var s = new PhysicsTestScene();
        s.MeshWall("Wall", StraightWall());
        var ball = s.Ball("Ball", new Vector3(2f, 2f * side, -1f));
        ball.UseGravity = false;
        // Maximum keeps the full bounciness of 1 whatever the wall brings, as the wall gets no
        // material here.
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        ball.Velocity = new Vector3(0f, -8f * side, 0f);
        // The centre touches at 0.5 (face 0.25 plus radius 0.25), 1.5 from the start. In 30 steps
        // of 0.02 the ball covers 4.8, so it ends about 3.3 back from the contact, near 3.8 and
        // past its start at 2.
        s.Step(30);
        Assert.True(ball.Transform.Position.Y * side > 2f, $"ball at {ball.Transform.Position}");
        Assert.Equal(8f, ball.Velocity.Y * side, 1);
    }

    [Fact]
    public void AStraightWallIsOneSolidPieceAndAClosedBoxIsOnePiece()
    {
        var s = new PhysicsTestScene();
        var wall = s.MeshWall("Wall", StraightWall(points: 4));
        // Only the side effect counts: the query brings the collider up to date, so that Shapes
        // can be read before a step has run.
        s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _);
        Assert.Single(wall.Shapes);

        var box = s.MeshWall("Box", Cube());
        // Moved clear of the wall, which covers x from 0 to 4, so that the ray below can meet the
        // box only.
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        s.Step();
        Assert.Single(box.Shapes);
        Assert.True(s.Physics.Raycast(new Vector3(10f, 0f, -3f), Vector3.UnitZ, out var hit));
        Assert.Equal("Box", hit.GameObject.Name);
        Assert.Equal(-0.5f, hit.Point.Z, 3);
    }

    [Fact]
    public void SettingTheMeshAgainRebuildsTheCollider()
    {
        var s = new PhysicsTestScene();
        var mesh = StraightWall();
        var wall = s.MeshWall("Wall", mesh);
        Assert.True(s.Physics.Raycast(new Vector3(2f, 5f, -1f), -Vector3.UnitY, out _));

        // Refill the same mesh object somewhere else, as a redrawn stroke does.
        var moved = StraightWall(x0: 10f);
        mesh.Clear();
        mesh.SetVertices(moved.Vertices);
        mesh.SetTriangles(moved.Triangles);
        // Assigning the same reference must still rebuild the collider; a setter that skipped
        // equal references would leave the old wall in place and fail both rays below.
        wall.Mesh = mesh;
        Assert.False(s.Physics.Raycast(new Vector3(2f, 5f, -1f), -Vector3.UnitY, out _));
        Assert.True(s.Physics.Raycast(new Vector3(12f, 5f, -1f), -Vector3.UnitY, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void AddingAPointToALongStrokeKeepsThePiecesThatDidNotChange()
    {
        var s = new PhysicsTestScene();
        var random = new GameRandom(5);
        var points = WallMeshes.Stroke(100, Vector3.Zero, 0.1f, 0.02f, random);
        var wall = s.MeshWall("Wall", WallMeshes.Extrude(points));
        s.Step();
        // A copy, because the list read after the next build has to be compared with the shapes of
        // this one.
        var before = wall.Shapes.ToList();
        points.Add(points[^1] + new Vector3(0.1f, 0.03f, 0f));
        wall.Mesh = WallMeshes.Extrude(points);
        s.Step();
        var kept = wall.Shapes.Count(before.Contains);
        // A longer stroke may replace pieces near its end, so up to 8 may go. The check after it
        // makes sure that something new was built at all.
        Assert.True(kept >= before.Count - 8, $"kept {kept} of {before.Count} pieces");
        Assert.True(wall.Shapes.Count > kept);
        // Half a segment back from the new last point, so the ray comes down on the part that was
        // just added.
        Assert.True(s.Physics.Raycast(points[^1] + new Vector3(-0.05f, 3f, -1f), -Vector3.UnitY, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void DegenerateTrianglesAreSkippedAndBadDataIsReportedOnce()
    {
        var s = new PhysicsTestScene();
        var good = Cube();
        // The cube has 8 vertices, so n is 8: vertices 8 to 10 lie on one line, 11 holds the NaN,
        // and the total of 12 is the count named in the warning.
        var vertices = good.Vertices.Concat([new Vector3(5f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(7f, 0f, 0f), new Vector3(float.NaN, 0f, 0f)]).ToArray();
        var n = good.Vertices.Count;
        // The cube fills triangles 0 to 11, so the added ones are 12 to 16. Number 14 is the first
        // with an unusable vertex, and so the one the warning names.
        var triangles = good.Triangles.Concat([
            n, n + 1, n + 2, // collinear
            0, 0, 1, // repeated index
            0, 1, 99, // out of range
            0, 1, n + 3, // not a number
            -1, 0, 1, // negative
        ]).ToArray();
        var mesh = Mesh.Create("Broken", vertices, triangles);
        var collider = s.MeshWall("Broken", mesh);
        // Two steps, so that a warning repeated on each step would break the Single check below.
        s.Step(2);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        var warning = Assert.Single(s.Log.Messages(LogLevel.Warning));
        Assert.Equal("MeshCollider on 'Broken': mesh 'Broken' triangle 14 uses vertex 99 (or a negative one) but the mesh has 12 vertices; 3 bad triangle(s) skipped.", warning);
        // Collinear and repeated corners count as degenerate and stay out of the log; the out of
        // range, NaN and negative ones are the 3 invalid triangles.
        Assert.Equal(2, collider.Pieces.SkippedDegenerate);
        Assert.Equal(3, collider.Pieces.SkippedInvalid);
    }

    [Fact]
    public void EmptyAndMissingMeshesCollideWithNothing()
    {
        var s = new PhysicsTestScene();
        var empty = s.MeshWall("Empty", new Mesh());
        var none = s.MeshWall("None", null!);
        s.Step();
        Assert.Empty(empty.Shapes);
        Assert.Empty(none.Shapes);
        // Having no mesh, or one without triangles, is a normal state and must not log anything.
        Assert.Empty(s.Log.Lines);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), none.Bounds);
    }

    [Fact]
    public void AMeshColliderTakesTheDisplayMeshWhenItHasNone()
    {
        var s = new PhysicsTestScene();
        var obj = s.Object("Shown", Vector3.Zero);
        // The mesh is in place before the collider is added, and the collider's own Mesh is never
        // set, so a hit proves that it was taken from the other component.
        obj.AddComponent<MeshDisplayStub>().Mesh = Cube();
        var collider = obj.AddComponent<MeshCollider>();
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void ScaledAndMovedMeshCollidersFollowTheirTransform()
    {
        var s = new PhysicsTestScene();
        var collider = s.MeshWall("Box", Cube());
        collider.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        collider.Transform.Position = new Vector3(0f, 10f, 0f);
        s.Step();
        // At x = 1.9 the ray passes an unscaled cube, which ends at 0.5, and hits only when the
        // scale of 4 has moved that side to 2.
        Assert.True(s.Physics.Raycast(new Vector3(1.9f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(10.5f, hit.Point.Y, 3);
        Assert.Equal(new Bounds(new Vector3(-2f, 9.5f, -0.5f), new Vector3(2f, 10.5f, 0.5f)), collider.Bounds);
    }

    /// <summary>A unit cube around the origin, counter-clockwise outward faces.</summary>
    internal static Mesh Cube()
    {
        var v = new Vector3[8];
        // The three low bits of the index choose the sign of x, y and z: index 5 is binary 101,
        // which gives (0.5, -0.5, 0.5). The triangles below rely on this numbering.
        for (var i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        // Corner order decides which way a face looks. For 0, 2, 1 the edges are +y and +x, and
        // their cross product is -z, away from the centre.
        int[] t =
        [
            0, 2, 1, 1, 2, 3, // -z
            4, 5, 6, 5, 7, 6, // +z
            0, 1, 4, 1, 5, 4, // -y
            2, 6, 3, 3, 6, 7, // +y
            0, 4, 2, 2, 4, 6, // -x
            1, 3, 5, 3, 7, 5, // +x
        ];
        return Mesh.Create("Cube", v, t);
    }

    private sealed class MeshDisplayStub : Component, IMeshSource
    {
        public Mesh? Mesh { get; set; }
    }
}
