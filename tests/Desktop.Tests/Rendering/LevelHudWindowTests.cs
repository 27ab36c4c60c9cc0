using Engine.UI;
using Interactables;

namespace Desktop.Tests.Rendering;

/// <summary>The first level's HUD as drawn in a window: readable, the current speed marked, UI presses kept off the board.</summary>
public sealed class LevelHudWindowTests
{
    private static Rect RectOf(LevelWindowRun run, string path) =>
        run.Runtime.ActiveScene.Find("Level/Canvas/" + path)!.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>Pixels of a screen rectangle (origin bottom-left) that pass <paramref name="match"/>.</summary>
    private static int Count(LevelWindowRun run, Rect rect, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = (int)rect.YMin + 2; y < (int)rect.YMax - 2; y++)
        {
            for (var x = (int)rect.XMin + 2; x < (int)rect.XMax - 2; x++)
            {
                if (match(run.At(x, y)))
                    n++;
            }
        }

        return n;
    }

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 230 && p.B > 230;

    private static bool IsOrange((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 110 and < 170 && p.B < 100;

    private static bool IsInk((byte R, byte G, byte B, byte A) p) => p.R < 80 && p.G < 85 && p.B is > 70 and < 120;

    [DisplayFact]
    public void Speed_buttons_are_dark_with_white_labels_and_the_current_one_is_orange()
    {
        using var run = new LevelWindowRun("Level_01", [], frames: 20);
        foreach (var (button, current) in new[] { ("Slow", false), ("Normal", true), ("Fast", false) })
        {
            var rect = RectOf(run, "SpeedBar/" + button);
            var area = (int)(rect.Width * rect.Height);
            var fill = Count(run, rect, current ? IsOrange : IsInk);
            Assert.True(fill > area / 2, $"{button}: {fill} of {area} pixels in its colour");
            var label = Count(run, rect, IsWhite);
            Assert.True(label > 40, $"{button}: {label} white label pixels");
        }

        var level = Count(run, RectOf(run, "Hud/LevelLabel"), IsWhite);
        Assert.True(level > 100, $"level label: {level} white pixels");
        var goalRect = run.Runtime.ActiveScene.Find("Level/Hud/GoalCounter")!.GetComponent<RectTransform>()!.ScreenRect;
        var goal = Count(run, goalRect, p => p.R < 110 && p.G < 110);
        Assert.True(goal > 60, $"goal counter: {goal} dark pixels");
    }

    [DisplayFact]
    public void A_drag_from_a_speed_button_onto_the_board_draws_nothing()
    {
        // From the 2x button's centre on the 540 x 960 window (bottom-left origin), dragged down the board's empty right side.
        var events = LevelWindowRun.Stroke(417f, 915f, 480f, 560f, 30, lift: true);
        using var run = new LevelWindowRun("Level_01", events, frames: 60);
        // Released away from the button: no click either.
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.Empty(run.Runtime.FindAll<Wall>());
        // The board along the path, below the HUD's top-right corner (level tag, ink meter).
        var path = new Rect(410f, 560f, 80f, 240f);
        Assert.Equal(0, Count(run, path, p => p.R < 80 && p.G < 95 && p.B is > 100 and < 140));
    }
}
