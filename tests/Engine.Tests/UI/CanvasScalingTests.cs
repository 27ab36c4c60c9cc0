/*
 * Checks how a canvas turns the screen size into a scale factor and how its size, transform and
 * child rectangles follow from it. Each test builds its own UiWorld. The scale can be read at once
 * from the canvas, while the layout assertions come after world.Frames(), which has to run again
 * after a screen change.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// With a 1080 x 1920 reference, Shrink takes the smaller of the two ratios and Expand the
    /// larger: 1920 x 1080 gives 1.7778 and 0.5625. Match 0 uses width and 1 height. At 0.5, ratios
    /// 2 and 0.5 give 1, a geometric mean; an arithmetic one would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(CanvasMatchMode.Shrink, 0f, 540, 960, 0.5f)]
    [InlineData(CanvasMatchMode.Shrink, 0f, 1080, 1920, 1f)]
    [InlineData(CanvasMatchMode.Shrink, 0f, 1920, 1080, 0.5625f)]
    [InlineData(CanvasMatchMode.Shrink, 0f, 540, 1200, 0.5f)]
    [InlineData(CanvasMatchMode.Expand, 0f, 1920, 1080, 1.7777778f)]
    [InlineData(CanvasMatchMode.MatchWidthOrHeight, 0f, 540, 1200, 0.5f)]
    [InlineData(CanvasMatchMode.MatchWidthOrHeight, 1f, 540, 1200, 0.625f)]
    [InlineData(CanvasMatchMode.MatchWidthOrHeight, 0.5f, 2160, 960, 1f)]
    public void Scale_factor_follows_the_match_mode(CanvasMatchMode mode, float match, int width, int height, float expected)
    {
        var world = new UiWorld(width, height);
        var canvas = world.Canvas();
        canvas.screenMatchMode = mode;
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 5);
    }

    [Fact]
    public void Reference_canvas_shrinks_to_half_on_a_540_by_960_screen()
    {
        var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        world.Frames();

        Assert.Equal(0.5f, canvas.ScaleFactor);
        // Size is the screen divided by the scale, 540 / 0.5 = 1080, so children keep working in
        // reference pixels.
        Assert.Equal(new Vector2(1080f, 1920f), canvas.Size);
        Assert.Equal(new Vector3(270f, 480f, 0f), canvas.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), canvas.Transform.LocalScale);
        RectLayoutTests.AssertRect(new Rect(0f, 0f, 540f, 960f), canvas.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Canvas_follows_a_resized_screen_in_the_next_frame()
    {
        var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        var box = world.Box("box", canvas, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        world.Frames();

        world.Runtime.Screen.Width = 720;
        world.Runtime.Screen.Height = 960;
        world.Frames();
        Assert.Equal(0.5f, canvas.ScaleFactor);
        // Height still limits the scale (960 / 1920), so the extra width widens the canvas: 720 /
        // 0.5 = 1440.
        Assert.Equal(new Vector2(1440f, 1920f), canvas.Size);
        RectLayoutTests.AssertRect(new Rect(0f, 0f, 720f, 960f), box.ScreenRect);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    public void A_degenerate_screen_or_reference_gives_scale_one(int width, int height)
    {
        var world = new UiWorld(width, height);
        var canvas = world.Canvas();
        Assert.Equal(1f, canvas.ScaleFactor);
        // A zero reference width fails even with a valid screen, as the width ratio would divide
        // by zero.
        canvas.referenceResolution = new Vector2(0f, 1920f);
        Assert.Equal(1f, canvas.ComputeScaleFactor(540, 960));
    }
}
