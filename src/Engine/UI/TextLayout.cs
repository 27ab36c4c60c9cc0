using System.Text;

namespace Engine.UI;

/// <summary>Glyph widths of a font, as the backend that draws the text knows them.</summary>
public interface ITextMeasure
{
    /// <summary>Horizontal advance in pixels of <paramref name="codepoint"/> drawn at <paramref name="pixelSize"/>.</summary>
    float Advance(int codepoint, float pixelSize, bool bold);
}

/// <summary>One line of laid-out text: a range of UTF-16 code units of the string and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Breaks label text into lines: at '\n' always, and with wrapping at spaces, or between letters for a word wider than the box.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first) with the lines of <paramref name="text"/>. With
    /// <paramref name="wrap"/> and a positive <paramref name="maxWidth"/>, no line is wider than it unless it is a single
    /// glyph. Spaces at the end of a line count neither in its length nor its width. '\r' takes no room.
    /// Empty text gives no lines.
    /// </summary>
    public static void BreakLines(string text, float pixelSize, bool bold, bool wrap, float maxWidth, ITextMeasure measure, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        var space = measure.Advance(' ', pixelSize, bold);
        var limit = wrap && maxWidth > 0f;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Emit(text, lines, lineStart, i, width, space);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }

            if (c == '\r')
            {
                i++;
                continue;
            }

            var codepoint = Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var units) == System.Buffers.OperationStatus.Done ? rune.Value : '?';
            var advance = c == ' ' ? space : measure.Advance(codepoint, pixelSize, bold);
            if (limit && i > lineStart && width + advance > maxWidth)
            {
                if (c == ' ')
                {
                    Emit(text, lines, lineStart, i, width, space);
                    lineStart = i + 1;
                    width = 0f;
                    lastSpace = -1;
                    i++;
                    continue;
                }

                if (lastSpace >= lineStart)
                {
                    Emit(text, lines, lineStart, lastSpace, widthAtSpace, space);
                    width -= widthAtSpace + space;
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                    // Look at this glyph again against the shorter line.
                    continue;
                }

                Emit(text, lines, lineStart, i, width, space);
                lineStart = i;
                width = 0f;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += advance;
            i += Math.Max(1, units);
        }

        Emit(text, lines, lineStart, text.Length, width, space);
    }

    private static void Emit(string text, List<TextLine> lines, int start, int end, float width, float space)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r'))
        {
            if (text[end - 1] == ' ')
                width -= space;
            end--;
        }

        lines.Add(new TextLine(start, end - start, MathF.Max(0f, width)));
    }
}
