/*
 * Covers what a level shows while it is played: the score label, the goal's character counter, the
 * timer bar and the score pop-ups. Build puts a goal trigger and a small hud on a board rig and
 * returns the parts in a Hud record. The tests then drop a character or add score through the rig,
 * advance time, and read the labels and the bar's fill. The pop-up test needs no board and builds
 * its own world with a canvas and a main camera.
 */
using System.Numerics;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Pachinko;
using Level;
using UI;

namespace Game.Tests.UI;

public sealed class LevelHudTests
{
    /// <summary>
    /// Seven significant digits are kept, so 1234567.8 rounds to 1234568, while 12.7 keeps its
    /// fraction and 150 gains no trailing zeros.
    /// </summary>
    [Theory]
    [InlineData(150f, "150")]
    [InlineData(12.5f, "12.5")]
    [InlineData(12.7f, "12.7")]
    [InlineData(0f, "0")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(9500f, "9500")]
    public void The_score_shows_in_the_floats_general_form_with_at_most_seven_digits(float score, string shown) =>
        Assert.Equal(shown, LevelCanvasManager.FormatScore(score));

    private sealed record Hud(BoardRig Rig, Goal Goal, Text Counter, GoalTimerBar Bar, Image Fill, Text Score);

    private static Hud Build()
    {
        // Filled in by the callback below, which runs inside BoardRig.Create; that is why they
        // start as null and are asserted non-null on return.
        Goal? goal = null;
        Text? counter = null;
        GoalTimerBar? bar = null;
        Image? fill = null;
        Text? score = null;
        var rig = BoardRig.Create((scene, parent) =>
        {
            var goalObj = scene.CreateObject("Goal", parent);
            // The box is 0.5 high and centred at y = -2, so its top lies at -1.75, below the y =
            // -1 where the tests release characters.
            goalObj.Transform.Position = new Vector3(0, -2, 0);
            var volume = goalObj.AddComponent<BoxCollider>();
            volume.Size = new Vector3(3, 0.5f, 1);
            volume.IsTrigger = true;
            goal = goalObj.AddComponent<Goal>();
            // Two are needed, so the single character the tests drop leaves the counter at 1/2.
            goal.targetCharacterCount = 2;
            goal.winDelay = 4f;

            var canvas = scene.CreateObject("Hud", parent);
            canvas.AddComponent<Canvas>();
            var manager = canvas.AddComponent<LevelCanvasManager>();
            var scoreObj = scene.CreateObject("Score", canvas.Transform);
            score = scoreObj.AddComponent<Text>();
            // A placeholder that the label test must see replaced by "0" before any score is
            // added.
            score.text = "not yet";
            manager.scoreText = score;

            var counterObj = scene.CreateObject("Counter", canvas.Transform);
            counter = counterObj.AddComponent<Text>();
            // Starts disabled so the test can see the first arrival enable it; the text is still
            // rewritten meanwhile.
            counter.Enabled = false;
            counterObj.AddComponent<GoalCharacterCounterText>().goal = goal;

            var barObj = scene.CreateObject("Bar", canvas.Transform);
            fill = scene.CreateObject("Fill", barObj.Transform).AddComponent<Image>();
            // An odd starting fill, so reading 1 later proves that the bar set it itself.
            fill.fillAmount = 0.3f;
            bar = barObj.AddComponent<GoalTimerBar>();
            bar.goal = goal;
            bar.barFill = fill;
        }, withManager: false);
        return new Hud(rig, goal!, counter!, bar!, fill!, score!);
    }

    [Fact]
    public void The_goal_counter_rewrites_every_frame_and_is_enabled_when_the_first_character_arrives()
    {
        var hud = Build();
        hud.Rig.Frames(2);
        Assert.Equal("0/2", hud.Counter.text);
        Assert.False(hud.Counter.Enabled);
        hud.Rig.Character(new Vector3(0, -1, 0));
        // Half a second gives the character time to fall into the trigger.
        hud.Rig.Seconds(0.5f);
        Assert.Equal(1, hud.Goal.CharacterCounter);
        Assert.True(hud.Counter.Enabled);
        Assert.Equal("1/2", hud.Counter.text);
    }

    [Fact]
    public void The_timer_bar_hides_until_the_first_arrival_then_empties_over_the_win_delay()
    {
        var hud = Build();
        hud.Rig.Frames(2);
        Assert.False(hud.Bar.GameObject.ActiveSelf);
        Assert.Equal(1f, hud.Fill.fillAmount);
        hud.Rig.Character(new Vector3(0, -1, 0));
        hud.Rig.Seconds(0.4f);
        Assert.True(hud.Bar.GameObject.ActiveSelf);
        // Some 2.4 s after the drop, less the fall time. With a 4 s delay an immediate arrival
        // would leave 1 - 2.4 / 4 = 0.4, and a slower fall leaves a little more, hence the range
        // below.
        hud.Rig.Seconds(2f);
        Assert.Equal(1f - hud.Goal.WinTimerPercentage, hud.Fill.fillAmount, 3);
        Assert.InRange(hud.Fill.fillAmount, 0.35f, 0.55f);
        // Brings the total to 5.4 s, beyond the 4 s delay, where the fill must stop at exactly 0.
        hud.Rig.Seconds(3f);
        Assert.Equal(0f, hud.Fill.fillAmount);
    }

    [Fact]
    public void The_score_label_starts_at_zero_and_follows_the_running_total()
    {
        var hud = Build();
        hud.Rig.Frames(1);
        Assert.Equal("0", hud.Score.text);
        // Two additions show that the label follows the sum, 150 + 0.5, and not the last amount.
        hud.Rig.Score.SumScore(150f);
        hud.Rig.Score.SumScore(0.5f);
        Assert.Equal("150.5", hud.Score.text);
    }

    [Fact]
    public void Score_pop_ups_join_points_at_one_spot_and_fade_out()
    {
        var world = new TestWorld();
        var canvas = world.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var camera = world.Runtime.CreateObject("Camera");
        // Pop-ups are placed from world positions, so the world gets a tagged main camera, ten
        // units back from the origin.
        camera.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Engine.Rendering.Camera>();
        var popups = world.Runtime.CreateObject("Popups", canvas.Transform).AddComponent<ScorePopups>();
        world.Frames(1);
        // Two awards of 10 at the same spot merge into one "+20"; the 300 at another spot gets its
        // own pop-up, so three calls leave two active.
        popups.Add(Vector3.Zero, 10f);
        popups.Add(Vector3.Zero, 10f);
        popups.Add(Vector3.One, 300f);
        Assert.Equal(2, popups.ActiveCount);
        Assert.Contains(popups.GetComponentsInChildren<Text>(), t => t.text == "+20");
        Assert.Contains(popups.GetComponentsInChildren<Text>(), t => t.text == "+300");
        world.Seconds(1f);
        Assert.Equal(0, popups.ActiveCount);
    }
}
