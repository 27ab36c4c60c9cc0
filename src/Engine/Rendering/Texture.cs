using Engine.Core;

namespace Engine.Rendering;

public enum TextureFilter
{
    Bilinear = 0,
    Point = 1,
}

/// <summary>
/// An image for materials: either RGBA8 pixels made in code (<see cref="Pixels"/>, top row first) or an image file
/// (<see cref="Path"/>) that the desktop backend loads. <see cref="Version"/> changes on every edit of the pixels.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;

    public Texture(string name = "texture") => Name = name;

    public string Name { get; set; }

    /// <summary>An image file (PNG) to load when <see cref="Pixels"/> is empty.</summary>
    public string? Path { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>RGBA8 pixels, four bytes per pixel, rows from the top; null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public bool HasPixels => pixels != null;

    public int Version { get; private set; }

    public static Texture FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path)) { Path = path };

    /// <summary>Replaces the pixels; <paramref name="rgba"/> must hold width x height x 4 bytes.</summary>
    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{Name}' needs a positive size, not {width}x{height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{Name}' of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        if (pixels == null || pixels.Length != rgba.Length)
            pixels = new byte[rgba.Length];
        rgba.CopyTo(pixels);
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>A texture filled by a function of the pixel (x right, y down from the top row).</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                var i = ((y * width) + x) * 4;
                data[i] = r;
                data[i + 1] = g;
                data[i + 2] = b;
                data[i + 3] = a;
            }
        }

        var texture = new Texture(name);
        texture.SetPixels(width, height, data);
        return texture;
    }
}
