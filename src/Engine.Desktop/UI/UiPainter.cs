using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Desktop.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws every active canvas of a runtime with raylib, bottom canvas first, each in hierarchy order: images as
/// rectangles, rounded rectangles, ellipses or textures (cropped by their fill amount), labels with a TTF font
/// (DejaVu Sans and its bold face; raylib's built-in font, with one warning, when a face is missing). Canvas-group
/// alpha, selectable tints and rect masks (scissor) apply.
/// <para>Call after the 3D pass, inside the frame or a render texture, with the cull face restored. Coordinates are
/// target pixels: pass <c>pixelScale</c> 2 for a target twice the screen size (no 2D camera zoom around it). Fonts
/// are rasterised at a size bucket near the drawn size and kept per bucket. Main thread only; dispose before the
/// window closes.</para>
/// </summary>
public sealed class UiPainter : IDisposable, ITextMeasure, IOverlayPainter
{
    public const string DefaultRegularFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DefaultBoldFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly int[] SizeBuckets = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160];

    // Symbols labels may use beyond Latin-1: bullet, ellipsis, euro, arrows, stars, check marks, heart, note.
    private static readonly int[] ExtraCodepoints = [0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x2605, 0x2606, 0x2713, 0x2714, 0x2717, 0x2764, 0x266A];

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string contentDirectory;
    private readonly string regularFontPath;
    private readonly string boldFontPath;
    private readonly Dictionary<int, FontEntry> fonts = [];
    private FontBakery? bakery;
    private bool drawnOnce;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private GpuTextureCache? madeInCode;
    private readonly List<TextLine> lines = [];
    private bool fontWarningGiven;
    private bool noWindowWarningGiven;
    private FontEntry? measuring;
    private float screenHeight;
    private float scale = 1f;
    private bool scissorOn;
    private Rectangle scissor;

    /// <param name="contentDirectory">Where texture sprites are looked up (default: content/ beside the program).</param>
    public UiPainter(string? contentDirectory = null, string? regularFontPath = null, string? boldFontPath = null)
    {
        this.contentDirectory = contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        this.regularFontPath = regularFontPath ?? DefaultRegularFont;
        this.boldFontPath = boldFontPath ?? DefaultBoldFont;
    }

    /// <summary>Font atlases loaded so far (one per face and size bucket).</summary>
    public int LoadedFontCount => fonts.Count;

    /// <summary>Faces and sizes <see cref="PrepareFonts"/> rasterised that no label has drawn with yet.</summary>
    internal int PreparedFontCount => bakery?.Pending ?? 0;

    /// <summary>
    /// Has the faces and size buckets of <paramref name="first"/> rasterised at once and those of
    /// <paramref name="later"/> from the second draw on, in that order, on <paramref name="workers"/> worker threads, so
    /// that a label's first frame only uploads its atlas. Call it once, before the window opens (it needs none); a
    /// bucket still being rasterised when it is first drawn is waited for, one not started loads at once. Buckets
    /// never drawn are freed on dispose.
    /// </summary>
    public void PrepareFonts(IEnumerable<LabelFont> first, IEnumerable<LabelFont> later, int workers = 2)
    {
        if (bakery != null)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var regular = new Lazy<byte[]?>(() => BakedFont.ReadFace(regularFontPath));
        var boldFace = new Lazy<byte[]?>(() => BakedFont.ReadFace(boldFontPath));
        IEnumerable<(int, Lazy<byte[]?>, int, bool)> Orders(IEnumerable<LabelFont> faces, bool isLater) =>
            faces.Select(f => (FontKey(Bucket(f.Pixels), f.Bold), f.Bold ? boldFace : regular, Bucket(f.Pixels), isLater));
        bakery = new FontBakery(Orders(first, false).Concat(Orders(later, true)).Where(o => !fonts.ContainsKey(o.Item1)), Codepoints, workers);
    }

    /// <summary>Lays out and draws every active root canvas of <paramref name="runtime"/>.</summary>
    public void Draw(Runtime runtime, float pixelScale)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!Raylib.IsWindowReady())
        {
            if (!noWindowWarningGiven)
                runtime.Log.Warning("UI painter has no window to draw into; nothing drawn.");
            noWindowWarningGiven = true;
            return;
        }

        // The later fonts are rasterised from the second frame on: the first goes on screen without them competing.
        if (drawnOnce)
            bakery?.ReleaseLater();
        scale = float.IsFinite(pixelScale) && pixelScale > 0f ? pixelScale : 1f;
        screenHeight = runtime.Screen.Height;
        var ui = UiSystem.Of(runtime);
        ui.LayOut();

        // Shapes are wound either way; culling must not drop any of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        scissorOn = false;
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var graphics = canvases[c].Graphics;
            for (var g = 0; g < graphics.Count; g++)
            {
                var graphic = graphics[g];
                if (!graphic.IsActiveAndEnabled)
                    continue;
                var color = graphic.DrawColor;
                if (!(color.A > 0f))
                    continue;
                if (graphic is Image image)
                    DrawImage(runtime, image, color.ToRaylib());
                else if (graphic is Text text)
                    DrawText(runtime, text, color.ToRaylib());
            }
        }

        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        drawnOnce = true;
    }

    /// <summary>Advance of a glyph in the font being laid out (the painter measures the font it is about to draw with).</summary>
    public float Advance(int codepoint, float pixelSize, bool bold)
    {
        var entry = measuring;
        return entry == null ? pixelSize * 0.5f : entry.Advance(codepoint, pixelSize);
    }

    public void Dispose()
    {
        foreach (var entry in fonts.Values)
        {
            if (entry.Owned)
                Raylib.UnloadFont(entry.Font);
        }

        fonts.Clear();
        bakery?.Dispose();
        bakery = null;
        foreach (var texture in textures.Values)
        {
            if (texture is { } t)
                Raylib.UnloadTexture(t);
        }

        textures.Clear();
        madeInCode?.Dispose();
        madeInCode = null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange(ExtraCodepoints);
        return [.. list];
    }


    /// <summary>Screen rectangle (pixels, origin bottom-left) to a raylib rectangle in target pixels (origin top-left).</summary>
    private Rectangle ToRaylib(Rect r) => new(r.X * scale, (screenHeight - r.YMax) * scale, r.Width * scale, r.Height * scale);

    private static float ElementScale(Graphic graphic)
    {
        var s = graphic.Transform.LossyScale;
        return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private void DrawImage(Runtime runtime, Image image, Raylib_cs.Color color)
    {
        var fill = image.ClampedFill;
        if (fill <= 0f)
            return;
        var sprite = image.sprite;
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        Texture2D texture = default;
        var aspect = sprite?.AspectRatio ?? 0f;
        if (shape == SpriteShape.Texture)
        {
            if (TryGetTexture(runtime, sprite!, out texture))
                aspect = texture.Height > 0 ? (float)texture.Width / texture.Height : 0f;
            else
                shape = SpriteShape.Rectangle;
        }

        var drawn = image.DrawRect(aspect);
        var filled = image.FillRect(drawn);
        if (filled.Width <= 0f || filled.Height <= 0f)
            return;

        // Shapes other than plain rectangles are cropped to their fill with the scissor, like a texture is.
        var needsCrop = fill < 1f && shape is SpriteShape.RoundedRectangle or SpriteShape.Circle;
        var clip = image.IsClipped;
        var clipRect = image.ClipRect;
        if (needsCrop)
        {
            clipRect = clip ? clipRect.Intersect(filled) : filled;
            clip = true;
        }

        if (clip && (clipRect.Width <= 0f || clipRect.Height <= 0f))
            return;
        SetScissor(clip, clip ? ToRaylib(clipRect) : default);

        switch (shape)
        {
            case SpriteShape.Texture:
                DrawTextureFill(texture, image, filled, fill, color);
                break;
            case SpriteShape.RoundedRectangle:
                DrawRounded(ToRaylib(drawn), sprite!.CornerRadius * ElementScale(image) * scale, color);
                break;
            case SpriteShape.Circle:
                DrawEllipse(ToRaylib(drawn), color);
                break;
            default:
                Raylib.DrawRectangleRec(ToRaylib(filled), color);
                break;
        }
    }

    /// <summary>Crops the texture with the fill rather than squashing it.</summary>
    private void DrawTextureFill(Texture2D texture, Image image, Rect filled, float fill, Raylib_cs.Color color)
    {
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        if (fill < 1f)
        {
            source.Width = texture.Width * fill;
            if (image.fillOrigin == ImageFillOrigin.Right)
                source.X = texture.Width - source.Width;
        }

        Raylib.DrawTexturePro(texture, source, ToRaylib(filled), Vector2.Zero, 0f, color);
    }

    private static void DrawRounded(Rectangle rec, float radius, Raylib_cs.Color color)
    {
        var shortSide = MathF.Min(rec.Width, rec.Height);
        var roundness = shortSide > 0f ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
        if (roundness > 0f)
            Raylib.DrawRectangleRounded(rec, roundness, 0, color);
        else
            Raylib.DrawRectangleRec(rec, color);
    }

    private static void DrawEllipse(Rectangle rec, Raylib_cs.Color color)
    {
        var centre = new Vector2(rec.X + (rec.Width * 0.5f), rec.Y + (rec.Height * 0.5f));
        if (MathF.Abs(rec.Width - rec.Height) < 0.5f)
            Raylib.DrawCircleV(centre, rec.Width * 0.5f, color);
        else
            Raylib.DrawEllipse((int)MathF.Round(centre.X), (int)MathF.Round(centre.Y), rec.Width * 0.5f, rec.Height * 0.5f, color);
    }

    private void DrawText(Runtime runtime, Text label, Raylib_cs.Color color)
    {
        var content = label.text;
        if (string.IsNullOrEmpty(content))
            return;
        var pixelSize = label.fontSize * MathF.Abs(label.Transform.LossyScale.Y) * scale;
        if (!(pixelSize >= 1f) || !float.IsFinite(pixelSize))
            return;
        if (label.IsClipped && (label.ClipRect.Width <= 0f || label.ClipRect.Height <= 0f))
            return;
        SetScissor(label.IsClipped, label.IsClipped ? ToRaylib(label.ClipRect) : default);

        var entry = GetFont(runtime, label.bold, pixelSize);
        var box = ToRaylib(label.ScreenRect);
        measuring = entry;
        var spacing = float.IsFinite(label.lineSpacing) && label.lineSpacing > 0f ? label.lineSpacing : 1f;
        TextLayout.BreakLines(content, pixelSize, label.bold, label.wrap && !label.shrinkToFit, box.Width, this, lines);
        if (label.shrinkToFit && FitShrink(box, pixelSize, spacing) is var fit and < 1f)
        {
            pixelSize *= fit;
            if (pixelSize < 1f)
                return;
            entry = GetFont(runtime, label.bold, pixelSize);
            measuring = entry;
            TextLayout.BreakLines(content, pixelSize, label.bold, wrap: false, box.Width, this, lines);
        }

        DrawLines(entry, content, box, pixelSize, spacing, label.alignment, color);
    }

    /// <summary>The factor (at most 1) that makes the laid-out <see cref="lines"/> fit <paramref name="box"/>.</summary>
    private float FitShrink(Rectangle box, float pixelSize, float spacing)
    {
        var widest = 0f;
        foreach (var line in lines)
            widest = MathF.Max(widest, line.Width);
        var fit = 1f;
        if (widest > box.Width && widest > 0f)
            fit = box.Width / widest;
        var height = lines.Count * pixelSize * spacing;
        if (height > box.Height && height > 0f)
            fit = MathF.Min(fit, box.Height / height);
        // A hair smaller, so rounding in the smaller font's advances cannot push the last glyph out.
        return fit < 1f ? fit * 0.97f : 1f;
    }

    /// <summary>How many lines <paramref name="content"/> takes in the UI font when wrapped to <paramref name="width"/> pixels.</summary>
    public int CountLines(Runtime runtime, string content, float width, float pixelSize, bool bold)
    {
        measuring = GetFont(runtime, bold, pixelSize);
        TextLayout.BreakLines(content, pixelSize, bold, wrap: true, width, this, lines);
        return lines.Count;
    }

    /// <summary>Draws <paramref name="content"/> in the UI font, wrapped into <paramref name="box"/> (window pixels), outside any canvas.</summary>
    public void DrawString(Runtime runtime, string content, Rectangle box, float pixelSize, bool bold, float lineSpacing, Raylib_cs.Color color)
    {
        var entry = GetFont(runtime, bold, pixelSize);
        measuring = entry;
        TextLayout.BreakLines(content, pixelSize, bold, wrap: true, box.Width, this, lines);
        DrawLines(entry, content, box, pixelSize, lineSpacing, TextAnchor.UpperLeft, color);
    }

    /// <summary>Draws the lines last broken into <see cref="lines"/>.</summary>
    private void DrawLines(FontEntry entry, string content, Rectangle box, float pixelSize, float spacing, TextAnchor alignment, Raylib_cs.Color color)
    {
        if (lines.Count == 0)
            return;
        var lineHeight = pixelSize * spacing;
        var total = ((lines.Count - 1) * lineHeight) + pixelSize;
        var top = box.Y + ((box.Height - total) * (1f - alignment.Vertical()));
        var horizontal = alignment.Horizontal();
        for (var k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            var x = MathF.Round(box.X + ((box.Width - line.Width) * horizontal));
            var y = MathF.Round(top + (k * lineHeight));
            var end = line.Start + line.Length;
            var i = line.Start;
            while (i < end)
            {
                var codepoint = Rune.DecodeFromUtf16(content.AsSpan(i, end - i), out var rune, out var units) == System.Buffers.OperationStatus.Done ? rune.Value : '?';
                i += Math.Max(1, units);
                if (codepoint < 32)
                    continue;
                if (codepoint != ' ')
                    Raylib.DrawTextCodepoint(entry.Font, codepoint, new Vector2(x, y), pixelSize, color);
                x += entry.Advance(codepoint, pixelSize);
            }
        }
    }

    private void SetScissor(bool on, Rectangle rect)
    {
        if (!on)
        {
            if (scissorOn)
                Raylib.EndScissorMode();
            scissorOn = false;
            return;
        }

        var x0 = (int)MathF.Round(rect.X);
        var y0 = (int)MathF.Round(rect.Y);
        var x1 = (int)MathF.Round(rect.X + rect.Width);
        var y1 = (int)MathF.Round(rect.Y + rect.Height);
        var snapped = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        if (scissorOn && snapped.X == scissor.X && snapped.Y == scissor.Y && snapped.Width == scissor.Width && snapped.Height == scissor.Height)
            return;
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissorOn = true;
        scissor = snapped;
    }

    private FontEntry GetFont(Runtime runtime, bool bold, float pixelSize)
    {
        var bucket = Bucket(pixelSize);
        var key = FontKey(bucket, bold);
        if (fonts.TryGetValue(key, out var entry))
            return entry;
        entry = Uploaded(bakery?.Take(key)) ?? LoadFont(runtime, bold ? boldFontPath : regularFontPath, bucket);
        fonts.Add(key, entry);
        return entry;
    }

    private static int FontKey(int bucket, bool bold) => (bucket * 2) + (bold ? 1 : 0);

    /// <summary>The smallest size bucket that holds <paramref name="pixelSize"/> (the largest for anything bigger).</summary>
    private static int Bucket(float pixelSize)
    {
        for (var i = 0; i < SizeBuckets.Length; i++)
        {
            if (SizeBuckets[i] >= pixelSize)
                return SizeBuckets[i];
        }

        return SizeBuckets[^1];
    }

    /// <summary>The font of a bake with its atlas uploaded; null without one.</summary>
    private static FontEntry? Uploaded(BakedFont? bake)
    {
        using var baked = bake;
        if (baked == null)
            return null;
        var font = baked.Upload();
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontEntry(font, owned: true, spacingPerPixel: 0f);
    }

    private FontEntry LoadFont(Runtime runtime, string path, int size)
    {
        if (RegularFile.IsRegularWithin(path, RegularFile.ContentLimit))
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontEntry(font, owned: true, spacingPerPixel: 0f);
            }
        }

        if (!fontWarningGiven)
            runtime.Log.Warning($"UI font '{path}' couldn't be loaded; labels use raylib's built-in font.");
        fontWarningGiven = true;
        // The built-in font has no spacing in its advances; raylib adds a tenth of the size between glyphs.
        return new FontEntry(Raylib.GetFontDefault(), owned: false, spacingPerPixel: 0.1f);
    }

    private bool TryGetTexture(Runtime runtime, Sprite sprite, out Texture2D texture)
    {
        if (sprite.IsMadeInCode)
        {
            madeInCode ??= new GpuTextureCache(runtime.Log);
            texture = madeInCode.Get(sprite.Image);
            return true;
        }

        var path = sprite.TexturePath ?? "";
        if (!textures.TryGetValue(path, out var cached))
        {
            var full = Path.Combine(contentDirectory, path);
            cached = null;
            if (RegularFile.IsRegularWithin(full, RegularFile.ContentLimit))
            {
                var loaded = Raylib.LoadTexture(full);
                if (Raylib.IsTextureValid(loaded))
                {
                    Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                    cached = loaded;
                }
            }

            if (cached == null)
                runtime.Log.PlayerWarning($"UI sprite texture '{path}' couldn't be loaded from '{full}'; drawing a plain rectangle.");
            textures.Add(path, cached);
        }

        texture = cached ?? default;
        return cached != null;
    }

    private sealed unsafe class FontEntry(Font font, bool owned, float spacingPerPixel)
    {
        private readonly float[] latin = CreateUnknown();
        private readonly Dictionary<int, float> others = [];

        public Font Font { get; } = font;

        public bool Owned { get; } = owned;

        /// <summary>Advance at <paramref name="pixelSize"/>: the glyph's advance (or its box width) scaled from the atlas size, plus spacing.</summary>
        public float Advance(int codepoint, float pixelSize)
        {
            float baseAdvance;
            if (codepoint is >= 0 and < 256)
            {
                baseAdvance = latin[codepoint];
                if (baseAdvance < 0f)
                    latin[codepoint] = baseAdvance = Measure(codepoint);
            }
            else if (!others.TryGetValue(codepoint, out baseAdvance))
            {
                baseAdvance = Measure(codepoint);
                others.Add(codepoint, baseAdvance);
            }

            var baseSize = Font.BaseSize > 0 ? Font.BaseSize : 10;
            return (baseAdvance * pixelSize / baseSize) + (spacingPerPixel * pixelSize);
        }

        private static float[] CreateUnknown()
        {
            var values = new float[256];
            Array.Fill(values, -1f);
            return values;
        }

        private float Measure(int codepoint)
        {
            if (Font.GlyphCount <= 0 || Font.Glyphs == null)
                return 0f;
            var index = Raylib.GetGlyphIndex(Font, codepoint);
            if (index < 0 || index >= Font.GlyphCount)
                return 0f;
            var advance = Font.Glyphs[index].AdvanceX;
            return advance != 0 ? advance : Font.Recs[index].Width;
        }
    }
}
