using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Levels;
using Interactables;

namespace Game.Tests.Interactables;

/// <summary>The drawing surface with a hint icon, on its fixture level.</summary>
public sealed class DrawMeshTests : IDisposable
{
    private readonly LevelRun run = new("Fixture_HintDraw");
    private readonly ManualInputSource pointer = new();
    private readonly DrawMesh surface;
    private readonly Camera camera;

    public DrawMeshTests()
    {
        InputSystem.Of(run.Runtime).Source = pointer;
        surface = run.Runtime.FindFirst<DrawMesh>()!;
        camera = Camera.Main(run.Runtime)!;
        run.Frames(1);
    }

    public void Dispose() => run.Dispose();

    private void At(float x, float y)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, y, surface.Transform.Position.Z));
        pointer.Position = new Vector2(p.X, p.Y);
    }

    private void Stroke(float x0, float y0, float x1, float y1, int steps)
    {
        At(x0, y0);
        pointer.PointerDown = true;
        run.Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            At(x0 + ((x1 - x0) * i / steps), y0 + ((y1 - y0) * i / steps));
            run.Frames(1);
        }

        pointer.PointerDown = false;
        run.Frames(1);
    }

    [Fact]
    public void The_hint_icon_hides_in_the_first_frame_of_the_first_stroke_even_a_short_one_and_stays_hidden()
    {
        var icon = surface.canvasIcon!;
        Assert.True(icon.ActiveInHierarchy);
        At(0, -1);
        pointer.PointerDown = true;
        run.Frames(1);
        Assert.False(icon.ActiveSelf);
        pointer.PointerDown = false;
        run.Frames(1);
        Assert.Empty(run.Runtime.FindAll<Wall>());

        Stroke(-1, -1, 1, -1, 10);
        Assert.Single(run.Runtime.FindAll<Wall>());
        run.Frames(30);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void Points_may_pass_each_face_of_the_drawing_box_by_half_a_unit()
    {
        surface.lowerLimits!.Position = new Vector3(0, -3, -1);
        surface.upperLimits!.Position = new Vector3(2, 3, 0);
        At(1, 0);
        pointer.PointerDown = true;
        run.Frames(1);
        At(3.2f, 0);
        run.Frames(1);
        Assert.Equal(2.5f, surface.DrawnPoints[^1].X, 4);
        At(-2f, 0);
        run.Frames(1);
        Assert.Equal(-0.5f, surface.DrawnPoints[^1].X, 4);
    }

    [Fact]
    public void Rebuilding_a_wall_logs_no_normals_line_but_too_short_strokes_still_warn()
    {
        Stroke(-1.5f, -1, 1.5f, -1, 16);
        Assert.True(run.Runtime.FindAll<Wall>()[0].GetMesh()!.VertexCount > 16);
        Assert.DoesNotContain(run.Log.Messages(LogLevel.Information), m => m.StartsWith("Normals ", StringComparison.Ordinal));
        Assert.Contains(WallExtrusion.TooFewPointsWarning, run.Log.Messages(LogLevel.Warning));
    }
}
