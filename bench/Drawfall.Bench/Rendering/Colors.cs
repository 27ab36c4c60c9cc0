/*
 * Parses hex colour text and throws FormatException when it cannot be read.
 */
using Engine.Core;

namespace Drawfall.Bench.Rendering;

internal static class Colors
{
    public static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour.");
}
