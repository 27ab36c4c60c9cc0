/*
 * Plays a press in the margin and a stroke across the waiting crowd on the first level, then steps
 * frames to see how long the flash and the cut mark last. Clicks are given in screen pixels, while
 * drags are given in board units and leave the pointer down until Release.
 */
using System.Numerics;
using Interactables;

namespace Game.Tests.Interactables;

/// <summary>No silent traps while drawing: a press outside the drawing area shows the area, a cut stroke marks its cut.</summary>
public sealed class DrawingSignsTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");

    public DrawingSignsTests() => run.UsePointer();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_press_in_the_frames_margin_flashes_the_drawing_area_and_a_press_on_the_board_does_not()
    {
        var flash = run.Runtime.FindFirst<DrawAreaFlash>()!;
        run.Click(new Vector2(4f, 480f));
        Assert.True(flash.IsFlashing);
        Assert.Empty(run.Runtime.FindAll<Wall>());
        run.Frames(60);
        Assert.False(flash.IsFlashing);

        run.Drag(8, new Vector2(-2.8f, -1.5f), new Vector2(-1.4f, -2f));
        run.Release();
        Assert.Single(run.Runtime.FindAll<Wall>());
        Assert.False(flash.IsFlashing);
    }

    [Fact]
    public void A_stroke_stopped_by_a_character_keeps_a_mark_at_its_cut_for_a_second_after_the_finger_lifts()
    {
        var mark = run.Runtime.FindFirst<StrokeCutMark>()!;
        // Across the waiting crowd on the upper ramp.
        run.Drag(12, new Vector2(-2.6f, 3.6f), new Vector2(0.6f, 1.6f));
        var surface = run.Runtime.FindFirst<DrawSurfaceBase>()!;
        Assert.True(surface.IsBlocked);
        Assert.True(mark.IsShowing);
        // The mark has no time limit while the finger is down. Its second is counted from the
        // release: still there after 50 frames, gone after 70.
        run.Frames(120);
        Assert.True(mark.IsShowing);

        run.Release();
        run.Frames(50);
        Assert.True(mark.IsShowing);
        run.Frames(20);
        Assert.False(mark.IsShowing);
    }
}
