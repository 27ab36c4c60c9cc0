/*
 * Checks what ends the start hold in Level_01 and what does not: the Go button, Space and Enter
 * release the characters, while waiting, drawing walls, tapping or pressing a key during pause do
 * not. xUnit creates a new instance for every test case, so each one begins with a fresh run and a
 * manual pointer. Released and held states are read from the hold, the prompt and the characters'
 * positions.
 */
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Interactables;
using Level;

namespace Game.Tests.Level;

/// <summary>The first level waits for the player: nothing moves until "Go" is pressed, however many walls are drawn.</summary>
public sealed class LevelStartHoldTests : IDisposable
{
    private readonly LevelRun run = new("Level_01");
    private readonly ManualInputSource pointer;

    public LevelStartHoldTests() => pointer = run.UsePointer();

    public void Dispose() => run.Dispose();

    private LevelStartHold Hold => run.Runtime.FindFirst<LevelStartHold>()!;

    private List<Vector3> CharacterPositions() =>
        [.. run.Runtime.FindAll<CharacterSphere>().Select(c => c.Transform.Position)];

    /// <summary>
    /// Looked up by path on each use, which also finds the prompt after it has been hidden; the
    /// tests rely on that to see it inactive.
    /// </summary>
    private GameObject Prompt => run.Runtime.ActiveScene.Find("Level/Canvas/StartPrompt")!;

    private void Click(Vector2 at) => run.Click(at);

    private Vector2 Screen(float x, float y) => run.Screen(new Vector2(x, y));

    [Fact]
    public void Left_alone_for_half_a_minute_nobody_moves_and_the_prompt_stays()
    {
        var start = CharacterPositions();
        run.Frames(30 * 60);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
        Assert.True(Hold.IsHolding);
        Assert.True(Prompt.ActiveInHierarchy);
        // Compares exact positions in order, so even a slight drift of one character during the
        // 1800 frames would fail.
        Assert.Equal(start, CharacterPositions());
        Assert.Equal(5, run.Runtime.FindAll<CharacterSphere>().Count);
    }

    [Fact]
    public void Pressing_go_lets_the_characters_roll_and_hides_the_prompt()
    {
        var start = CharacterPositions();
        // Aims at the centre of the button's rectangle on screen, so the click goes through the
        // real UI and does not depend on the layout.
        var go = Prompt.Transform.Find("GoButton")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Click(go);
        Assert.True(Hold.IsReleased);
        Assert.False(Prompt.ActiveInHierarchy);
        run.Frames(60);
        Assert.NotEqual(start, CharacterPositions());
    }

    [Fact]
    public void Finished_walls_release_nobody_until_go()
    {
        run.Drag(12, new Vector2(-2.5f, -1f), new Vector2(1.1f, -2.8f));
        run.Release();
        run.Drag(8, new Vector2(2.5f, -1f), new Vector2(1.5f, -2.5f));
        run.Release();
        run.Frames(10 * 60);

        Assert.Equal(2, run.Runtime.FindAll<Wall>().Count);
        Assert.True(Hold.IsHolding);
        Assert.True(Prompt.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_press_go(Key key)
    {
        var start = CharacterPositions();
        // The key press is only queued on the input source; the following frame is what lets the
        // level act on it.
        pointer.Press(key);
        run.Frames(1);
        Assert.True(Hold.IsReleased);
        Assert.False(Prompt.ActiveInHierarchy);
        run.Frames(60);
        Assert.NotEqual(start, CharacterPositions());
    }

    [Fact]
    public void Keys_do_not_press_go_while_the_level_is_paused()
    {
        pointer.Press(Key.Escape);
        // Escape gets a frame of its own so the pause is in force before Space arrives.
        run.Frames(1);
        pointer.Press(Key.Space);
        run.Frames(1);
        Assert.True(Hold.IsHolding);
    }

    [Fact]
    public void A_tap_that_makes_no_wall_keeps_holding()
    {
        // Press and release happen at one point with no drag between, which leaves no wall.
        Click(Screen(0f, -2f));
        Assert.Empty(run.Runtime.FindAll<Wall>());
        Assert.True(Hold.IsHolding);
    }

    [Fact]
    public void A_level_that_opts_out_of_holding_is_released_in_its_first_frame()
    {
        // A second run beside the one from the constructor, with its own runtime; the checks below
        // read only the fixture.
        using var fixture = new LevelRun("Fixture_Win");
        fixture.Frames(1);
        var hold = fixture.Runtime.FindFirst<LevelStartHold>()!;
        Assert.False(hold.holdCharacters);
        Assert.True(hold.IsReleased);
        // ActiveSelf looks at the prompt's own switch, so a hidden parent would not be enough to
        // pass.
        Assert.False(fixture.Runtime.ActiveScene.Find("Level/Canvas/StartPrompt")!.ActiveSelf);
    }
}
