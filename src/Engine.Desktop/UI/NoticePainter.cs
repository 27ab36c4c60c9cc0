/*
 * Paints the latest player notice as a rounded banner that fades out. Draw runs once a frame and
 * keeps only the version last seen and the time it appeared; a changed version restarts the clock.
 * Line breaking and glyphs come from the UiPainter when there is one, otherwise from Wrap and
 * raylib's built-in font.
 */
using Engine.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Shows the newest <see cref="PlayerNotices"/> message as a small banner at the top of the window for a few seconds
/// of real time, above the game's own UI, in the UI's font when it is given <see cref="UiPainter"/>.
/// </summary>
public sealed class NoticePainter(UiPainter? fonts = null) : IOverlayPainter
{
    private const double ShowSeconds = 8;
    private int shownVersion;
    private double shownSince;

    public void Draw(Runtime runtime, float pixelScale)
    {
        var notices = PlayerNotices.Of(runtime);
        if (notices.Posted.Count == 0)
            return;
        var now = Raylib.GetTime();
        // Compares versions, not text, so a repeated message shows again whenever the version
        // moves on.
        if (notices.Version != shownVersion)
        {
            shownVersion = notices.Version;
            shownSince = now;
        }

        var age = now - shownSince;
        if (age > ShowSeconds)
            return;

        // Opaque until the last second, then a linear fade: at age 7.5 alpha is 0.5.
        var alpha = (float)Math.Clamp((ShowSeconds - age) / 1.0, 0, 1);
        var text = notices.Posted[^1];
        var width = runtime.Screen.Width * pixelScale;
        // Scales with the window between a floor of 10 and a cap of 22 per pixel scale: at scale
        // 1, a width of 540 gives 15 and 1280 gives 22.
        var fontSize = Math.Max(10, (int)MathF.Round(Math.Min(width / 36f, 22f * pixelScale)));
        var margin = 12f * pixelScale;
        // Four margins: one outside the box and one inside it, on both sides.
        var textWidth = width - (4 * margin);
        var lineHeight = fontSize * 1.3f;
        var background = Fade(new Color(40, 36, 52, 235), alpha);
        var ink = Fade(new Color(255, 240, 200, 255), alpha);
        if (fonts != null)
        {
            // Width and font size must match the DrawString call below, or the box height won't
            // fit the lines drawn.
            var count = fonts.CountLines(runtime, text, textWidth, fontSize, bold: false);
            var box = new Rectangle(margin, margin, width - (2 * margin), (count * lineHeight) + margin);
            Raylib.DrawRectangleRounded(box, 0.25f, 8, background);
            fonts.DrawString(runtime, text, new Rectangle(2 * margin, box.Y + (margin / 2), textWidth, count * lineHeight), fontSize, bold: false, 1.3f, ink);
            return;
        }

        var lines = Wrap(text, fontSize, textWidth);
        var plainBox = new Rectangle(margin, margin, width - (2 * margin), (lines.Count * lineHeight) + margin);
        Raylib.DrawRectangleRounded(plainBox, 0.25f, 8, background);
        for (var i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], (int)(2 * margin), (int)(plainBox.Y + (margin / 2) + (i * lineHeight)), fontSize, ink);
    }

    /// <summary>
    /// Scales the colour's own alpha, so the 235 background at 0.5 becomes 117; alpha must lie in 0
    /// to 1 to fit the byte.
    /// </summary>
    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    private static List<string> Wrap(string text, int fontSize, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The length check lets a word wider than maxWidth take a line of its own, unbroken,
            // without an empty line before it.
            if (line.Length > 0 && Raylib.MeasureText(candidate, fontSize) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }
}
