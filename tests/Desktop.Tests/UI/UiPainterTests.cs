/*
 * Draws small UI scenes with UiPainter into an off-screen raylib texture and checks the pixels,
 * and in some tests also the warnings, allocations or fonts left waiting. A test builds a Runtime
 * with a canvas, usually through BuildScreen, adjusts it and passes it with a new painter to
 * Render. Render opens the shared window if needed, draws the frames, copies the last one into
 * Pixels and disposes the painter. Scene boxes are given in reference pixels, twice the screen
 * pixels at pixel scale 1. Both count y from the bottom, and Pixels converts that to the image's
 * top-down rows.
 */
using System.Numerics;
using Desktop.Tests.Rendering;
using Engine.Core;
using Engine.Desktop.UI;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Core.Color;
using Image = Engine.UI.Image;
using Transform = Engine.Core.Transform;

namespace Desktop.Tests.UI;

/// <summary>Tests that open a raylib window run one at a time, after the parallel ones.</summary>
[CollectionDefinition("Raylib window", DisableParallelization = true)]
public sealed class RaylibWindowCollection
{
}

/// <summary>
/// One hidden window for all the painter tests: opening and closing a window for each of them crashed the test host
/// now and then inside InitWindow. The window opens with the first test that draws (none opens without a display).
/// </summary>
public sealed class PainterTestWindow : IDisposable
{
    /// <summary>
    /// Set only once the window is ready, so a failed opening is tried again by the next test and
    /// Dispose closes nothing.
    /// </summary>
    private bool open;

    /// <summary>
    /// The size counts only in the call that opens the window; later calls return at once whatever
    /// they ask for.
    /// </summary>
    public void EnsureOpen(int width, int height)
    {
        if (open)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this flag inside InitWindow, so it has to be set first or the window would
        // show.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "UI painter test");
        Assert.True(Raylib.IsWindowReady(), "the painter tests' window did not open");
        open = true;
    }

    public void Dispose()
    {
        // Without a display no test draws, so there may be no window to close.
        if (open)
            Raylib.CloseWindow();
        open = false;
    }
}

/// <summary>
/// The collection name must match the definition above to take its non-parallel setting; the class
/// fixture hands the same window to each test here and is disposed after the last.
/// </summary>
[Collection("Raylib window")]
public class UiPainterTests(PainterTestWindow window) : IClassFixture<PainterTestWindow>
{
    /// <summary>
    /// Half of the 1080 x 1920 reference size that BuildScreen lays out, which gives the canvas
    /// scale of 0.5.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    // Colours of the test screen, as bytes.
    private static readonly (int R, int G, int B) Background = (20, 20, 40);
    private static readonly (int R, int G, int B) BarBack = (80, 80, 80);
    private static readonly (int R, int G, int B) BarFill = (0, 200, 0);
    private static readonly (int R, int G, int B) RoundColour = (200, 40, 40);

