/*
 * Plays levels through LevelRun to check that a hurried or slowed board hands the clock its chosen
 * speed back, and that a retry from the lose card is a complete, winnable level. The tests wait
 * for a phase or condition with a frame limit, where a result of -1 means it was not reached in
 * time. They then step a few more frames before asserting, because input and speed changes take
 * effect as frames run.
 */
using Backend;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Level;

namespace Game.Tests.Level;

/// <summary>The board the player can hurry, and a restart from the lose card that keeps the level's catalogue entry.</summary>
public sealed class BoardAndRestartTests
{
    [Fact]
    public void Holding_the_pointer_or_space_on_the_board_runs_it_at_three_times_and_letting_go_gives_the_speed_back()
    {
        using var run = new LevelRun("Fixture_Win");
        var hand = run.UsePointer();
        // A chosen speed of 2 differs from the default of 1, so giving the speed back can be told
        // apart from resetting it.
        run.Runtime.Clock.TimeScale = 2f;
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 900));
        var beat = run.Runtime.FindFirst<WinBeat>()!;
        // The win beat changes the time scale itself, so the test waits for it to settle, for at
        // most 300 frames, before measuring the hurry.
        Assert.NotEqual(-1, run.Runner.RunUntil(() => beat.HasSettled, 5 * 60));
        run.Frames(1);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Hud/BoardHint")!.ActiveSelf);
        run.Frames(100);
        Assert.True(run.Runtime.ActiveScene.Find("Level/Hud/BoardHint")!.ActiveSelf);

        hand.PointerDown = true;
        run.Frames(2);
        // Hurrying sets the scale to 3 outright; multiplying the chosen 2 would give 6.
        Assert.Equal(3f, run.Runtime.Clock.TimeScale);
        hand.PointerDown = false;
        run.Frames(2);
        Assert.Equal(2f, run.Runtime.Clock.TimeScale);

        // A speed chosen while hurrying stays chosen when the hand lets go.
        hand.PointerDown = true;
        run.Frames(2);
        run.Runtime.FindFirst<LevelTimeManager>()!.SetSpeed(LevelTimeManager.Speed.slow);
        run.Frames(1);
        hand.PointerDown = false;
        run.Frames(2);
        // The speed to return to is the one chosen last, 0.5, and not the 2 that was in force when
        // the press began.
        Assert.Equal(0.5f, run.Runtime.Clock.TimeScale);
        run.Runtime.FindFirst<LevelTimeManager>()!.SetSpeed(LevelTimeManager.Speed.fast);

        hand.Hold(Key.Space, true);
        run.Frames(2);
        Assert.Equal(3f, run.Runtime.Clock.TimeScale);
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 1200));
        run.Frames(2);
        // The board is over: the speed goes back though Space is still held.
        Assert.Equal(2f, run.Runtime.Clock.TimeScale);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Hud/BoardHint")!.ActiveSelf);
    }

    [Fact]
    public void Try_again_on_the_lose_card_reloads_the_level_with_its_entry_and_the_won_retry_is_recorded_once()
    {
        using var run = new LevelRun("Level_01");
        run.UsePointer();
        // Starting with no wall drawn loses this level, which is what brings up the lose card.
        run.Runtime.FindFirst<LevelStartHold>()!.Release();
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 900));
        run.Frames(90);
        var tryAgain = run.Runtime.ActiveScene.Find("Level/Canvas/LosePanel/Button")!;
        Assert.True(tryAgain.ActiveInHierarchy);
        // Kept to compare by reference, since run.Level gives the new level once the scene has
        // reloaded.
        var firstLevel = run.Level;
        run.Click(tryAgain.GetComponent<RectTransform>()!.ScreenRect.Center, framesAfter: 30);
        Assert.NotSame(firstLevel, run.Level);
        Assert.Equal(LevelPhase.Game, run.Level.LevelPhase);

        var solution = Path.Combine(Drawfall.Hosting.GameBoot.DefaultContentRoot(), "solutions", "Level_01.json");
        Assert.True(PointerScript.TryParse(File.ReadAllText(solution), out var events, out var error), error);
        // The script's times are from the start of the run; the retry starts later.
        var offset = run.Runtime.Clock.UnscaledTime;
        // Each event keeps its distance from the start of the script: with the clock at 20
        // seconds, an event at 1.5 plays at 21.5.
        InputSystem.Of(run.Runtime).Source = new ScriptedInputSource([.. events.Select(e => e with { Time = e.Time + offset })]);
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 3000));
        Assert.True(run.Level.IsVictory);
        run.Frames(180);

        Assert.DoesNotContain(run.Log.Messages(LogLevel.Error), m => m.Contains("not injected", StringComparison.Ordinal));
        var sent = File.ReadAllLines(Path.Combine(run.DataDir, AnalyticsOutbox.FileName));
        // The outbox covers the whole run, so one line means the lost attempt wrote no completion
        // and the win wrote just one.
        Assert.Single(sent, line => line.Contains("\"LevelCompleted\"", StringComparison.Ordinal));
        Assert.Single(run.Log.Messages(LogLevel.Information), m => m.StartsWith("Level Failed event", StringComparison.Ordinal));
    }

    /// <summary>
    /// The false case leaves during the win beat's slow motion, the true case while the pointer
    /// holds the board at the hurried speed. No speed is chosen in either, so the expected one is
    /// the default of 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_level_in_its_slow_motion_or_while_hurrying_the_board_gives_the_chosen_speed_back(bool hurrying)
    {
        using var run = new LevelRun("Fixture_Win");
        var hand = run.UsePointer();
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 900));
        if (hurrying)
        {
            var beat = run.Runtime.FindFirst<WinBeat>()!;
            Assert.NotEqual(-1, run.Runner.RunUntil(() => beat.HasSettled, 5 * 60));
            hand.PointerDown = true;
            run.Frames(2);
        }

        // Without a changed speed at this point, the final assertion would pass without proving
        // anything.
        Assert.NotEqual(1f, run.Runtime.Clock.TimeScale);
        run.Runtime.FindFirst<global::UI.PauseMenu>()!.Pause();
        run.Frames(1);
        Assert.True(run.Runtime.LoadSceneNow("Fixture_Win"));
        // The pointer is still down while the scene loads, so the release happens in the new
        // level, which must not bring an old speed back.
        hand.PointerDown = false;
        run.Frames(2);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }
}
