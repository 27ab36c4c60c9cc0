/*
 * Drives the game by keyboard, wheel and window focus, and checks what pauses, closes, pages or
 * starts in response. A test boots a scene with MenuRun, swaps in a hand-driven source through
 * Keys, and then presses one key per frame. Some tests write save records before the boot, because
 * the page the menu opens on follows from the stored progress. Panels and scene changes that
 * aren't under test are triggered by direct calls.
 */
using Engine.Input;
using Engine.Persistence;
using Engine.Scenes;
using UI;

namespace Game.Tests.UI;

public sealed class KeyboardHabitTests
{
    /// <summary>
    /// Replaces the input source of this run, so only keys pressed on the returned object reach the
    /// game.
    /// </summary>
    private static ManualInputSource Keys(MenuRun run)
    {
        var keys = new ManualInputSource();
        InputSystem.Of(run.Runtime).Source = keys;
        return keys;
    }

    /// <summary>
    /// The frame after the press is what lets the game react, so callers can assert right away.
    /// </summary>
    private static void Press(MenuRun run, ManualInputSource keys, Key key)
    {
        keys.Press(key);
        run.Frames(1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Esc_in_a_level_pauses_game_time_and_again_gives_back_the_speed_it_had(float speed)
    {
        using var run = new MenuRun("Level_01");
        var keys = Keys(run);
        run.Frames(5);
        // Set before pausing. The speeds 2 and 0.5 show that resuming restores the earlier value:
        // a plain reset to 1 would pass only the first case.
        run.Runtime.Clock.TimeScale = speed;

        Press(run, keys, Key.Escape);
        var pause = run.Find<PauseMenu>();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        // Frames keep running during the pause while the game clock stands still, so the two
        // readings must be exactly equal.
        var frozenAt = run.Runtime.Clock.Time;
        run.Frames(30);
        Assert.Equal(frozenAt, run.Runtime.Clock.Time);
        Assert.True(pause.pausePanel!.IsOpen);

        Press(run, keys, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(pause.pausePanel.IsOpen);
        Assert.Equal(speed, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_level()
    {
        using var run = new MenuRun("Level_01");
        run.Frames(5);
        run.Runtime.Screen.HasFocus = false;
        run.Frames(1);
        Assert.True(run.Find<PauseMenu>().IsPaused);
        // Getting the focus back doesn't resume the level; the pause lasts until the player ends
        // it.
        run.Runtime.Screen.HasFocus = true;
        run.Frames(10);
        Assert.True(run.Find<PauseMenu>().IsPaused);
    }

    [Fact]
    public void Leaving_a_paused_level_for_the_menu_gives_the_time_back()
    {
        using var run = new MenuRun("Level_01");
        var keys = Keys(run);
        run.Frames(5);
        Press(run, keys, Key.Escape);
        // Called while the time scale is 0, so the way to the menu has to work with game time
        // stopped.
        run.Find<PauseMenu>().GoToMainMenu();
        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 5));
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Esc_in_the_menu_closes_the_open_panel_then_asks_before_quitting()
    {
        using var run = new MenuRun("MainScreen_Scene");
        var keys = Keys(run);
        run.Frames(3);
        var screen = run.Find<MenuScreen>();
        var settings = screen.panels.Single(p => p.GameObject.Name == "SettingsPanel");
        settings.Open();
        run.Frames(1);

        Press(run, keys, Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.False(screen.quitPanel!.IsOpen);

        Press(run, keys, Key.Escape);
        Assert.True(screen.quitPanel.IsOpen);
        Assert.False(run.Runtime.QuitRequested);

        // Enter presses the question's default answer: stay.
        Press(run, keys, Key.Enter);
        Assert.False(screen.quitPanel.IsOpen);
        Assert.False(run.Runtime.QuitRequested);

        // The question was closed by Enter, so Esc opens it again before the quit is confirmed by
        // a direct call.
        Press(run, keys, Key.Escape);
        screen.Quit();
        Assert.True(run.Runtime.QuitRequested);
    }

    [Fact]
    public void Arrow_keys_and_the_wheel_turn_pages_only_while_no_panel_is_open()
    {
        using var run = new MenuRun("MainScreen_Scene");
        var keys = Keys(run);
        run.Frames(3);
        var swiper = run.Find<PageSwiper>();
        // Fixed at three so the steps don't depend on the catalogue: right goes from 1 to 2, the
        // wheel to 3, left back to 2.
        swiper.TotalPages = 3;

        Press(run, keys, Key.Right);
        Assert.Equal(2, swiper.CurrentPage);
        keys.Wheel = -1f;
        run.Frames(1);
        Assert.Equal(3, swiper.CurrentPage);
        Press(run, keys, Key.Left);
        Assert.Equal(2, swiper.CurrentPage);

        run.Find<MenuScreen>().panels.Single(p => p.GameObject.Name == "SettingsPanel").Open();
        // Page 3 still exists, so staying on 2 is due to the open panel and not to the last page
        // being reached.
        Press(run, keys, Key.Right);
        Assert.Equal(2, swiper.CurrentPage);
    }

    /// <summary>The catalogue's levels in play order (the campaign is not numbered in order).</summary>
    private static readonly IReadOnlyList<string> PlayOrder = new LevelLab.LevelAudit(Drawfall.Hosting.GameBoot.DefaultContentRoot()).CatalogueLevels();

    /// <summary>The first <paramref name="cleared"/> levels of the campaign cleared, and the next one unlocked.</summary>
    private static void ClearFirst(SettingsStore store, int cleared)
    {
        // Runs one past the cleared count to write the unlocked level as well. With 5 cleared,
        // entries 0 to 4 are cleared and entry 5 is only unlocked; with 0, just the first level is
        // unlocked. The count must stay below the number of levels, or the index runs out of
        // range.
        for (var i = 0; i <= cleared; i++)
        {
            var done = i < cleared ? "true" : "false";
            store.SetString($"{(global::Progression.ProgressManager.LEVEL_SAVE_KEY)}{PlayOrder[i]}", $"{{\"isLevelUnlocked\":true,\"isLevelCleared\":{done},\"levelHighScore\":0}}");
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(13, 2)]
    public void The_menu_opens_on_the_next_level_to_play_and_Enter_plays_it(int cleared, int page)
    {
        using var run = new MenuRun("MainScreen_Scene", before: store => ClearFirst(store, cleared));
        var keys = Keys(run);
        run.Frames(2);
        // The next level has index cleared in play order: index 5 lies on page 1, index 13 on page
        // 2.
        Assert.Equal(page, run.Find<LevelsPanel>().pageSwiper!.CurrentPage);

        Press(run, keys, Key.Enter);
        // An entry of PlayOrder serves both as the save key's ending and as the scene name to wait
        // for.
        Assert.NotEqual(-1, run.RunUntilScene(PlayOrder[cleared], 30));
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(12, 2)]
    public void Home_from_a_level_opens_the_menu_on_that_levels_page(int played, int page)
    {
        // The first 13 levels cleared: the next one (the 14th) is on page 2, wherever the player has just been.
        using var run = new MenuRun(PlayOrder[played], before: store => ClearFirst(store, 13));
        run.Frames(2);
        run.Runtime.ProjectContainer.Resolve<global::Progression.SceneLoader>().LoadMainMenu();
        Assert.NotEqual(-1, run.RunUntilScene("MainScreen_Scene", 30));
        run.Frames(2);
        Assert.Equal(page, run.Find<LevelsPanel>().pageSwiper!.CurrentPage);
    }
}
