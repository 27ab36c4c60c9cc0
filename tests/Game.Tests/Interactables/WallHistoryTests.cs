/*
 * Plays Level_02 through simulated pointer and keyboard input and checks which walls survive being
 * taken back. The test framework builds a new instance of the class for each test, so the tests
 * share no walls: the constructor takes the pointer over and Dispose ends the run. Strokes, key
 * presses and clicks only reach the game when frames run, so the helpers and tests step frames
 * between input and assertion.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Interactables;
using Level;

namespace Game.Tests.Interactables;

/// <summary>Walls drawn while planning can be taken back one by one (Ctrl+Z, the undo button) or all at once.</summary>
public sealed class WallHistoryTests : IDisposable
{
    private readonly LevelRun run = new("Level_02");
    private readonly ManualInputSource pointer;

    public WallHistoryTests() => pointer = run.UsePointer();

    public void Dispose() => run.Dispose();

    private WallHistory History => run.Runtime.FindFirst<WallHistory>()!;

    private GameObject Tool(string name) => run.Runtime.ActiveScene.Find("Level/Canvas/StartPrompt/" + name)!;

    private Vector2 Centre(GameObject button) => button.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Finds the new wall by difference, walls after the stroke minus walls before it, so the
    /// level's own walls are never returned. Single throws if the stroke made no wall or several.
    /// For y = -1.5 the stroke runs from (-2.8, -1.5) to (-1.4, -2).
    /// </summary>
    private Wall DrawWall(float y)
    {
        var before = run.Runtime.FindAll<Wall>();
        run.Drag(8, new Vector2(-2.8f, y), new Vector2(-1.4f, y - 0.5f));
        run.Release();
        return run.Runtime.FindAll<Wall>().Except(before).Single();
    }

    /// <summary>
    /// Control stays down through the frame that sees Z, and a second frame runs with it up, so
    /// calls in a row count as separate presses.
    /// </summary>
    private void CtrlZ()
    {
        pointer.Hold(Key.Control, true);
        pointer.Press(Key.Z);
        run.Frames(1);
        pointer.Hold(Key.Control, false);
        run.Frames(1);
    }

    [Fact]
    public void Ctrl_z_takes_back_the_newest_wall_then_the_one_before_and_never_the_levels_own()
    {
        var first = DrawWall(-1.5f);
        var second = DrawWall(-3f);
        Assert.Equal(2, History.WallsAlive);

        CtrlZ();
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        CtrlZ();
        // One undo more than there are drawn walls: it must do nothing, which the Deflector lookup
        // below confirms.
        CtrlZ();
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, History.WallsAlive);
        Assert.NotNull(run.Runtime.ActiveScene.Find("Deflector"));
        Assert.True(run.Runtime.FindFirst<LevelStartHold>()!.IsHolding);
    }

    [Fact]
    public void Z_without_ctrl_and_ctrl_z_under_the_pause_panel_take_nothing_back()
    {
        DrawWall(-1.5f);
        pointer.Press(Key.Z);
        run.Frames(2);
        Assert.Equal(1, History.WallsAlive);

        pointer.Press(Key.Escape);
        run.Frames(1);
        CtrlZ();
        Assert.Equal(1, History.WallsAlive);
    }

    [Fact]
    public void The_undo_and_clear_buttons_wait_for_a_wall_then_take_one_back_or_clear_them_all()
    {
        var undo = Tool("UndoButton");
        var clear = Tool("ClearButton");
        // The buttons are read only after a frame has run, here and again after the walls are
        // drawn.
        run.Frames(1);
        Assert.False(undo.GetComponent<Button>()!.IsInteractable());
        Assert.False(clear.GetComponent<Button>()!.IsInteractable());

        DrawWall(-1.5f);
        DrawWall(-3f);
        DrawWall(-4.2f);
        run.Frames(1);
        Assert.True(undo.GetComponent<Button>()!.IsInteractable());
        run.Click(Centre(undo));
        Assert.Equal(2, History.WallsAlive);

        run.Click(Centre(clear));
        Assert.Equal(0, History.WallsAlive);
        // The drawn walls are gone from the scene too, not just from the history's count.
        Assert.Single(run.Runtime.FindAll<Wall>(), w => w.GameObject.Name == "Deflector");
        Assert.True(run.Runtime.FindFirst<LevelStartHold>()!.IsHolding);
    }

    [Fact]
    public void A_stroke_begun_on_a_greyed_tool_is_drawn_on_the_board_and_one_begun_on_a_live_tool_is_not()
    {
        var clear = Centre(Tool("ClearButton"));
        run.Frames(1);
        void StrokeFrom(Vector2 start)
        {
            pointer.Position = start;
            pointer.PointerDown = true;
            run.Frames(1);
            for (var i = 1; i <= 10; i++)
            {
                // Ten steps of (-12, -10) end the stroke at (-120, -100) from its start, well off
                // the button.
                pointer.Position = start + new Vector2(-i * 12f, -i * 10f);
                run.Frames(1);
            }

            run.Release();
        }

        StrokeFrom(clear);
        Assert.Equal(1, History.WallsAlive);
        // Now the tool is live: the same press is the button's, so it draws nothing (and slid off, clears nothing).
        run.Frames(1);
        StrokeFrom(clear);
        Assert.Equal(1, History.WallsAlive);
        // A full press and release on the same spot does clear the wall, so the button was live
        // during the stroke above.
        run.Click(clear);
        Assert.Equal(0, History.WallsAlive);
    }

    [Fact]
    public void After_go_the_tools_are_gone_and_ctrl_z_still_takes_back_the_last_wall()
    {
        DrawWall(-1.5f);
        pointer.Press(Key.Enter);
        run.Frames(2);
        Assert.True(run.Runtime.FindFirst<LevelStartHold>()!.IsReleased);
        Assert.False(Tool("UndoButton").ActiveInHierarchy);

        var late = DrawWall(-4.2f);
        CtrlZ();
        Assert.True(late.IsDestroyed);
        // Two walls were drawn, one on each side of the start; only the later one is taken back.
        Assert.Equal(1, History.WallsAlive);
    }
}
