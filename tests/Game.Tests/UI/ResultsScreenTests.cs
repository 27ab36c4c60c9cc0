/*
 * Checks the results screen on a small board built in code, without playing a level. Build sets up
 * the canvas, goal, characters and catalogue, brings characters to the goal, declares the win,
 * adds the score and then shows the screen. The tests read the labels, stars, saved progress and
 * wallet from the returned Screen, and press buttons through Release. Release calls the button's
 * handler directly, so a press can reach even a disabled or hidden button, which the reward tests
 * rely on.
 */
using System.Reflection;
using Characters;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Pachinko;
using Level;
using Progression;
using UI;

namespace Game.Tests.UI;

public sealed class ResultsScreenTests
{
    /// <summary>A press released on the button, as the event system reports it.</summary>
    internal static void Release(ActionButton button)
    {
        // The event data has no public constructor, so it is made by reflection with the button's
        // own event system as its argument. A change to that constructor's parameters would fail
        // here at run time, not at compile time.
        var data = (PointerEventData)Activator.CreateInstance(typeof(PointerEventData), BindingFlags.Instance | BindingFlags.NonPublic, null, [EventSystem.Of(button.Runtime)], null)!;
        button.OnPointerUp(data);
    }

    /// <summary>
    /// Keeps what Build made together, so that a test can drive the rig and inspect the same
    /// buttons, labels and catalogue entries.
    /// </summary>
    private sealed record Screen(BoardRig Rig, WinCanvasManager Results, ActionButton Rewarded, ActionButton Normal, GameObject NextLevel, Text Score, Text RewardedText, Text NormalText, LevelData[] Levels);

    /// <summary>
    /// The results screen of the level at <paramref name="position"/> in a catalogue of three, shown after scoring
    /// <paramref name="score"/> with <paramref name="saved"/> of three characters in the goal (the goal needs one;
    /// nothing to draw, so saving all three earns three stars). <paramref name="bestStars"/> were earned before.
    /// </summary>
    private static Screen Build(int position, float score, int saved = 3, int bestStars = 0)
    {
        var levels = new[] { new LevelData { LevelID = "L1", SceneName = "Other" }, new LevelData { LevelID = "L2", SceneName = "Other2" }, new LevelData { LevelID = "L3", SceneName = "Other3" } };
        // The entry at the chosen position takes the scene name Board, the name of the rig's
        // active scene, so it is the entry that stands for the level being played. The other two
        // name different scenes and so cannot match.
        levels[position] = new LevelData { LevelID = "L" + (position + 1), SceneName = "Board" };
        WinCanvasManager? results = null;
        ActionButton? rewarded = null;
        ActionButton? normal = null;
        GameObject? nextLevel = null;
        Text? scoreText = null;
        Text? rewardedText = null;
        Text? normalText = null;
        var arrivals = new List<SphereCollider>();
        var rig = BoardRig.Create((scene, _) =>
        {
            var canvas = scene.CreateObject("WinCanvas");
            // The canvas stays inactive while it is put together, so the results component does
            // not start before its buttons and labels are assigned, nor before the win and score
            // exist. It is switched on near the end of Build.
            canvas.SetActive(false);
            canvas.AddComponent<Canvas>();
            Text Label(string name) => scene.CreateObject(name, canvas.Transform).AddComponent<Text>();
            results = canvas.AddComponent<WinCanvasManager>();
            rewarded = scene.CreateObject("Rewarded", canvas.Transform).AddComponent<ActionButton>();
            normal = scene.CreateObject("Normal", canvas.Transform).AddComponent<ActionButton>();
            nextLevel = scene.CreateObject("NextLevel", canvas.Transform);
            nextLevel.SetActive(false);
            scoreText = Label("Score");
            rewardedText = Label("RewardedText");
            normalText = Label("NormalText");
            results.rewardedButton = rewarded;
            results.nextButton = normal;
            results.nextLevelButton = nextLevel;
            results.scoreText = scoreText;
            results.rewardedButtonText = rewardedText;
            results.notRewardedButtonText = normalText;
            var goal = scene.CreateObject("Goal").AddComponent<Goal>();
            goal.targetCharacterCount = 1;
            for (var i = 0; i < 3; i++)
            {
                var character = scene.CreateObject("Character" + i);
                arrivals.Add(character.AddComponent<SphereCollider>());
                character.AddComponent<CharacterSphere>();
            }

            scene.CreateObject("Stars").AddComponent<LevelStars>();
        }, withManager: false, catalogue: new LevelsData(levels));
        rig.Frames(1);
        // Earlier stars must be recorded before the win, since the screen compares the new result
        // with them to decide whether to offer the multiplied reward.
        if (bestStars > 0)
            rig.Progress.ProcessLevelStars(levels[position].LevelID, bestStars);
        var theGoal = rig.World.Runtime.FindFirst<Goal>()!;
        // Calls the goal's trigger handler with the first colliders instead of waiting for physics
        // to move the characters. With saved = 2, the third character never arrives and counts as
        // lost.
        foreach (var arrival in arrivals.Take(saved))
            theGoal.OnTriggerEnter(arrival);
        rig.Frames(1);
        // Win and score come before the canvas is activated, because the screen picks up both when
        // it is shown; the frame after lets it do so.
        rig.Level.PachingoWin();
        rig.Score.SumScore(score);
        results!.GameObject.SetActive(true);
        rig.Frames(1);
        return new Screen(rig, results, rewarded!, normal!, nextLevel!, scoreText!, rewardedText!, normalText!, levels);
    }

