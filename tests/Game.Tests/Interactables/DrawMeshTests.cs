/*
 * Draws on the fixture's surface through a SurfacePointer, whose coordinates are those of the
 * board, and reads back the hint icon, the recorded points, the walls and the log. The constructor
 * runs one frame before a test begins, so the surface has started by the first stroke.
 */
using System.Numerics;
using Engine.Core;
using Interactables;

namespace Game.Tests.Interactables;

/// <summary>The drawing surface with a hint icon, on its fixture level.</summary>
public sealed class DrawMeshTests : IDisposable
{
    private readonly LevelRun run = new("Fixture_HintDraw");
    private readonly DrawMesh surface;
    private readonly SurfacePointer finger;

    public DrawMeshTests()
    {
        surface = run.Runtime.FindFirst<DrawMesh>()!;
        finger = new SurfacePointer(run, surface);
        run.Frames(1);
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_hint_icon_hides_in_the_first_frame_of_the_first_stroke_even_a_short_one_and_stays_hidden()
    {
        var icon = surface.canvasIcon!;
        Assert.True(icon.ActiveInHierarchy);
        finger.Down(0, -1);
        Assert.False(icon.ActiveSelf);
        finger.Up();
        // A press lifted without moving makes no wall, yet it has already hidden the icon.
        Assert.Empty(run.Runtime.FindAll<Wall>());

        finger.Stroke(-1, -1, 1, -1, 10);
        Assert.Single(run.Runtime.FindAll<Wall>());
        run.Frames(30);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void Points_may_pass_each_face_of_the_drawing_box_by_half_a_unit()
    {
        // X runs from 0 to 2 here, so with the half unit a move to 3.2 is held at 2.5 and one to
        // -2 at -0.5.
        surface.lowerLimits!.Position = new Vector3(0, -3, -1);
        surface.upperLimits!.Position = new Vector3(2, 3, 0);
        finger.Down(1, 0);
        finger.Move(3.2f, 0);
        Assert.Equal(2.5f, surface.DrawnPoints[^1].X, 4);
        finger.Move(-2f, 0);
        Assert.Equal(-0.5f, surface.DrawnPoints[^1].X, 4);
    }

    [Fact]
    public void Rebuilding_a_wall_logs_no_normals_line_but_too_short_strokes_still_warn()
    {
        finger.Stroke(-1.5f, -1, 1.5f, -1, 16);
        Assert.True(run.Runtime.FindAll<Wall>()[0].GetMesh()!.VertexCount > 16);
        Assert.DoesNotContain(run.Log.Messages(LogLevel.Information), m => m.StartsWith("Normals ", StringComparison.Ordinal));
        // The wall is rebuilt as the stroke grows, so even this long stroke passes through lengths
        // too short to extrude.
        Assert.Contains(WallExtrusion.TooFewPointsWarning, run.Log.Messages(LogLevel.Warning));
    }
}
