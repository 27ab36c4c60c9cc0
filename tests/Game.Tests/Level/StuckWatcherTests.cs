using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Interactables;
using Level;

namespace Game.Tests.Level;

/// <summary>A level that can no longer end by itself says so and offers the restart; its outcome rules stay.</summary>
public sealed class StuckWatcherTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer;

    public StuckWatcherTests() => pointer = run.UsePointer();

    public void Dispose() => run.Dispose();

    private GameObject StuckHint => run.Runtime.ActiveScene.Find("Level/Canvas/Hud/StuckHint")!;

    private Image RestartImage => run.Runtime.ActiveScene.Find("Level/Canvas/Hud/RestartButton")!.GetComponent<Image>()!;

    /// <summary>Draws one stroke through the corners, a few pointer moves per side.</summary>
    private void Draw(params Vector2[] corners)
    {
        run.Drag(10, corners);
        run.Release();
    }

    /// <summary>Runs frames until the stuck hint shows: how many it took, or -1 when it did not within <paramref name="most"/>.</summary>
    private int FramesUntilTheHintShows(int most)
    {
        for (var frame = 0; frame < most; frame++)
        {
            run.Frames(1);
            if (StuckHint.ActiveSelf)
                return frame;
        }

        return -1;
    }

    [Fact]
    public void Characters_resting_in_a_drawn_pocket_bring_the_hint_and_a_pulsing_restart_while_the_level_stays_in_play()
    {
        // A V under the shelf's lower end: the crowd falls in and comes to rest, far from the goal.
        Draw(new Vector2(-2.9f, 1.0f), new Vector2(-1.65f, -0.6f), new Vector2(-0.4f, 1.0f));
        pointer.Press(Key.Space);
        var rest = RestartImage.color;
        run.Frames(4 * 60);
        Assert.False(StuckHint.ActiveSelf);

        Assert.True(FramesUntilTheHintShows(20 * 60) >= 0, "the stuck hint never showed");
        Assert.Equal(5, run.Runtime.FindAll<CharacterSphere>().Count);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
        // They lie in the player's own cup, so the hint names that wall.
        Assert.Equal("Stuck? Tap your wall or Ctrl+Z", StuckHint.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.text);

        var seen = new HashSet<Color>();
        for (var i = 0; i < 60; i++)
        {
            run.Frames(1);
            seen.Add(RestartImage.color);
        }

        Assert.True(seen.Count > 10, "the restart button does not pulse");
        Assert.Contains(seen, c => c != rest);

        // Deleting the cup lets them roll again: the hint goes.
        var wall = run.Runtime.FindFirst<Wall>()!;
        run.Runtime.Destroy(wall.GameObject);
        run.Frames(30);
        Assert.False(StuckHint.ActiveSelf);
        Assert.Equal(rest, RestartImage.color);
    }

    [Fact]
    public void A_crowd_rocking_on_a_drawn_wall_is_told_to_take_it_back_and_the_level_stays_in_play()
    {
        // A flat wall under the shelf: the crowd lands on it and rolls to and fro, never quite at rest.
        Draw(new Vector2(-2.9f, 1.2f), new Vector2(0.5f, 1.2f));
        pointer.Press(Key.Space);
        var label = StuckHint.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.True(FramesUntilTheHintShows(12 * 60) >= 0, "no hint within 12 s of a crowd held by a drawn wall");
        Assert.Equal("Stuck? Tap your wall or Ctrl+Z", label.text);
        run.Frames(20 * 60);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
        Assert.True(StuckHint.ActiveSelf);

        // Taking the wall back lets them fall: the hint goes, and a later plain stuck hint reads as before.
        pointer.Hold(Key.Control, true);
        pointer.Press(Key.Z);
        run.Frames(1);
        pointer.Hold(Key.Control, false);
        run.Frames(30);
        Assert.False(StuckHint.ActiveSelf);
        Assert.Equal(0, run.Runtime.FindFirst<WallHistory>()!.WallsAlive);
        Assert.Equal("Stuck? Delete a wall or restart", label.text);
    }

    [Fact]
    public void The_restart_button_loads_the_level_afresh()
    {
        var before = run.Runtime.ActiveScene;
        run.Click(run.Runtime.ActiveScene.Find("Level/Canvas/Hud/RestartButton")!.GetComponent<RectTransform>()!.ScreenRect.Center, framesAfter: 3);
        Assert.NotSame(before, run.Runtime.ActiveScene);
        Assert.Equal("Level_01", run.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void A_crowd_held_up_in_a_fans_wind_is_not_called_stuck()
    {
        // Level_19's solution without its last tap: the wind keeps the crowd up under the roof until the fan goes off.
        var held = global::Game.Tests.Content.LevelSolutionTests.Solution("Level_19").Where(e => e.Time < 5f).ToList();
        using var windy = new LevelRun("Level_19", script: held);
        var hint = windy.Runtime.ActiveScene.Find("Level/Canvas/Hud/StuckHint")!;
        for (var frame = 0; frame < 25 * 60; frame++)
        {
            windy.Frames(1);
            Assert.False(hint.ActiveSelf, $"the stuck hint showed {windy.Runtime.Clock.Time:0.0} s in, with the crowd held in the wind");
        }

        Assert.Equal(LevelPhase.Game, windy.Level.LevelPhase);
    }

    [Fact]
    public void A_held_level_is_not_stuck()
    {
        run.Frames(10 * 60);
        Assert.False(StuckHint.ActiveSelf);
    }
}
