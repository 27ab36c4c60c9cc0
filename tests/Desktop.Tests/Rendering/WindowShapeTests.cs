/*
 * Checks the window size computed from a monitor, then the level's layout at several window
 * shapes. The size rule is tested with plain numbers first and then against the real monitor
 * through a hidden window. The layout test draws Level_01 at each shape and projects points of the
 * board through the main camera. The projected side walls then serve as the limits for the UI
 * rectangles.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>The first window fits the monitor, and at any window shape the whole board shows with the HUD over it.</summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// At 1366 x 768 the height decides: 768 * 0.85 gives 653, and 9/16 of that gives 367. At 600 x
    /// 2400 that rule would need more than 1100 pixels of width, so the width decides: 600 * 0.85
    /// gives 510, and 16/9 of that gives 907.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 367, 653)]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1080, 1920, 918, 1632)]
    [InlineData(600, 2400, 510, 907)]
    public void A_window_sized_from_the_monitor_is_85_percent_of_its_height_at_9_16_and_fits_its_width(int monitorWidth, int monitorHeight, int width, int height)
    {
        var (w, h) = DesktopHost.WindowSizeFor(monitorWidth, monitorHeight);
        Assert.Equal((width, height), (w, h));
        Assert.True(w <= monitorWidth && h <= monitorHeight);
    }

    [DisplayFact]
    public void The_first_window_takes_its_size_from_the_monitor()
    {
        (int Width, int Height) seen = default;
        (int Width, int Height) monitor = default;
        // Raylib answers monitor queries only while its window is open, so both sizes are read
        // inside the frame callback. Each frame overwrites them, and the last one is compared.
        var run = WindowRun.Start(_ => { }, 3, o => o.FitToMonitor = true, onFrame: (r, f) =>
        {
            seen = (r.Screen.Width, r.Screen.Height);
            monitor = (Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
        });
        Assert.Equal(0, run.Exit);
        Assert.Equal(DesktopHost.WindowSizeFor(monitor.Width, monitor.Height), seen);
    }

    public static TheoryData<int, int> Shapes => new() { { 1366, 768 }, { 540, 960 }, { 400, 1000 }, { 700, 700 } };

    [DisplayTheory]
    [MemberData(nameof(Shapes))]
    public void At_every_window_shape_the_whole_board_shows_and_the_hud_stays_over_it(int width, int height)
    {
        using var run = new LevelWindowRun("Level_01", [], frames: 10, o =>
        {
            o.Width = width;
            o.Height = height;
        });
        Assert.Equal((width, height), (run.Image.Width, run.Image.Height));
        var camera = Camera.Main(run.Runtime)!;
        var scene = run.Runtime.ActiveScene;

        // The board: both side bars and the goal are on screen.
        var left = scene.Find("Level/Frame/LeftWall")!.Transform.Position;
        var right = scene.Find("Level/Frame/RightWall")!.Transform.Position;
        var goal = scene.Find("Goal")!.Transform.Position;
        // Each position is moved outward in world units, so the parts beyond the objects' own
        // positions must be on screen too, not just those positions.
        var board = new List<Vector3> { left - new Vector3(0.15f, 0f, 0f), right + new Vector3(0.15f, 0f, 0f), goal + new Vector3(0f, -0.45f, 0f) };
        foreach (var point in board)
        {
            var screen = camera.WorldToScreenPoint(point);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);
        }

        // The board's own 9:16 area: the HUD and the panels stay inside it.
        var boardLeft = camera.WorldToScreenPoint(left).X - 10f;
        // The limits are the projected wall positions widened by 10 pixels, so they follow the
        // board when a wide window leaves space beside it.
        var boardRight = camera.WorldToScreenPoint(right).X + 10f;
        foreach (var path in new[] { "Level/Canvas/SpeedBar/Slow", "Level/Canvas/Hud/RestartButton", "Level/Canvas/LosePanel", "Level/Canvas/Hud/LevelLabel" })
        {
            var rect = scene.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.XMin >= boardLeft && rect.XMax <= boardRight, $"{path} at {rect.XMin}..{rect.XMax}, board {boardLeft}..{boardRight}");
            Assert.True(rect.YMin >= 0f && rect.YMax <= height, $"{path} rows {rect.YMin}..{rect.YMax}");
        }
    }
}
