/*
 * Runs two fixture levels that need no input to be decided, Fixture_Win and Fixture_Lose, and
 * checks phases, panels, clock speed and reloading. Each test owns its LevelRun and disposes it at
 * the end. Waits are bounded by a frame count, and -1 from them means the limit was hit. Panels
 * are checked some frames after the phase changes, because they appear with a delay.
 */
using Engine.Input;
using Engine.UI;
using Level;

namespace Game.Tests.Level;

public sealed class FixtureLevelTests
{
    [Fact]
    public void Fixture_win_reaches_the_pachinko_phase_and_plays_the_win_sequence()
    {
        using var run = new LevelRun("Fixture_Win");
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 900));
        // The banner waits for the win beat: a moment of slow motion, then the characters settle.
        var beat = run.Runtime.FindFirst<WinBeat>()!;
        run.Frames(1);
        Assert.True(beat.IsSlowMotion);
        Assert.True(run.Runtime.Clock.TimeScale < 0.5f);
        // The beat gets up to 300 frames to settle, and the normal speed must be back by the time
        // it reports that it has.
        Assert.NotEqual(-1, run.Runner.RunUntil(() => beat.HasSettled, 5 * 60));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        run.Frames(60);
        var panel = run.Runtime.ActiveScene.Find("Level/Canvas/WinPanel")!;
        Assert.True(panel.ActiveInHierarchy);
        // Being active is not enough: an alpha of 1 shows that the banner is fully visible after
        // the 60 frames.
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!.ActiveSelf);
        Assert.Equal(0, run.Runtime.ExceptionCount);
    }

    [Fact]
    public void Deaths_after_the_win_do_not_turn_it_into_a_loss()
    {
        using var run = new LevelRun("Fixture_Win");
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 900));
        // Kills all the characters once the win is decided, the strongest case for a loss to be
        // declared by mistake.
        foreach (var character in run.Runtime.FindAll<global::Characters.CharacterSphere>())
            character.ReceiveDamage();
        run.Frames(120);
        // The phase must hold for these 120 frames; a loss would have moved the level on to
        // Finish.
        Assert.Equal(LevelPhase.Pachingo, run.Level.LevelPhase);
        Assert.True(run.Level.IsWon);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!.ActiveSelf);

        // The emptied board still ends the level as a win, on the results screen.
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 600));
        Assert.True(run.Level.IsVictory);
        run.Frames(60);
        Assert.True(run.Runtime.ActiveScene.Find("Level/WinCanvas")!.ActiveInHierarchy);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!.ActiveSelf);
    }

    /// <summary>
    /// One position beyond each side, so a limit that works on the left only, or on the right only,
    /// fails a case.
    /// </summary>
    [Theory]
    [InlineData(-40f)]
    [InlineData(40f)]
    public void A_character_flung_off_the_sides_of_the_board_dies_instead_of_falling_for_ever(float x)
    {
        using var run = new LevelRun("Fixture_Win");
        run.Frames(5);
        var character = run.Runtime.FindAll<global::Characters.CharacterSphere>().First();
        var died = false;
        // Subscribed before the move, so a death in the very first frame after it is caught.
        character.OnCharacterDied += _ => died = true;
        // Z is kept, so the character leaves the board sideways only and not out of its depth as
        // well.
        character.Transform.Position = new System.Numerics.Vector3(x, 0f, character.Transform.Position.Z);

        run.Frames(180);

        Assert.True(died);
    }

    [Fact]
    public void Fixture_lose_ends_in_finish_without_victory_and_shows_the_lose_panel()
    {
        using var run = new LevelRun("Fixture_Lose");
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 900));
        // The card comes after a moment in which the level marks where the characters were lost.
        run.Frames(90);
        // Finish is reached by wins and losses alike, so the phase alone does not tell that this
        // level was lost.
        Assert.False(run.Level.IsVictory);
        var panel = run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel")!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/WinPanel")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Slow", 0.5f)]
    [InlineData("Fast", 2f)]
    [InlineData("Normal", 1f)]
    public void A_click_on_a_speed_button_sets_the_game_speed(string button, float scale)
    {
        using var run = new LevelRun("Fixture_Win");
        run.Frames(2);
        var centre = run.Runtime.ActiveScene.Find("Level/Canvas/SpeedBar/" + button)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = new ManualInputSource { Position = centre };
        InputSystem.Of(run.Runtime).Source = input;
        // 1.5 matches none of the three speeds, so even the Normal case passes only if the click
        // changes the scale.
        run.Runtime.Clock.TimeScale = 1.5f;
        input.PointerDown = true;
        // The press gets frames of its own before the release; the game would see no click if both
        // were set between two frames.
        run.Frames(2);
        input.PointerDown = false;
        run.Frames(1);
        Assert.Equal(scale, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Try_again_on_the_lose_panel_loads_the_level_afresh()
    {
        using var run = new LevelRun("Fixture_Lose");
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 900));
        // The card comes after a moment in which the level marks where the characters were lost.
        run.Frames(90);
        // Held from before the click, because ActiveScene returns the new scene after the reload.
        var before = run.Runtime.ActiveScene;
        var centre = before.Find("Level/Canvas/LosePanel/Button")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = new ManualInputSource { Position = centre };
        InputSystem.Of(run.Runtime).Source = input;
        input.PointerDown = true;
        run.Frames(2);
        input.PointerDown = false;
        run.Frames(2);
        // A different object with the same name, checked next, means that the level was loaded
        // again and not just reset in place.
        Assert.NotSame(before, run.Runtime.ActiveScene);
        Assert.Equal("Fixture_Lose", run.Runtime.ActiveScene.Name);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);
        // The full set of five characters is back, though the lost attempt had used them up.
        Assert.Equal(5, run.Runtime.FindAll<global::Characters.CharacterSphere>().Count);
    }
}
