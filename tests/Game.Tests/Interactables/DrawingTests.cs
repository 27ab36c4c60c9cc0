/*
 * Drives the first level with a manual pointer, turning board positions into screen positions and
 * stepping one frame for each press, move and release. The activator's ray decides whether a press
 * reaches the drawing plane or a wall in front of it; a stroke on the plane gathers DrawnPoints
 * and builds a Wall from them. The tests read those points, the walls in the scene and their
 * meshes. Because input is read per frame, a pointer change without a frame after it would go
 * unseen.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Interactables;

namespace Game.Tests.Interactables;

/// <summary>Drawing on the real first level: the activator, the drawing surface and the walls it makes.</summary>
public sealed class DrawingTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer = new();
    private readonly DrawPlane plane;
    private readonly Camera camera;

    public DrawingTests()
    {
        InputSystem.Of(run.Runtime).Source = pointer;
        plane = run.Runtime.FindFirst<DrawPlane>()!;
        camera = Camera.Main(run.Runtime)!;
        run.Frames(1);
    }

    public void Dispose() => run.Dispose();

    /// <summary>The screen point whose ray meets the drawing plane at world (x, y).</summary>
    private Vector2 Screen(float x, float y)
    {
        // Projected at the plane's own depth; with another z, perspective would make the ray cross
        // the plane at a different x and y.
        var p = camera.WorldToScreenPoint(new Vector3(x, y, plane.Transform.Position.Z));
        return new Vector2(p.X, p.Y);
    }

    private void Press(float x, float y)
    {
        pointer.Position = Screen(x, y);
        pointer.PointerDown = true;
        run.Frames(1);
    }

    private void MoveTo(float x, float y)
    {
        pointer.Position = Screen(x, y);
        run.Frames(1);
    }

    private void Release()
    {
        pointer.PointerDown = false;
        run.Frames(1);
    }

    /// <summary>
    /// Searches the scene again at each call, so the list is a snapshot that a later stroke or
    /// deletion does not update.
    /// </summary>
    private List<Wall> Walls() => run.Runtime.FindAll<Wall>();

    /// <summary>
    /// One press and then evenly spaced moves, which gives at most steps + 1 points; moves closer
    /// together than the line step are not recorded.
    /// </summary>
    private void DrawStroke(float x0, float y0, float x1, float y1, int steps = 12)
    {
        Press(x0, y0);
        for (var i = 1; i <= steps; i++)
            MoveTo(x0 + ((x1 - x0) * i / steps), y0 + ((y1 - y0) * i / steps));
        Release();
    }

    [Fact]
    public void A_point_is_recorded_only_when_its_squared_distance_exceeds_the_line_step()
    {
        Press(0, -1);
        Assert.True(plane.IsDrawing);
        Assert.Single(plane.DrawnPoints);
        // Squared distances from the first point are 0.0225, 0.0361 and 0.0484, and only the last
        // is enough. They are measured from the last recorded point, not the last pointer
        // position: the final move itself is just 0.03.
        MoveTo(0.15f, -1);
        Assert.Single(plane.DrawnPoints);
        MoveTo(0.19f, -1);
        Assert.Single(plane.DrawnPoints);
        MoveTo(0.22f, -1);
        Assert.Equal(2, plane.DrawnPoints.Count);
        // Points sit on the plane, lifted towards the camera by the elevation offset.
        Assert.Equal(plane.Transform.Position.Z - plane.lineElevationOffset, plane.DrawnPoints[1].Z, 4);
        Assert.Equal(0.22f, plane.DrawnPoints[1].X, 2);
    }

    [Fact]
    public void Points_stop_at_the_drawing_box_and_the_plane_not_the_collider_is_followed()
    {
        Press(2, -1);
        // Far outside the surface collider and the box: clamped to the box's faces.
        MoveTo(9, -1);
        var upper = plane.upperLimits!.Position;
        Assert.Equal(upper.X, plane.DrawnPoints[^1].X, 4);
        var count = plane.DrawnPoints.Count;
        // Both moves clamp to the same spot as the last point, so their distance is zero and
        // nothing is added.
        MoveTo(12, -1);
        MoveTo(15, -1);
        Assert.Equal(count, plane.DrawnPoints.Count);
    }

    [Fact]
    public void A_quick_tap_leaves_no_wall_and_a_four_point_stroke_makes_one_then_a_second_stroke_another()
    {
        Press(0, -1);
        Release();
        Assert.Empty(Walls());
        Assert.False(plane.IsDrawing);

        // Three moves of 0.25, each far enough to be recorded, make four points with the press;
        // the mesh then has 16 vertices.
        DrawStroke(-1, -1, -0.25f, -1, 3);
        Assert.Single(Walls());
        Assert.Equal(16, Walls()[0].GetMesh()!.VertexCount);

        DrawStroke(-1, -3, 1, -3);
        Assert.Equal(2, Walls().Count);
        Assert.NotSame(Walls()[0].GetMesh(), Walls()[1].GetMesh());
    }

    [Fact]
    public void A_press_released_on_a_wall_deletes_it_and_sliding_off_keeps_it_with_its_own_look()
    {
        DrawStroke(-1.5f, -1, 1.5f, -1);
        var wall = Assert.Single(Walls());
        var renderer = wall.GetComponent<MeshRenderer>()!;
        var normal = renderer.SharedMaterial;

        // A press on the wall reaches the wall, not the surface behind it: no stroke starts.
        Press(0, -1);
        Assert.True(wall.IsSelected);
        Assert.False(plane.IsDrawing);
        Assert.Same(wall.pressedMaterial, renderer.SharedMaterial);
        // Sliding off cancels the press for good: coming back to the wall before letting go does
        // not select it again, so the release deletes nothing.
        MoveTo(0, 1);
        Assert.False(wall.IsSelected);
        Assert.Same(normal, renderer.SharedMaterial);
        MoveTo(0, -1);
        Release();
        Assert.False(wall.IsDestroyed);

        Press(0.5f, -1);
        Release();
        run.Frames(1);
        Assert.True(wall.IsDestroyed);
        Assert.Empty(Walls());
    }

    [Fact]
    public void A_ray_parallel_to_the_plane_adds_no_point()
    {
        Press(0, -1);
        Release();
        // With the normal along X, the ray through the middle of the screen runs within the
        // plane's direction and never crosses it.
        plane.planeNormal = Vector3.UnitX;
        pointer.Position = new Vector2(run.Runtime.Screen.Width / 2f, run.Runtime.Screen.Height / 2f);
        // Called directly, so the stroke starts without depending on the activator's ray.
        plane.Interact();
        pointer.PointerDown = true;
        run.Frames(3);
        Assert.Empty(plane.DrawnPoints);
    }

    [Fact]
    public void A_drawn_wall_stops_falling_characters()
    {
        DrawStroke(-3f, 0.6f, 1.3f, -2.6f, 30);
        var wall = Assert.Single(Walls());
        var mesh = wall.GetMesh()!;
        Assert.True(mesh.VertexCount >= 16);
        // At x = 1 the stroke is near y = -2.4, about 5.4 below the ray's start and well within
        // its reach of 10. The wall must be the first thing hit.
        var hit = Engine.Physics.PhysicsWorld.Of(run.Runtime).Raycast(new Vector3(1f, 3f, 0f), -Vector3.UnitY, out var rayHit, 10f);
        Assert.True(hit);
        Assert.Same(wall.GameObject, rayHit.Collider.GameObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_set_by_the_designer_gets_a_mesh_of_its_own_from_the_first_stroke(bool sharesAMesh)
    {
        // The wall comes from the plane's own template, but is made here, not by a stroke. One
        // case leaves its mesh as it is, the other gives it a cube that a neighbour also uses.
        var wall = run.Runtime.Instantiate(plane.wallTemplate!, plane.GameObject.Scene)!.GetComponent<Wall>()!;
        var shared = PrimitiveMeshes.Create(PrimitiveType.Cube);
        var neighbour = run.Runtime.CreateObject("Neighbour").AddComponent<MeshFilter>();
        neighbour.Mesh = shared;
        if (sharesAMesh)
            wall.SetMesh(shared);
        var sharedVertices = shared.VertexCount;
        // Set before the press, so the stroke must take over this wall and not make another.
        plane.wallGenerated = wall;

        Press(-1, -1);
        for (var i = 1; i <= 12; i++)
        {
            // Moves of 1/6 fall short of the line step (squared, about 0.028), so every second one
            // records a point. The wall must stay the same through both kinds of move.
            MoveTo(-1 + (i / 6f), -1);
            Assert.Same(wall, plane.wallGenerated);
        }

        var mesh = wall.GetMesh();
        Assert.NotNull(mesh);
        Assert.NotSame(shared, mesh);
        Assert.True(mesh.VertexCount >= 16);
        // The collider must hold the same mesh as the one shown, or characters would meet a
        // different shape from the one drawn.
        Assert.Same(mesh, wall.GetComponent<Engine.Physics.MeshCollider>()!.Mesh);
        // Writing the stroke into the shared cube would change its vertex count and the
        // neighbour's look with it.
        Assert.Equal(sharedVertices, shared.VertexCount);
        Assert.Same(shared, neighbour.Mesh);
        Release();
        Assert.Single(Walls());
        Assert.Empty(run.Log.Messages(Engine.Core.LogLevel.Error));
    }
}
