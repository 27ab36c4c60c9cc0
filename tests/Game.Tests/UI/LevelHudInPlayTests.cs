/*
 * Plays the first level headless and checks its on-screen display: the texts, the mark on the
 * speed buttons and the place of the hint. The level is started for each test by the run field,
 * and widgets are looked up by their path in the active scene, so a renamed or moved object makes
 * the lookup fail.
 */
using System.Numerics;
using Characters;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using UI;

namespace Game.Tests.UI;

/// <summary>What the first level's HUD tells the player from the first frame, and that it keeps off the play.</summary>
public sealed class LevelHudInPlayTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer;

    /// <summary>
    /// Field initializers run before this body, so the level is already up when the pointer is
    /// taken from it.
    /// </summary>
    public LevelHudInPlayTests() => pointer = run.UsePointer();

    public void Dispose() => run.Dispose();

    private T Find<T>(string path)
        where T : Engine.Core.Component => run.Runtime.ActiveScene.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void Level_number_and_goal_target_show_from_the_first_frame()
    {
        Assert.Equal("Level 1", Find<Text>("Level/Canvas/Hud/LevelLabel").text);
        var counter = Find<Text>("Level/Hud/GoalCounter");
        Assert.True(counter.IsActiveAndEnabled);
        Assert.Equal("0/3", counter.text);
    }

    [Theory]
    [InlineData("Slow", 0.5f)]
    [InlineData("Normal", 1f)]
    [InlineData("Fast", 2f)]
    public void The_speed_button_of_the_current_speed_is_marked_and_only_that_one(string pressed, float scale)
    {
        run.Click(Find<RectTransform>("Level/Canvas/SpeedBar/" + pressed).ScreenRect.Center);
        Assert.Equal(scale, run.Runtime.Clock.TimeScale);
        // Goes over all three buttons, so a mark left behind on another button fails as well as a
        // missing one.
        foreach (var button in new[] { "Slow", "Normal", "Fast" })
        {
            var mark = Find<CurrentSpeedMark>("Level/Canvas/SpeedBar/" + button);
            Assert.Equal(button == pressed, mark.IsCurrent);
            Assert.Equal(button == pressed ? mark.currentColor : mark.otherColor, Find<Image>("Level/Canvas/SpeedBar/" + button).color);
        }
    }

    [Fact]
    public void The_hint_covers_no_character_and_no_part_of_the_shelf()
    {
        var hint = Find<RectTransform>("HintCanvas/Hint").ScreenRect;
        var camera = Camera.Main(run.Runtime)!;
        var shelf = run.Runtime.ActiveScene.Find("Shelf")!.Transform;
        // Character centres are tested, not their outlines.
        var points = run.Runtime.FindAll<CharacterSphere>().Select(c => c.Transform.Position).ToList();
        // Adds 21 points along the shelf, from -0.5 to 0.5 in its local x; TransformPoint carries
        // its position, rotation and scale into the world.
        for (var i = 0; i <= 20; i++)
            points.Add(shelf.TransformPoint(new Vector3((i / 20f) - 0.5f, 0f, 0f)));
        foreach (var point in points)
        {
            // The hint's rectangle is in screen space, so each world point is projected before the
            // comparison.
            var screen = camera.WorldToScreenPoint(point);
            Assert.False(hint.Contains(new Vector2(screen.X, screen.Y)), $"the hint covers {point}");
        }
    }
}
