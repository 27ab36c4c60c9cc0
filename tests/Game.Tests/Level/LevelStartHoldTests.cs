/*
 * Plays the first level with a simulated pointer to check when LevelStartHold lets the characters
 * go. The test framework creates the class anew for each test, so each gets its own run and
 * disposes of it afterwards. Tests compare character positions before and after, and read the hold
 * and the prompt from the scene.
 */
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Tests.Levels;
using Interactables;
using Level;

namespace Game.Tests.Level;

/// <summary>The first level waits for the player: nothing moves until a first wall is finished or "Go" is pressed.</summary>
public sealed class LevelStartHoldTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer;

    public LevelStartHoldTests() => pointer = run.UsePointer();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up in the running scene on each use, so a test reads the current state and not a copy
    /// taken earlier.
    /// </summary>
    private LevelStartHold Hold => run.Runtime.FindFirst<LevelStartHold>()!;

    /// <summary>
    /// Builds a new list of position values, so one taken at the start can be compared after the
    /// characters move.
    /// </summary>
    private List<Vector3> CharacterPositions() =>
        [.. run.Runtime.FindAll<CharacterSphere>().Select(c => c.Transform.Position)];

    private GameObject Prompt => run.Runtime.ActiveScene.Find("Level/Canvas/StartPrompt")!;

    private void Click(Vector2 at) => run.Click(at);

    private Vector2 Screen(float x, float y) => run.Screen(new Vector2(x, y));

    [Fact]
    public void Left_alone_for_half_a_minute_nobody_moves_and_the_prompt_stays()
    {
        var start = CharacterPositions();
        // 1800 frames, which is the half minute of the test's name at 60 frames a second.
        run.Frames(30 * 60);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
        Assert.True(Hold.IsHolding);
        Assert.True(Prompt.ActiveInHierarchy);
        Assert.Equal(start, CharacterPositions());
        Assert.Equal(5, run.Runtime.FindAll<CharacterSphere>().Count);
    }

    [Fact]
    public void Pressing_go_lets_the_characters_roll_and_hides_the_prompt()
    {
        var start = CharacterPositions();
        // The button's place is read from its layout, so the click still hits when the prompt is
        // moved.
        var go = Prompt.Transform.Find("GoButton")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Click(go);
        Assert.True(Hold.IsReleased);
        Assert.False(Prompt.ActiveInHierarchy);
        run.Frames(60);
        Assert.NotEqual(start, CharacterPositions());
    }

    [Fact]
    public void Finishing_the_first_wall_lets_them_go_but_a_half_drawn_wall_does_not()
    {
        pointer.Position = Screen(-2.5f, -1f);
        pointer.PointerDown = true;
        run.Frames(1);
        // Twelve moves draw from (-2.5, -1) to (1.1, -2.8), with a frame after each so that the
        // surface receives every point.
        for (var i = 1; i <= 12; i++)
        {
            pointer.Position = Screen(-2.5f + (i * 0.3f), -1f - (i * 0.15f));
            run.Frames(1);
        }

        // The wall already exists while the button is down, so its existence alone must not end
        // the hold.
        Assert.NotEmpty(run.Runtime.FindAll<Wall>());
        Assert.True(Hold.IsHolding);

        pointer.PointerDown = false;
        run.Frames(1);
        Assert.True(Hold.IsReleased);
        Assert.False(Prompt.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_that_makes_no_wall_keeps_holding()
    {
        // Press and release at one place give no stroke to build from, so this must not count as
        // the first wall.
        Click(Screen(0f, -2f));
        Assert.Empty(run.Runtime.FindAll<Wall>());
        Assert.True(Hold.IsHolding);
    }

    [Fact]
    public void A_level_that_opts_out_of_holding_is_released_in_its_first_frame()
    {
        using var fixture = new LevelRun("Fixture_Win");
        fixture.Frames(1);
        var hold = fixture.Runtime.FindFirst<LevelStartHold>()!;
        Assert.False(hold.holdCharacters);
        Assert.True(hold.IsReleased);
        // Checks the prompt's own flag, so a hidden parent could not make this pass.
        Assert.False(fixture.Runtime.ActiveScene.Find("Level/Canvas/StartPrompt")!.ActiveSelf);
    }
}
