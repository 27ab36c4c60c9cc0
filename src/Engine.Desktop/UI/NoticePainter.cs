using Engine.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// Shows each <see cref="PlayerNotices"/> message as a small banner at the top of the window for a few seconds of real
/// time from when it was posted, above the game's own UI, in the UI's font when it is given <see cref="UiPainter"/>.
/// Notices posted close together (no sound device and progress that will not be saved, both at start) are stacked, so
/// a later one never hides an earlier one.
/// </summary>
public sealed class NoticePainter(UiPainter? fonts = null) : IOverlayPainter
{
    private const double ShowSeconds = 8;
    private readonly List<double> postedAt = [];

    public void Draw(Runtime runtime, float pixelScale)
    {
        var notices = PlayerNotices.Of(runtime);
        var now = Raylib.GetTime();
        while (postedAt.Count < notices.Posted.Count)
            postedAt.Add(now);

        var width = runtime.Screen.Width * pixelScale;
        var fontSize = Math.Max(10, (int)MathF.Round(Math.Min(width / 36f, 22f * pixelScale)));
        var margin = 12f * pixelScale;
        var top = margin;
        for (var i = 0; i < notices.Posted.Count; i++)
        {
            var age = now - postedAt[i];
            if (age <= ShowSeconds)
                top = DrawNotice(runtime, notices.Posted[i], (float)Math.Clamp((ShowSeconds - age) / 1.0, 0, 1), top, width, fontSize, margin) + (margin / 2);
        }
    }

    /// <summary>Draws one banner from <paramref name="top"/>; returns where it ends.</summary>
    private float DrawNotice(Runtime runtime, string text, float alpha, float top, float width, int fontSize, float margin)
    {
        var textWidth = width - (4 * margin);
        var lineHeight = fontSize * 1.3f;
        var background = Fade(new Color(40, 36, 52, 235), alpha);
        var ink = Fade(new Color(255, 240, 200, 255), alpha);
        if (fonts != null)
        {
            var count = fonts.CountLines(runtime, text, textWidth, fontSize, bold: false);
            var box = new Rectangle(margin, top, width - (2 * margin), (count * lineHeight) + margin);
            Raylib.DrawRectangleRounded(box, 0.25f, 8, background);
            fonts.DrawString(runtime, text, new Rectangle(2 * margin, box.Y + (margin / 2), textWidth, count * lineHeight), fontSize, bold: false, 1.3f, ink);
            return box.Y + box.Height;
        }

        var lines = Wrap(text, fontSize, textWidth);
        var plainBox = new Rectangle(margin, top, width - (2 * margin), (lines.Count * lineHeight) + margin);
        Raylib.DrawRectangleRounded(plainBox, 0.25f, 8, background);
        for (var i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], (int)(2 * margin), (int)(plainBox.Y + (margin / 2) + (i * lineHeight)), fontSize, ink);
        return plainBox.Y + plainBox.Height;
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    private static List<string> Wrap(string text, int fontSize, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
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
