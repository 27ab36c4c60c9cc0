/*
 * Runs the first level with a hand-driven pointer and records the presses that InputManager passes
 * on. A shared drag starts on a button, on the lose panel or on the open board, and the tests
 * compare the recorded presses and the walls in the scene.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using GameInput;
using Interactables;
using Level;

namespace Game.Tests.GameInput;

/// <summary>A press that lands on a button or a panel belongs to the UI: the board never sees it.</summary>
public sealed class UiBlocksBoardTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer = new();
    private readonly List<Vector2> pressesSeen = [];

    /// <summary>
    /// The pointer replaces the input source before the first frame, and the recorder is attached
    /// after it, so the list holds later presses only.
    /// </summary>
    public UiBlocksBoardTests()
    {
        InputSystem.Of(run.Runtime).Source = pointer;
        run.Frames(1);
        run.Runtime.FindFirst<InputManager>()!.OnPressDown += pressesSeen.Add;
    }

    public void Dispose() => run.Dispose();

    private Vector2 Centre(string path) =>
        run.Runtime.ActiveScene.Find("Level/" + path)!.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Presses at <paramref name="from"/> and drags well into the board before letting go.</summary>
    private void Drag(Vector2 from)
    {
        pointer.Position = from;
        pointer.PointerDown = true;
        run.Frames(1);
        // One frame for each of 15 steps, so the drag is seen as movement; it ends 180 pixels left
        // and 300 pixels away vertically from where it began.
        for (var i = 1; i <= 15; i++)
        {
            pointer.Position = from + new Vector2(-12f * i, -20f * i);
            run.Frames(1);
        }

        pointer.PointerDown = false;
        run.Frames(2);
    }

    [Theory]
    [InlineData("Canvas/SpeedBar/Slow")]
    [InlineData("Canvas/SpeedBar/Normal")]
    [InlineData("Canvas/SpeedBar/Fast")]
    [InlineData("Canvas/StartPrompt/GoButton")]
    public void A_drag_that_starts_on_a_button_draws_nothing(string button)
    {
        Drag(Centre(button));
        Assert.Empty(pressesSeen);
        Assert.Empty(run.Runtime.FindAll<Wall>());
        Assert.False(run.Runtime.FindFirst<DrawPlane>()!.IsDrawing);
    }

    /// <summary>
    /// The control case: it shows that this drag can draw, without which the empty results of the
    /// other tests would prove little.
    /// </summary>
    [Fact]
    public void The_same_drag_started_on_the_board_draws_a_wall()
    {
        Drag(new Vector2(250f, 560f));
        Assert.Single(pressesSeen);
        Assert.Single(run.Runtime.FindAll<Wall>());
    }

    [Fact]
    public void A_drag_on_the_lose_panel_draws_no_wall_behind_it()
    {
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        // RunUntil gives -1 when the phase is not reached within 1200 frames.
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 1200));
        run.Frames(60);
        var panel = run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!.GetComponent<RectTransform>()!.ScreenRect;
        Drag(new Vector2(panel.Center.X + 150f, panel.YMax - 30f));
        Assert.Empty(pressesSeen);
        Assert.Empty(run.Runtime.FindAll<Wall>());
    }
}
