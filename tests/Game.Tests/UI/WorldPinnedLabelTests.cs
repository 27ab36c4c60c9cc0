/*
 * Compares two separate ways to a screen position: the camera's projection of a world point and
 * the laid-out rectangle of the label pinned to it. The first test builds a bare world with a
 * camera and a canvas, lets Pin attach one kind of label, and runs frames before it measures. The
 * second plays a fixture level and checks the labels' texts and that scoring brings up a pop-up.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Level;
using UI;

namespace Game.Tests.UI;

/// <summary>Labels pinned to world points land over those points, also on a canvas kept to a centred 9:16 area.</summary>
public sealed class WorldPinnedLabelTests
{
    /// <summary>
    /// The columns are label kind, screen width, screen height and the canvas's fitAspect. 0.5625
    /// is 9 / 16: it fills a 540 by 960 screen exactly, but on 1600 by 900 it leaves a centred
    /// strip 506.25 wide, where an offset that ignores the side margins shows up.
    /// </summary>
    public static TheoryData<string, int, int, float> Cases => new()
    {
        { "slot label", 540, 960, 0.5625f },
        { "slot label", 1600, 900, 0.5625f },
        { "score pop-up", 1600, 900, 0.5625f },
        { "cannon count", 1600, 900, 0.5625f },
        { "cannon count", 1280, 720, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pinned_label_is_drawn_over_its_world_point(string kind, int width, int height, float fitAspect)
    {
        var world = new TestWorld();
        world.Runtime.Screen.Width = width;
        world.Runtime.Screen.Height = height;
        var cameraObj = world.Runtime.CreateObject("Camera");
        cameraObj.Tag = Engine.Rendering.Camera.MainCameraTag;
        cameraObj.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObj.AddComponent<Engine.Rendering.Camera>();
        var canvasObj = world.Runtime.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>().fitAspect = fitAspect;
        // Off centre on both axes, so a label left in the middle of the canvas or mirrored would
        // miss it.
        var point = new Vector3(0.8f, -1.5f, 0f);
        var anchor = world.Runtime.CreateObject("Anchor");
        anchor.Transform.Position = point;
        world.Frames(1);

        var label = Pin(world, kind, canvasObj.Transform, anchor.Transform, point);
        world.Frames(2);

        var expected = camera.WorldToScreenPoint(point);
        var centre = label.ScreenRect.Center;
        Assert.Equal(expected.X, centre.X, 1f);
        // A pop-up rises from its point while the frames run, so it may be up to 200 above it. The
        // other kinds get 1 each way, and no kind gets extra room sideways.
        var lift = kind == "score pop-up" ? 200f : 1f;
        Assert.InRange(centre.Y, expected.Y - 1f, expected.Y + lift);
    }

    private static RectTransform Pin(TestWorld world, string kind, Transform canvas, Transform anchor, Vector3 point)
    {
        // As in the level template: the label holder fills the canvas.
        var layer = world.Runtime.CreateObject("Layer", canvas);
        layer.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Slot labels and pop-ups are made by their own components, while the count is built here
        // by hand with a WorldAnchor. Any unknown kind also takes the default branch, so a
        // misspelt case would test the count.
        switch (kind)
        {
            case "slot label":
                var labels = layer.AddComponent<WorldLabels>();
                return labels.Track(anchor, "x3", Color.White).GetComponent<RectTransform>()!;
            case "score pop-up":
                var popups = layer.AddComponent<ScorePopups>();
                popups.Add(point, 10f);
                return popups.GetComponentsInChildren<Text>()[0].GetComponent<RectTransform>()!;
            default:
                var count = world.Runtime.CreateObject("Count", layer.Transform);
                var rect = count.AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(100f, 50f);
                count.AddComponent<WorldAnchor>().target = anchor;
                return rect;
        }
    }

    [Fact]
    public void In_a_level_the_slots_show_their_worth_and_points_rise_where_they_are_scored()
    {
        // The board raises these through the level's score manager; the HUD's labels and pop-ups listen.
        using var run = new LevelRun("Fixture_Win");
        Assert.NotEqual(-1, run.RunUntil(LevelPhase.Pachingo, 900));
        var shown = run.Runtime.FindFirst<WorldLabels>()!.GetComponentsInChildren<Text>().Select(t => t.text).Order().ToList();
        // Both lists are sorted as text, so the order of the scene does not matter but duplicates
        // do: two goals worth the same need two labels. Goals without a label anchor are left out.
        var worth = run.Runtime.FindAll<GoalPachingo>().Where(s => s.factorLabelAnchor != null).Select(s => "x" + s.scoreFactor).Order().ToList();
        // Two empty lists would be equal, so at least one labelled goal is required.
        Assert.NotEmpty(worth);
        Assert.Equal(worth, shown);

        var popups = run.Runtime.FindFirst<ScorePopups>()!;
        var score = run.Runtime.FindFirst<LevelScoreManager>()!;
        // Waits up to 1200 frames for the first points and looks for the pop-up as soon as they
        // are there.
        Assert.NotEqual(-1, run.Runner.RunUntil(() => score.LevelScore > 0f, 20 * 60));
        Assert.True(popups.ActiveCount > 0);
    }
}
