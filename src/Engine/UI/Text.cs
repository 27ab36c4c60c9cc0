using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A text label drawn in its rectangle. <see cref="fontSize"/> is in reference pixels (scaled with the canvas and the
/// object's scale). Lines break at '\n' and, with <see cref="wrap"/>, at spaces (a word wider than the box breaks
/// between letters); text that does not fit spills over the box. Labels are not raycast targets unless set so.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    public float fontSize = 36f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool bold;

    public bool wrap = true;

    /// <summary>
    /// Keeps the text on its lines ('\n' only, no wrapping) and draws it smaller when it would be wider or taller than
    /// its box, never larger than <see cref="fontSize"/>: for numbers that must read on one line (a coin counter).
    /// </summary>
    public bool shrinkToFit;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    public Text()
    {
        color = new Color(0.12f, 0.12f, 0.12f, 1f);
        raycastTarget = false;
    }
}
