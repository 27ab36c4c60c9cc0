using Engine.Core;
using Engine.Rendering;

namespace MetaGame;

/// <summary>
/// Body textures of the skins, drawn in code: the pattern's colour over the body colour, laid out for the sphere's
/// texture coordinates (u around the body, v from the top down). 64 x 32 pixels keep the cells roughly square on it.
/// </summary>
public static class SkinTextures
{
    public const int Width = 64;
    public const int Height = 32;

    /// <summary>A material showing <paramref name="pattern"/> in <paramref name="accent"/> over <paramref name="body"/>; plain colour without a pattern.</summary>
    public static Material Material(string name, Color body, SkinPattern pattern, Color accent)
    {
        if (pattern == SkinPattern.none)
            return new Material(body) { name = name, smoothness = 0.55f };
        var texture = Texture.Generate(name, Width, Height, (x, y) => IsAccent(pattern, x, y) ? accent : body);
        return new Material(Color.White) { name = name, texture = texture, smoothness = 0.55f };
    }

    /// <summary>Whether the pixel (x right, y down) shows the pattern's colour.</summary>
    public static bool IsAccent(SkinPattern pattern, int x, int y) => pattern switch
    {
        SkinPattern.stripes => y / 4 % 2 == 1,
        SkinPattern.dots => IsDot(x, y),
        SkinPattern.checks => ((x / 8) + (y / 8)) % 2 == 1,
        SkinPattern.belly => y >= Height * 5 / 8,
        SkinPattern.zigzag => Math.Abs(y - ZigzagLine(x)) <= 2,
        _ => false,
    };

    // Dots on a grid of 8-pixel cells, every other row shifted by half a cell.
    private static bool IsDot(int x, int y)
    {
        var row = y / 8;
        var cx = ((x + (row % 2 * 4)) % 8) - 3.5f;
        var cy = (y % 8) - 3.5f;
        return (cx * cx) + (cy * cy) <= 6.5f;
    }

    private static int ZigzagLine(int x)
    {
        var phase = x % 8;
        return (Height / 2) - 3 + (phase < 4 ? phase : 8 - phase) * 3 / 2;
    }
}
