using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// A TTF face rasterised at one size the way raylib's LoadFontEx does it (the glyphs, packed into an atlas with 4
/// pixels of padding), split in two: <see cref="Bake"/> does the slow, CPU-only part and may run on any thread, before
/// the window exists; <see cref="Upload"/> makes the atlas texture, on the main thread with the window open. The font
/// <see cref="Upload"/> returns owns the glyphs and is freed with UnloadFont; a bake never uploaded is freed on dispose.
/// </summary>
internal sealed unsafe class BakedFont : IDisposable
{
    private const int GlyphPadding = 4;

    private readonly int size;
    private readonly int glyphCount;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private BakedFont(int size, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.size = size;
        this.glyphCount = glyphCount;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    /// <summary>A face's file, read once for all its sizes; null when it can't be read.</summary>
    public static byte[]? ReadFace(string path) =>
        RegularFile.TryReadAllBytes(path, RegularFile.ContentLimit, out var data, out _) && data.Length > 0 ? data : null;

    /// <summary>Rasterises <paramref name="codepoints"/> of a face (its file's bytes) at <paramref name="size"/> pixels; null when the data holds no font.</summary>
    public static BakedFont? Bake(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As LoadFontEx leaves them: each glyph's image is its part of the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new BakedFont(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The font with its atlas on the GPU (main thread, window open). Call once; the bake is empty after.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(glyphs == null, this);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }

    public void Dispose()
    {
        if (glyphs == null)
            return;
        Raylib.UnloadFontData(glyphs, glyphCount);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
