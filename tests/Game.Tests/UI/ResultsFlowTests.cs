/*
 * Plays shipped levels from start to results by feeding stored pointer strokes into a LevelRun,
 * then checks what the player sees and what is saved. One test follows the first level through its
 * win, the saved records, the reward and the move to the second level. The other watches which
 * parts of the second level's display are hidden as its phases change. RunUntil returns -1 when a
 * phase is not reached in the given frames, so each wait is asserted before anything that depends
 * on it.
 */
using Drawfall.Hosting;
using Economy;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Level;

namespace Game.Tests.UI;

/// <summary>The first level won with its stored stroke, through the board, to the results screen and its coins.</summary>
public sealed class ResultsFlowTests
{
    private static List<PointerEvent> Solution()
    {
        var path = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_01.json");
        Assert.True(PointerScript.TryParse(File.ReadAllText(path), out var events, out var error), error);
        return events;
    }

    /// <summary>
    /// Finds the button by its scene path and presses the centre of its on-screen rectangle. The
    /// new input source replaces the one in use, so any stored stroke stops feeding the game here;
    /// call this only once the stroke is done. Press and release each last two frames, so both
    /// states are seen by a frame update.
    /// </summary>
    private static void Click(LevelRun run, string path)
    {
        var centre = run.Runtime.ActiveScene.Find(path)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var input = new ManualInputSource { Position = centre };
        InputSystem.Of(run.Runtime).Source = input;
        input.PointerDown = true;
        run.Frames(2);
        input.PointerDown = false;
        run.Frames(2);
    }

    [Fact]
    public void A_won_first_level_records_its_result_unlocks_the_next_and_pays_one_reward()
    {
        // The fixed seed goes with the stored stroke, so that the run does not depend on a varying
        // seed.
        using var run = new LevelRun("Level_01", seed: 0, script: Solution());
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 3000));
        Assert.True(run.Level.IsVictory);
        run.Frames(90);
        Assert.True(run.Runtime.ActiveScene.Find("Level/WinCanvas")!.ActiveInHierarchy);

        // The saved high score is a whole number, so the fraction is cut before comparing. The
        // label is later compared with the same whole number, which holds only while this run's
        // score has no fraction to show.
        var score = (int)run.Runtime.FindFirst<LevelScoreManager>()!.LevelScore;
        Assert.True(score > 0);
        var store = run.Boot.Store!;
        Assert.Equal($"{{\"isLevelUnlocked\":true,\"isLevelCleared\":true,\"levelHighScore\":{score}}}", store.GetString("SaveData_Level_01", ""));
        Assert.Contains("\"isLevelUnlocked\":true", store.GetString("SaveData_Level_02", ""), StringComparison.Ordinal);
        Assert.True(run.Runtime.ActiveScene.Find("Level/WinCanvas/Panel/NewBest")!.ActiveSelf);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Runtime.ActiveScene.Find("Level/WinCanvas/Panel/Score")!.GetComponent<Text>()!.text);

        var wallet = run.Runtime.ProjectContainer.TryResolve<PlayerWallet>()!;
        // The plain reward is taken first and pays 750. The press on the multiplied one straight
        // after must add nothing, so both the wallet and the stored coins stay at 750.
        Click(run, "Level/WinCanvas/Panel/NextButton");
        Click(run, "Level/WinCanvas/Panel/RewardedButton");
        Assert.Equal(750, wallet.Coins);
        Assert.Equal(750, store.GetInt("Coins", 0));

        // The counter counts up to the new balance; then next level, home and restart take the reward buttons' place.
        run.Frames(100);
        Assert.Equal("750", run.Runtime.ActiveScene.Find("Level/WinCanvas/Coins/Value")!.GetComponent<Text>()!.text);
        Assert.True(run.Runtime.ActiveScene.Find("Level/WinCanvas/Panel/NextLevelButton")!.ActiveSelf);
        Assert.False(run.Runtime.ActiveScene.Find("Level/WinCanvas/Panel/NextButton")!.ActiveSelf);

        Click(run, "Level/WinCanvas/Panel/NextLevelButton");
        run.Frames(30);
        Assert.Equal("Level_02", run.Runtime.ActiveScene.Name);
        // The wallet was resolved from the project container before the scene changed, so this
        // also shows that the balance outlives the level.
        Assert.Equal(750, wallet.Coins);
    }

    [Fact]
    public void The_level_tip_and_the_play_hud_step_aside_for_the_board_and_the_results()
    {
        var path = Path.Combine(GameBoot.DefaultContentRoot(), "solutions", "Level_02.json");
        Assert.True(PointerScript.TryParse(File.ReadAllText(path), out var events, out var error), error);
        using var run = new LevelRun("Level_02", seed: 0, script: events);
        var tip = run.Runtime.ActiveScene.Find("Hint")!;
        Assert.True(tip.ActiveInHierarchy);

        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 3000));
        run.Frames(2);
        Assert.False(tip.ActiveInHierarchy);

        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Finish, 3000));
        run.Frames(90);
        Assert.True(run.Runtime.ActiveScene.Find("Level/WinCanvas")!.ActiveInHierarchy);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/SpeedBar")!.ActiveInHierarchy);
        Assert.False(run.Runtime.ActiveScene.Find("Level/Hud/ScorePanel")!.ActiveInHierarchy);
        // ActiveSelf rather than ActiveInHierarchy: the button itself must be switched off, not
        // merely hidden by an inactive parent.
        Assert.False(run.Runtime.ActiveScene.Find("Level/Canvas/WinPanel/Button")!.ActiveSelf);
    }
}
