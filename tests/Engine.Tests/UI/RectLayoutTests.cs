/*
 * Pins down how a UI rectangle's anchors, pivot, position and size delta turn into screen pixels,
 * for single boxes, nested ones, resized parents and moved or scaled transforms. Each test builds
 * a UiWorld, hangs boxes under its canvas, usually runs a frame so that layout settles, and
 * compares the resulting rectangles. The expected numbers follow from a canvas scale equal to the
 * smaller of width / 1080 and height / 1920, with y growing upwards. AssertRect does the tolerant
 * comparison and also serves the content tests.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Inputs are in reference pixels and scaled at the end. For the top bar the width is the
    /// anchor span 1080 plus 0, and the top edge is 1920 - 20 = 1900, so the bottom is 1750, which
    /// at scale 0.5 is 875. The landscape row uses 1080 / 1920 = 0.5625, so an offset of 40 becomes
    /// 22.5.
    /// </summary>
    public static TheoryData<string, int, int, float[], float[]> Placements() => new()
    {
        // name, screen w, h, {anchorMin x,y, anchorMax x,y, pivot x,y, position x,y, sizeDelta x,y}, expected screen rect {x, y, w, h}
        { "centre", 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f], [220f, 455f, 100f, 50f] },
        { "bottom-left corner", 540, 960, [0f, 0f, 0f, 0f, 0f, 0f, 40f, 60f, 200f, 100f], [20f, 30f, 100f, 50f] },
        { "top-right corner", 540, 960, [1f, 1f, 1f, 1f, 1f, 1f, -40f, -60f, 200f, 100f], [420f, 880f, 100f, 50f] },
        { "stretch with insets", 540, 960, [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f], [25f, 50f, 490f, 860f] },
        { "top bar", 540, 960, [0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -20f, 0f, 150f], [0f, 875f, 540f, 75f] },
        { "top-left pivot at centre anchor", 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 100f, 50f, 200f, 100f], [320f, 455f, 100f, 50f] },
        { "centre on a taller screen", 1080, 2400, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f], [440f, 1150f, 200f, 100f] },
        { "top-right on a taller screen", 1080, 2400, [1f, 1f, 1f, 1f, 1f, 1f, -40f, -60f, 200f, 100f], [840f, 2240f, 200f, 100f] },
        { "stretch on a taller screen", 1080, 2400, [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f], [50f, 100f, 980f, 2200f] },
        { "bottom-left on a landscape screen", 1920, 1080, [0f, 0f, 0f, 0f, 0f, 0f, 40f, 60f, 200f, 100f], [22.5f, 33.75f, 112.5f, 56.25f] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rectangle_lands_where_its_anchors_pivot_position_and_size_put_it(string name, int width, int height, float[] s, float[] expected)
    {
        var world = new UiWorld(width, height);
        var canvas = world.Canvas();
        var box = world.Box(name, canvas, new(s[0], s[1]), new(s[2], s[3]), new(s[4], s[5]), new(s[6], s[7]), new(s[8], s[9]));
        world.Frames();

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), box.ScreenRect);
    }

    [Fact]
    public void A_nested_rectangle_follows_its_parent_and_the_screen_size()
    {
        var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        // Panel: the canvas less 100 reference pixels on each side; child: 80x40 at the panel's top-right, 10 in.
        var panel = world.Box("panel", canvas, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-200f, -200f));
        var child = world.Box("child", panel, Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(80f, 40f));
        world.Frames();
        // The panel's top-right is at (980, 1820); 10 in and then 80x40 back gives (890, 1770),
        // halved by the scale of 0.5.
        AssertRect(new Rect(445f, 885f, 40f, 20f), child.ScreenRect);
        Assert.Equal(new Vector2(880f, 1720f), panel.Size);

        world.Runtime.Screen.Width = 1080;
        world.Runtime.Screen.Height = 2400;
        world.Frames();
        // Scale 1, canvas 1080x2400: the panel's top-right is at (980, 2300).
        AssertRect(new Rect(890f, 2250f, 80f, 40f), child.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_back()
    {
        var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        var box = world.Box("box", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40f, 60f), new(200f, 100f));
        world.Frames();
        // Canvas space has its origin at the canvas centre: the pivot sits at (40 - 540, 60 - 960).
        Assert.Equal(new Vector3(-500f, -900f, 0f), box.Transform.LocalPosition);

        // Writing the transform shows up in the anchored position at once, with no frame in
        // between: -470 + 540 = 70 and -910 + 960 = 50. Only x and y take part; the z of 5
        // survives later writes to the anchored position.
        box.Transform.LocalPosition += new Vector3(30f, -10f, 5f);
        Assert.Equal(new Vector2(70f, 50f), box.AnchoredPosition);
        AssertRect(new Rect(35f, 25f, 100f, 50f), box.ScreenRect);

        box.AnchoredPosition = new Vector2(0f, 0f);
        Assert.Equal(new Vector3(-540f, -960f, 5f), box.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, 5f), box.Transform.Position);

        // A screen change keeps the anchored position and moves the transform.
        world.Runtime.Screen.Width = 1080;
        world.Runtime.Screen.Height = 2400;
        world.Frames();
        Assert.Equal(Vector2.Zero, box.AnchoredPosition);
        // Half the canvas height is now 2400 / 2 = 1200, so the same anchored zero lies at y
        // -1200.
        Assert.Equal(new Vector3(-540f, -1200f, 5f), box.Transform.LocalPosition);
    }

    [Fact]
    public void Resizing_a_parent_moves_children_pinned_to_its_edges_at_once()
    {
        var world = new UiWorld(1080, 1920);
        var canvas = world.Canvas();
        var panel = world.Box("panel", canvas, new(0.5f), new(0.5f), new(0f, 0.5f), Vector2.Zero, new(400f, 200f));
        var edge = world.Box("edge", panel, new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), Vector2.Zero, new(50f, 50f));
        world.Frames();
        Assert.Equal(540f + 400f, edge.ScreenRect.XMax, 3);

        // With coinciding anchors the size delta equals the size. No frame runs before the checks,
        // so the child must be placed from the panel's current size, and its right edge at 1140 is
        // not held inside the 1080 wide screen.
        panel.SetSize(new Vector2(600f, 200f));
        Assert.Equal(new Vector2(600f, 200f), panel.SizeDelta);
        Assert.Equal(540f + 600f, edge.ScreenRect.XMax, 3);
    }

    [Fact]
    public void Transform_scale_scales_the_rectangle_about_its_pivot()
    {
        var world = new UiWorld(1080, 1920);
        var canvas = world.Canvas();
        var box = world.Box("box", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 100f), new(200f, 100f));
        // The pivot is the lower-left corner, so (100, 100) stays put while 200x100 becomes
        // 400x50.
        box.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        world.Frames();
        AssertRect(new Rect(100f, 100f, 400f, 50f), box.ScreenRect);
    }

    [Fact]
    public void A_stretched_rectangle_reports_its_size_from_the_parent()
    {
        var world = new UiWorld(540, 960);
        var canvas = world.Canvas();
        var bar = world.Box("bar", canvas, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(-80f, 120f));
        // No frame has run yet, so the size must be right without one: 1080 - 80 = 1000 wide. Rect
        // is measured from the pivot, hence x = -0.5 * 1000.
        Assert.Equal(new Vector2(1000f, 120f), bar.Size);
        Assert.Equal(new Rect(-500f, 0f, 1000f, 120f), bar.Rect);
    }

    internal static void AssertRect(Rect expected, Rect actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }
}