    [Fact]
    public void The_screen_shows_the_score_and_rewards_and_records_the_score_without_its_fraction()
    {
        // The score 12.7 is shown in full but recorded as 12: the fraction is dropped, not rounded
        // up to 13. The win also unlocks the second level, and the third stays locked.
        var screen = Build(0, 12.7f);
        Assert.Equal("12.7", screen.Score.text);
        Assert.Equal("Three stars! x3", screen.RewardedText.text);
        Assert.Equal("750", screen.NormalText.text);
        var record = screen.Levels[0].LevelProgressInfo!;
        Assert.True(record.IsLevelCleared);
        Assert.Equal(12, record.LevelHighScore);
        Assert.True(screen.Levels[1].LevelProgressInfo!.IsLevelUnlocked);
        Assert.False(screen.Levels[2].LevelProgressInfo!.IsLevelUnlocked);
    }

    [Fact]
    public void The_last_level_unlocks_nothing()
    {
        // Position 2 is the last of three, so there is no next entry. Asking for the next scene
        // must then leave Board active.
        var screen = Build(2, 300f);
        Assert.True(screen.Levels[2].LevelProgressInfo!.IsLevelCleared);
        Assert.False(screen.Levels[1].LevelProgressInfo!.IsLevelUnlocked);
        screen.Results.LoadNextScene();
        screen.Rig.Frames(1);
        Assert.Equal("Board", screen.Rig.World.Runtime.ActiveScene.Name);
    }

    public enum Presses
    {
        Normal,
        Rewarded,
        RewardedThenNormal,
        NormalThenRewarded,
        NormalTwice,
    }

    /// <summary>
    /// The plain reward is 750 and three stars multiply it by 3, giving 2250. Whichever button is
    /// pressed first decides the amount: rewarded then normal stays at 2250, normal then rewarded
    /// at 750.
    /// </summary>
    [Theory]
    [InlineData(Presses.Normal, 750)]
    [InlineData(Presses.Rewarded, 2250)]
    [InlineData(Presses.RewardedThenNormal, 2250)]
    [InlineData(Presses.NormalThenRewarded, 750)]
    [InlineData(Presses.NormalTwice, 750)]
    public void Presses_in_one_frame_pay_the_first_reward_once_then_the_screen_moves_on(Presses presses, int coins)
    {
        var screen = Build(0, 100f);
        // No frame runs between two releases, so the second press arrives before the screen can
        // update; the reward must already be marked as taken by the first.
        switch (presses)
        {
            case Presses.Normal: Release(screen.Normal); break;
            case Presses.Rewarded: Release(screen.Rewarded); break;
            case Presses.RewardedThenNormal: Release(screen.Rewarded); Release(screen.Normal); break;
            case Presses.NormalThenRewarded: Release(screen.Normal); Release(screen.Rewarded); break;
            case Presses.NormalTwice: Release(screen.Normal); Release(screen.Normal); break;
        }

        Assert.Equal(coins, screen.Rig.Wallet.Coins);
        Assert.False(screen.Rewarded.Interactable);
        Assert.False(screen.Normal.Interactable);
        // The swap to the next-level button is delayed: it has not happened after 0.9 s and has
        // after about 1.1 s in total, so it must fall between the two.
        screen.Rig.Seconds(0.9f);
        Assert.False(screen.NextLevel.ActiveSelf);
        screen.Rig.Seconds(0.2f);
        Assert.True(screen.NextLevel.ActiveSelf);
        Assert.False(screen.Normal.GameObject.ActiveSelf);
        Assert.False(screen.Rewarded.GameObject.ActiveSelf);

        // Later presses, even if a button were still reachable, pay nothing.
        Release(screen.Normal);
        Assert.Equal(coins, screen.Rig.Wallet.Coins);
    }

    [Fact]
    public void Without_a_ready_video_the_rewarded_press_does_nothing_and_the_offer_stays()
    {
        var screen = Build(0, 100f);
        // Set after Build, so the offer is already on screen when the video turns out to be
        // missing. The press must leave the reward untaken, so that the normal button still works.
        screen.Rig.Ads.IsRewardedVideoReady = false;
        Release(screen.Rewarded);
        Assert.Equal(0, screen.Rig.Wallet.Coins);
        Assert.True(screen.Normal.Interactable);
        Assert.False(screen.Results.RewardTaken);
    }

    [Theory]
    [InlineData(3, 0, true)]   // the first three-star run
    [InlineData(3, 3, false)]  // three stars again
    [InlineData(2, 0, false)]  // two stars: someone was lost
    public void The_multiplied_reward_is_offered_only_for_the_first_three_stars(int saved, int bestBefore, bool offered)
    {
        var screen = Build(0, 100f, saved, bestBefore);

        Assert.Equal(offered, screen.Results.OffersMultipliedReward);
        Assert.Equal(offered, screen.Rewarded.GameObject.ActiveSelf);
        // All three saved gives 3 stars; two of three gives 1 here, not 2.
        Assert.Equal(saved == 3 ? 3 : 1, screen.Results.EarnedStars);
        // The best result is kept: the higher of the earlier and the new stars, so 0 before and 1
        // now gives 1.
        Assert.Equal(Math.Max(bestBefore, screen.Results.EarnedStars), screen.Rig.Progress.GetLevelStars("L1"));

        // A press that reaches the hidden button anyway pays nothing; the normal reward always pays its 750.
        Release(screen.Rewarded);
        Assert.Equal(offered ? 2250 : 0, screen.Rig.Wallet.Coins);
        if (!offered)
        {
            Release(screen.Normal);
            Assert.Equal(750, screen.Rig.Wallet.Coins);
        }
    }
}