    [DisplayFact]
    public void Fill_bar_label_rounded_fill_and_group_alpha_land_on_the_expected_pixels()
    {
        var (runtime, log) = BuildScreen(out _);
        // Five draws: the byte count is the least of the last four, so zero means that a warmed-up
        // draw can run without allocating.
        var pixels = Render(runtime, new UiPainter(), 1, extraDraws: 4, out var drawBytes);
        Assert.Equal(0, drawBytes);

        // Fill bar: screen x 50..450 at y 750..790 (bottom-left origin), 75% filled: green to x 350.
        AssertNear(BarFill, pixels.At(60, 770));
        // The fill ends at 50 + 400 * 0.75 = 350, and the samples at 345 and 355 stand five pixels
        // to either side of that edge.
        AssertNear(BarFill, pixels.At(345, 770));
        AssertNear(BarBack, pixels.At(355, 770));
        AssertNear(BarBack, pixels.At(445, 770));
        AssertNear(Background, pixels.At(455, 770));

        // Label: white ink only inside its box (x 50..490, y 500..600), left-aligned, centred vertically.
        var ink = pixels.BrightBounds(0, 400, Width, 700);
        // Checked before the bounds, which hold int.MaxValue and int.MinValue when no bright pixel
        // was found.
        Assert.True(ink.Count > 300, $"only {ink.Count} label pixels");
        Assert.InRange(ink.MinX, 50, 62);
        Assert.InRange(ink.MaxX, 150, 489);
        Assert.InRange(ink.MinY, 500, 560);
        Assert.InRange(ink.MaxY, 540, 600);
        // The box's middle is y 550; 15 pixels of play allow for glyphs that don't fill the line
        // height evenly.
        Assert.InRange((ink.MinY + ink.MaxY) / 2f, 535f, 565f);

        // Rounded rectangle x 50..250, y 200..300 with a 40 px radius, filled 50%: corner cut, right half empty.
        AssertNear(Background, pixels.At(51, 201));
        AssertNear(RoundColour, pixels.At(100, 250));
        // The fill ends at 50 + 200 * 0.5 = 150, and the corner arc only spans x 50..90, so this
        // point near the bottom edge must be filled. The point (51, 201) above lies about 55 px
        // from the arc's centre (90, 240), outside its 40 px radius.
        AssertNear(RoundColour, pixels.At(145, 210));
        AssertNear(Background, pixels.At(160, 250));

        // White square x 300..400, y 200..300 under a canvas group at alpha 0.5 over the background.
        AssertNear((138, 138, 148), pixels.At(350, 250), tolerance: 4);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_drawn_with_fonts_rasterised_ahead_is_the_label_drawn_with_fonts_loaded_on_first_use(bool bold)
    {
        var (runtime, _) = BuildScreen(out var label);
        label.bold = bold;
        // The reference picture: this painter was given no fonts ahead. The same runtime is drawn
        // again below, so only the painter differs.
        var loadedOnUse = Render(runtime, new UiPainter(), 1);

        var ahead = new UiPainter();
        // The label's 80 reference pixels are 40 on screen, so it needs a face from the first
        // list; the 20s are not used by this screen.
        ahead.PrepareFonts(LabelFont.BothFaces(40), LabelFont.BothFaces(20));
        // Read before drawing, because the label's first draw takes a font out of this count.
        var prepared = ahead.PreparedFontCount;
        var left = -1;
        // The count is taken in the callback because Render disposes the painter before it
        // returns.
        var drawn = Render(runtime, ahead, 1, afterDraws: () => left = ahead.PreparedFontCount);

        // The label took its font from the ones rasterised ahead, and drew the same pixels.
        Assert.Equal(prepared - 1, left);
        Assert.True(loadedOnUse.SameAs(drawn), "the label's pixels differ");
    }

    [DisplayFact]
    public void A_label_whose_size_waits_for_the_first_draw_loads_its_font_at_once()
    {
        var (runtime, _) = BuildScreen(out _);
        var loadedOnUse = Render(runtime, new UiPainter(), 1);

        // The label's bucket (40) is only rasterised after the first draw: that draw must not wait for it.
        var later = new UiPainter();
        // The empty first list leaves nothing ready for the first draw, and the size the label
        // needs stands only in the second.
        later.PrepareFonts([], LabelFont.BothFaces(40));
        // Differs from the expected 1, so the test also fails if the callback never runs.
        var left = -1;
        var drawn = Render(runtime, later, 1, afterDraws: () => left = later.PreparedFontCount);

        // Two faces were asked for at size 40; the one the label needed no longer counts and the
        // other still does.
        Assert.Equal(1, left);
        Assert.True(loadedOnUse.SameAs(drawn), "the label's pixels differ");
    }

    [DisplayFact]
    public void Double_pixel_scale_draws_everything_twice_as_large()
    {
        var (runtime, _) = BuildScreen(out _);
        // At pixel scale 2 the texture is 1080 x 1920, so one reference pixel is one image pixel
        // and BuildScreen's numbers can be read off directly.
        var pixels = Render(runtime, new UiPainter(), 2);

        Assert.Equal(Width * 2, pixels.Width);
        // The fill now ends at 100 + 800 * 0.75 = 700, between the two samples; y 1540 is the
        // middle of the bar's 1500..1580.
        AssertNear(BarFill, pixels.At(690, 1540));
        AssertNear(BarBack, pixels.At(710, 1540));
        var ink = pixels.BrightBounds(0, 800, Width * 2, 1400);
        // These ranges are the ones of the single-scale test, doubled: 50..62 becomes 100..124 and
        // 535..565 becomes 1070..1130.
        Assert.InRange(ink.MinX, 100, 124);
        Assert.InRange((ink.MinY + ink.MaxY) / 2f, 1070f, 1130f);
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_number_that_shrinks_to_fit_stays_on_one_line_inside_its_box(bool shrink)
    {
        var (runtime, _) = BuildScreen(out var label);
        label.text = "9999999";
        label.fontSize = 260f;
        label.shrinkToFit = shrink;
        var pixels = Render(runtime, new UiPainter(), 1);

        // The box is x 50..490, y 500..600; at 260 reference pixels the number is far wider and taller than that.
        var ink = pixels.BrightBounds(0, 300, Width, 800);
        Assert.True(ink.Count > 300, $"only {ink.Count} label pixels");
        // Two pixels of slack on each side of the box allow for soft glyph edges.
        var inside = ink.MinX >= 48 && ink.MaxX <= 492 && ink.MinY >= 498 && ink.MaxY <= 602;
        // One comparison serves both cases: with shrinking the ink must stay inside, and without
        // it the ink must spill out, which proves that the text really is too large for the box.
        Assert.Equal(shrink, inside);
        // Without a lower bound a tiny number would pass as well; the box is 440 px wide, so this
        // asks for more than two thirds of it.
        if (shrink)
            Assert.True(ink.MaxX - ink.MinX > 300, $"the number should fill most of its box, not {ink.MaxX - ink.MinX} px");
    }

    [DisplayFact]
    public void A_sprite_made_in_code_is_drawn_from_its_pixels()
    {
        var (runtime, log) = BuildScreen(out var label);
        // The label's box (x 50..490, y 500..600) overlaps the image added below, so its white ink
        // could land on the sampled pixels.
        label.text = "";
        // Counts the calls of the sprite's factory; three draws must lead to exactly one.
        var made = 0;
        var sprite = Sprite.FromImage(
            () =>
            {
                made++;
                return Engine.Rendering.Texture.Generate("halves", 64, 32, (x, _) => x < 32 ? Color.FromBytes(0, 0, 255) : Color.FromBytes(255, 255, 0));
            },
            new Vector2(64f, 32f));
        var obj = runtime.CreateObject("made", runtime.FindFirst<Canvas>()!.Transform);
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 1000f), new Vector2(400f, 200f));
        obj.AddComponent(new Image { sprite = sprite, color = Color.White });
        var pixels = Render(runtime, new UiPainter(), 1, extraDraws: 2);

        // The image covers x 50..250, y 500..600: blue on its left half, yellow on its right.
        AssertNear((0, 0, 255), pixels.At(80, 550));
        AssertNear((255, 255, 0), pixels.At(220, 550));
        Assert.Equal(1, made);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [DisplayFact]
    public void A_missing_font_falls_back_to_the_built_in_font_with_one_warning()
    {
        var (runtime, log) = BuildScreen(out var label);
        // Only the bold face is then needed, so the warning names the bold path alone although the
        // regular path is missing too.
        label.bold = true;
        var painter = new UiPainter(regularFontPath: "/nonexistent/Regular.ttf", boldFontPath: "/nonexistent/Bold.ttf");
        // Three draws, to show that the warning is not repeated with each frame.
        var pixels = Render(runtime, painter, 1, extraDraws: 2);

        Assert.Equal(
            ["UI font '/nonexistent/Bold.ttf' couldn't be loaded; labels use raylib's built-in font."],
            log.Messages(LogLevel.Warning));
        // The fallback must still put readable ink on the screen, not just log.
        Assert.True(pixels.BrightBounds(0, 400, Width, 700).Count > 100);
    }

    [DisplayFact]
    public void Texture_sprites_crop_with_their_fill_masks_clip_and_a_missing_texture_warns_once()
    {
        var content = Path.Combine(Path.GetTempPath(), $"drawfall-ui-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        try
        {
            // Left half blue, right half yellow: a 50% fill from the left must show only blue.
            var png = Raylib.GenImageColor(64, 32, new Raylib_cs.Color(0, 0, 255, 255));
            Raylib.ImageDrawRectangle(ref png, 32, 0, 32, 32, new Raylib_cs.Color(255, 255, 0, 255));
            Assert.True(Raylib.ExportImage(png, Path.Combine(content, "sprites", "halves.png")));
            Raylib.UnloadImage(png);

            // Builds its own screen instead of using BuildScreen: with no background, a pixel that
            // nothing covers keeps the black Render clears to, which the (0, 0, 0) checks below
            // rely on.
            var runtime = new Runtime(1);
            var log = new LogCapture();
            runtime.Log.AddSink(log);
            runtime.Screen.Width = Width;
            runtime.Screen.Height = Height;
            var canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
            // On screen this is x 50..250, y 700..800; the half-filled copy below has the same x
            // range at y 500..600.
            var full = AddImage(runtime, canvas.Transform, 100f, 1400f, 400f, 200f);
            full.sprite = Sprite.FromTexture("sprites/halves.png");
            var half = AddImage(runtime, canvas.Transform, 100f, 1000f, 400f, 200f);
            half.sprite = Sprite.FromTexture("sprites/halves.png");
            half.fillAmount = 0.5f;
            var missing = AddImage(runtime, canvas.Transform, 600f, 1000f, 200f, 200f);
            missing.sprite = Sprite.FromTexture("sprites/none.png");
            // With its texture missing, the image is expected as a plain box in this colour.
            missing.color = Color.Green;

            // Mask x 50..150 (screen), child x 50..250: nothing right of 150.
            var viewport = AddImage(runtime, canvas.Transform, 100f, 400f, 200f, 200f);
            // The mask's own image is transparent, so what shows inside it comes from the child.
            viewport.color = Color.Clear;
            viewport.GameObject.AddComponent<RectMask>();
            // Starts at the mask's corner and is twice as wide, so its right half must be cut off.
            var child = AddImage(runtime, viewport.Transform, 0f, 0f, 400f, 200f);
            child.color = Color.Red;

            var pixels = Render(runtime, new UiPainter(content), 1, extraDraws: 1);

            AssertNear((0, 0, 255), pixels.At(60, 750));
            AssertNear((255, 255, 0), pixels.At(240, 750));
            AssertNear((0, 0, 255), pixels.At(60, 550));
            // Samples on both sides of the fill's end at x 150. Blue at 145 shows that the texture
            // is cropped: squeezed into the half width, it would be yellow there.
            AssertNear((0, 0, 255), pixels.At(145, 550));
            AssertNear((0, 0, 0), pixels.At(155, 550));
            AssertNear((0, 255, 0), pixels.At(350, 550));
            AssertNear((255, 0, 0), pixels.At(145, 250));
            AssertNear((0, 0, 0), pixels.At(155, 250));
            // Two draws were made, so a single warning also shows that the second draw stayed
            // quiet.
            var warning = Assert.Single(log.Messages(LogLevel.Warning));
            Assert.StartsWith("UI sprite texture 'sprites/none.png' couldn't be loaded", warning, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left in the temp directory.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>An image placed from the parent's bottom-left corner, in reference pixels.</summary>
    private static Image AddImage(Runtime runtime, Transform parent, float x, float y, float w, float h)
    {
        var obj = runtime.CreateObject("image", parent);
        // Zero anchors and a zero pivot make x and y the distance from the parent's bottom-left
        // corner to the image's own.
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        var image = new Image();
        obj.AddComponent(image);
        return image;
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, so the order of creation matters: the background
    /// comes first, and the bar comes before its fill. The expected pixels in the tests are worked
    /// out from the numbers here, so a change to a box must be carried over to them.
    /// </summary>
    private static (Runtime Runtime, LogCapture Log) BuildScreen(out Text label)
    {
        var runtime = new Runtime(1);
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        runtime.Screen.Width = Width;
        runtime.Screen.Height = Height;
        var canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();

        // Reference pixels are twice screen pixels (scale 0.5); boxes are placed from the bottom-left corner.
        Image Box(string name, Transform parent, float x, float y, float w, float h, Color color)
        {
            var obj = runtime.CreateObject(name, parent);
            var rect = obj.AddComponent<RectTransform>();
            rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
            var image = new Image { color = color };
            obj.AddComponent(image);
            return image;
        }

        var back = Box("background", canvas.Transform, 0f, 0f, 1080f, 1920f, Bytes(Background));
        back.raycastTarget = false;
        Box("bar", canvas.Transform, 100f, 1500f, 800f, 80f, Bytes(BarBack));
        // Shares the bar's rectangle exactly; where the fill amount stops, the bar behind it
        // shows.
        Box("fill", canvas.Transform, 100f, 1500f, 800f, 80f, Bytes(BarFill)).fillAmount = 0.75f;

        var round = Box("round", canvas.Transform, 100f, 400f, 400f, 200f, Bytes(RoundColour));
        // 80 reference pixels, which is the 40 px radius on screen.
        round.sprite = Sprite.RoundedRectangle(80f);
        round.fillAmount = 0.5f;

        var faded = runtime.CreateObject("faded", canvas.Transform);
        // Stretched over the whole canvas, so that the square inside it can be placed from the
        // same bottom-left corner as the other boxes.
        faded.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Half white over the background gives (255 + 20) / 2 = 137.5 and (255 + 40) / 2 = 147.5,
        // hence the expected (138, 138, 148).
        faded.AddComponent(new CanvasGroup { alpha = 0.5f });
        Box("square", faded.Transform, 600f, 400f, 200f, 200f, Color.White);

        var labelObj = runtime.CreateObject("label", canvas.Transform);
        labelObj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 1000f), new Vector2(880f, 200f));
        // 80 reference pixels become 40 on screen, the size the font tests prepare; change the two
        // together.
        label = new Text { text = "Drawfall 123", fontSize = 80f, color = Color.White, alignment = TextAnchor.MiddleLeft };
        labelObj.AddComponent(label);
        return (runtime, log);
    }

    /// <summary>
    /// Components must lie in 0..255, since the casts to byte would wrap larger values.
    /// </summary>
    private static Color Bytes((int R, int G, int B) c) => Color.FromBytes((byte)c.R, (byte)c.G, (byte)c.B);

    private Pixels Render(Runtime runtime, UiPainter painter, float pixelScale, int extraDraws = 0, Action? afterDraws = null) =>
        Render(runtime, painter, pixelScale, extraDraws, out _, afterDraws);

    /// <summary>
    /// Draws <paramref name="extraDraws"/> + 1 frames into a render texture and reads the last back;
    /// <paramref name="leastDrawBytes"/> is the least any draw after the first allocated.
    /// </summary>
    private Pixels Render(Runtime runtime, UiPainter painter, float pixelScale, int extraDraws, out long leastDrawBytes, Action? afterDraws = null)
    {
        leastDrawBytes = -1;
        // Has to come before LoadRenderTexture, which needs the window's GL context.
        window.EnsureOpen(Width, Height);
        var w = (int)(Width * pixelScale);
        var h = (int)(Height * pixelScale);
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            // The bound is inclusive, so extraDraws = 0 still draws one frame.
            for (var i = 0; i <= extraDraws; i++)
            {
                Raylib.BeginDrawing();
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                // Counts this thread's allocations only, so work on other threads doesn't disturb
                // the figure.
                var before = GC.GetAllocatedBytesForCurrentThread();
                painter.Draw(runtime, pixelScale);
                // For draws of 9000, 40, 0 and 64 bytes the least goes 9000, 40, 0, 0: the second
                // draw replaces the first one's figure instead of being compared with it.
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                // The first draw warms caches; after it, the least draw counts (one-off runtime work lands in one draw only).
                leastDrawBytes = i <= 1 ? bytes : Math.Min(leastDrawBytes, bytes);
                Raylib.EndTextureMode();
                Raylib.EndDrawing();
            }

            // Must run before the finally block, while the painter still holds its fonts.
            afterDraws?.Invoke();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // A render texture reads back with its bottom row first; flipping puts the top row at
            // index 0, as Pixels.Set expects.
            Raylib.ImageFlipVertical(ref image);
            var pixels = new Pixels(image.Width, image.Height);
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels.Set(x, y, (c.R, c.G, c.B));
                }
            }

            Raylib.UnloadImage(image);
            return pixels;
        }
        finally
        {
            // Render takes over the painter: a caller can't draw with it again. It is released
            // here while the window, and with it the GL context, is still open.
            painter.Dispose();
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Each channel is compared on its own; the default of 2 absorbs rounding in blending and
    /// read-back.
    /// </summary>
    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = 2)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>A read-back frame, addressed in screen pixels with the origin at the bottom-left.</summary>
    private sealed class Pixels(int width, int height)
    {
        /// <summary>
        /// Stored row by row from the top, as in the image.
        /// </summary>
        private readonly (int R, int G, int B)[] data = new (int, int, int)[width * height];

        public int Width => width;

        public void Set(int x, int topRow, (int R, int G, int B) c) => data[(topRow * width) + x] = c;

        /// <summary>
        /// Turns y around: in a frame 960 high, y 0 reads row 959 and y 959 reads row 0. x has to
        /// stay below the width, as the index is just row * width + x.
        /// </summary>
        public (int R, int G, int B) At(int x, int y) => data[((height - 1 - y) * width) + x];

        /// <summary>
        /// Exact, without tolerance. Equal widths and equal data lengths imply equal heights, and
        /// SequenceEqual is false when the lengths differ.
        /// </summary>
        public bool SameAs(Pixels other) => width == other.Width && data.AsSpan().SequenceEqual(other.data);

        /// <summary>Bounds of near-white pixels in x0..x1, y0..y1 (bottom-left origin).</summary>
        public (int Count, int MinX, int MaxX, int MinY, int MaxY) BrightBounds(int x0, int y0, int x1, int y1)
        {
            var count = 0;
            // Start values that any found pixel replaces; they remain when the count is zero.
            int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
            // x1 and y1 are exclusive, so a caller can pass the frame's width as x1.
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var c = At(x, y);
                    // All three channels must reach 180, which leaves out the coloured boxes, the
                    // half-transparent square at (138, 138, 148) and the fainter edges of glyphs.
                    if (c.R < 180 || c.G < 180 || c.B < 180)
                        continue;
                    count++;
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }

            return (count, minX, maxX, minY, maxY);
        }
    }
}
