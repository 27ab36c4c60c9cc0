using System.Globalization;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Byte and hex forms of <see cref="Color"/> for the renderer and for messages.</summary>
public static class ColorBytes
{
    /// <summary>Channels clamped to 0..1 and rounded to bytes (non-finite values count as 0).</summary>
    public static (byte R, byte G, byte B, byte A) ToBytes(this Color c) => (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Hex text, <c>#RRGGBB</c> when opaque, else <c>#RRGGBBAA</c>.</summary>
    public static string ToHex(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
