/*
 * Covers what images and text compute before drawing: fill and aspect rectangles, the final
 * colour, sprite and colour parsing, and line breaking. Most tests call the calculation directly
 * with plain values. Only the draw colour test needs a UiWorld, because group alpha is inherited
 * through the hierarchy and read after a frame.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageAndTextTests
{
    /// <summary>
    /// The fill share is limited to 0..1, and NaN counts as empty, so it cannot spread into the
    /// rectangle. From the right, the kept part ends at the old right edge: 200 - 25 = 175.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Left, 0.25f, 100f, 25f)]
    [InlineData(ImageFillOrigin.Left, 1f, 100f, 100f)]
    [InlineData(ImageFillOrigin.Left, 1.5f, 100f, 100f)]
    [InlineData(ImageFillOrigin.Left, -1f, 100f, 0f)]
    [InlineData(ImageFillOrigin.Left, float.NaN, 100f, 0f)]
    [InlineData(ImageFillOrigin.Right, 0.25f, 175f, 25f)]
    public void Fill_keeps_a_share_of_the_width_from_its_origin(ImageFillOrigin origin, float fill, float expectedX, float expectedWidth)
    {
        var image = new Image { fillAmount = fill, fillOrigin = origin };
        var filled = image.FillRect(new Rect(100f, 10f, 100f, 40f));
        Assert.Equal(new Rect(expectedX, 10f, expectedWidth, 40f), filled);
    }

    /// <summary>
    /// The box is 100 x 50. Aspect 1 is limited by the height, giving 50 x 50 with 25 free on
    /// either side; aspect 4 is limited by the width, giving height 25 and y = 12.5. Aspect 0 has
    /// no usable shape and returns the box unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 125f, 0f, 50f, 50f)]
    [InlineData(2f, 100f, 0f, 100f, 50f)]
    [InlineData(4f, 100f, 12.5f, 100f, 25f)]
    [InlineData(0.5f, 137.5f, 0f, 25f, 50f)]
    [InlineData(0f, 100f, 0f, 100f, 50f)]
    public void Preserve_aspect_centres_the_largest_fitting_rectangle(float aspect, float x, float y, float w, float h)
    {
        var fitted = Image.FitAspect(new Rect(100f, 0f, 100f, 50f), aspect);
        RectLayoutTests.AssertRect(new Rect(x, y, w, h), fitted);
    }

    [Fact]
    public void Draw_colour_multiplies_colour_tint_and_inherited_group_alpha()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var outer = world.Box("outer", canvas, System.Numerics.Vector2.Zero, new(500f, 500f));
        outer.GameObject.AddComponent(new CanvasGroup { alpha = 0.5f });
        var inner = world.Box("inner", outer, System.Numerics.Vector2.Zero, new(400f, 400f));
        var innerGroup = new CanvasGroup { alpha = 0.5f };
        inner.GameObject.AddComponent(innerGroup);
        var image = world.Panel("image", inner, System.Numerics.Vector2.Zero, new(100f, 100f), new Color(1f, 0.5f, 0.2f, 0.8f));
        image.TintColor = new Color(0.5f, 1f, 1f, 1f);
        world.Frames();

        Assert.Equal(0.25f, image.InheritedAlpha);
        // Group alpha affects only the alpha channel: 0.8 x 1 x 0.25 = 0.2. Red is 1 x 0.5, and
        // green 0.5 x 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.2f, 0.2f), image.DrawColor);

        // The inner group now cuts off the outer one, leaving its own 0.5 instead of 0.5 x 0.5.
        innerGroup.ignoreParentGroups = true;
        world.Frames();
        Assert.Equal(0.5f, image.InheritedAlpha);
    }

    [Fact]
    public void Sprites_parse_from_content_text()
    {
        Assert.True(Sprite.TryParse("circle", out var circle, out _));
        // The named shape yields the shared instance, so a reference comparison works.
        Assert.Same(Sprite.Circle, circle);
        Assert.Equal(1f, circle!.AspectRatio);
        Assert.True(Sprite.TryParse("rounded:24.5", out var rounded, out _));
        Assert.Equal(SpriteShape.RoundedRectangle, rounded!.Shape);
        Assert.Equal(24.5f, rounded.CornerRadius);
        Assert.True(Sprite.TryParse("sprites/coin.png", out var texture, out _));
        Assert.Equal("sprites/coin.png", texture!.TexturePath);

        // Rejected text returns false together with a message that names the problem; the tests
        // check a key phrase, not the full wording.
        Assert.False(Sprite.TryParse("rounded:-3", out _, out var e1));
        Assert.Contains("radius", e1, StringComparison.Ordinal);
        Assert.False(Sprite.TryParse("../outside.png", out _, out var e2));
        Assert.Contains("inside the content folder", e2, StringComparison.Ordinal);
        Assert.False(Sprite.TryParse("triangle", out _, out var e3));
        Assert.Contains("not a known shape", e3, StringComparison.Ordinal);
    }

    /// <summary>
    /// The leading # is optional, and six digits mean full alpha. 0x80 is 128 / 255, about 0.50196,
    /// not 0.5.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.5019608f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 0.5019608f)]
    public void Colours_parse_from_hex(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
        // Neither a wrong digit count nor a letter outside the hex range may parse.
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.False(Color.TryParseHex("#GG0000", out _));
    }

    // Every glyph is 10 pixels wide at size 20, spaces too.
    private sealed class Monospace : ITextMeasure
    {
        public float Advance(int codepoint, float pixelSize, bool bold) => pixelSize * 0.5f;
    }

    /// <summary>
    /// A line exactly as wide as the limit still fits: "one two" is 70 wide and stays whole at 70
    /// but splits at 60. A word without spaces is cut by characters, blank lines are kept, trailing
    /// spaces are dropped, and empty text gives no lines.
    /// </summary>
    [Theory]
    [InlineData("Score: 150", true, 200f, new[] { "Score: 150" })]
    [InlineData("one two three", true, 75f, new[] { "one two", "three" })]
    [InlineData("one two three", true, 70f, new[] { "one two", "three" })]
    [InlineData("one two three", true, 60f, new[] { "one", "two", "three" })]
    [InlineData("one two three", false, 60f, new[] { "one two three" })]
    [InlineData("abcdefghij", true, 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("ab\ncd\r\n\nef", true, 500f, new[] { "ab", "cd", "", "ef" })]
    [InlineData("go  ", true, 500f, new[] { "go" })]
    [InlineData("", true, 100f, new string[0])]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, bool wrap, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 20f, bold: false, wrap, width, new Monospace(), lines);

        // Lines are start and length positions in the source text, so a carriage return can remain
        // inside a slice. It is removed before comparing.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length).Replace("\r", "", StringComparison.Ordinal)).ToArray());
        foreach (var line in lines)
        {
            // The measured width must leave out the carriage return too: "cd" is 20 wide, not 30.
            Assert.Equal(text.Substring(line.Start, line.Length).Replace("\r", "", StringComparison.Ordinal).Length * 10f, line.Width);
            if (wrap)
                Assert.True(line.Width <= width);
        }
    }
}
