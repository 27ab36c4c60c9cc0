/*
 * Moves pixels between the GPU, memory and PNG files as tightly packed RGBA8, four bytes a pixel,
 * top row first. A captured image comes either from a PNG on disk or from a render target that is
 * read back, flipped and averaged down; it can then be sampled by pixel or encoded and written
 * out. Pixel data is copied into managed arrays before the native image behind it is released, so
 * a result stays usable after raylib's memory is gone. Expected failures come back as null or
 * false, with a message where the method has an error parameter, rather than as exceptions.
 */
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>RGBA8 pixels of a captured frame, rows from the top.</summary>
public sealed class CapturedImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>Reads a PNG file (no window needed); null if it cannot be read.</summary>
    public static unsafe CapturedImage? FromPng(string path)
    {
        if (!File.Exists(path))
            return null;
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
            return null;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // ToArray must run before the finally block, which frees the memory the span points
            // into.
            return new CapturedImage(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        // Four bytes a pixel, rows end to end: with Width 4, pixel (1, 2) starts at byte (2 * 4 +
        // 1) * 4 = 36. Callers keep x below Width, since a larger x lands in a later row.
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>Reading render targets back and writing PNG files (at an exact path, unlike raylib's own screenshots).</summary>
internal static class ScreenCapture
{
    /// <summary>Reads a render target's colour texture, averaging <paramref name="supersample"/> squared pixels into one.</summary>
    public static unsafe CapturedImage? Read(Texture2D texture, int supersample, out string error)
    {
        error = "";
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Data == null)
        {
            error = "the render target could not be read back";
            return null;
        }

        try
        {
            // Render targets are stored bottom-up.
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Zero or a negative factor counts as 1, a plain copy without averaging.
            var k = Math.Max(1, supersample);
            // Integer division drops leftover columns and rows: 101 pixels at a factor of 2 give
            // 50, and the last source column is not read.
            var width = image.Width / k;
            var height = image.Height / k;
            // Taken only after the flip and the format change, because both can replace the buffer
            // behind image.Data.
            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var result = new byte[width * height * 4];
            var area = k * k;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    int r = 0, g = 0, b = 0;
                    for (var sy = 0; sy < k; sy++)
                    {
                        // Index of the leftmost source pixel of this block in its sy-th row: with
                        // a source width of 8, k = 2, x = 3, y = 1 and sy = 1 it is 3 * 8 + 6 =
                        // 30.
                        var row = (((y * k) + sy) * image.Width) + (x * k);
                        for (var sx = 0; sx < k; sx++)
                        {
                            var i = (row + sx) * 4;
                            r += source[i];
                            g += source[i + 1];
                            b += source[i + 2];
                        }
                    }

                    var o = ((y * width) + x) * 4;
                    // Adding half the area rounds to nearest instead of down: a sum of 7 over 4
                    // pixels gives (7 + 2) / 4 = 2, not 1.
                    result[o] = (byte)((r + (area / 2)) / area);
                    result[o + 1] = (byte)((g + (area / 2)) / area);
                    result[o + 2] = (byte)((b + (area / 2)) / area);
                    // Blending translucent UI into the target lowers its alpha; a screenshot is opaque.
                    result[o + 3] = 255;
                }
            }

            return new CapturedImage(width, height, result);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static unsafe bool WritePng(CapturedImage capture, string path, out string error)
    {
        error = "";
        var size = capture.Rgba.Length;
        var data = (byte*)Raylib.MemAlloc((uint)size);
        capture.Rgba.AsSpan().CopyTo(new Span<byte>(data, size));
        var image = new Image { Data = data, Width = capture.Width, Height = capture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        byte[] png;
        try
        {
            var length = 0;
            byte* encoded;
            // The native side reads the file type as a C string, hence the explicit terminator.
            fixed (byte* type = ".png\0"u8)
                encoded = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            if (encoded == null || length <= 0)
            {
                error = "PNG encoding failed";
                return false;
            }

            // The encoded buffer belongs to raylib's allocator, so it is copied to a managed array
            // and then released with MemFree.
            png = new ReadOnlySpan<byte>(encoded, length).ToArray();
            Raylib.MemFree(encoded);
        }
        finally
        {
            Raylib.MemFree(data);
        }

        try
        {
            // GetFullPath first, so that a bare file name resolves to the current directory
            // instead of giving an empty directory name.
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
