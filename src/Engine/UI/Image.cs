namespace Engine.UI;

/// <summary>Which edge a partly filled image keeps.</summary>
public enum ImageFillOrigin
{
    Left,
    Right,
}

/// <summary>
/// A sprite (or a plain rectangle when <see cref="sprite"/> is null) drawn in its rectangle with a colour.
/// <see cref="fillAmount"/> shows only a horizontal share of it, cropped rather than squashed, from
/// <see cref="fillOrigin"/>; 1 shows it all. The whole rectangle stays hittable whatever the fill.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>0..1; values outside are clamped when drawn.</summary>
    public float fillAmount = 1f;

    public ImageFillOrigin fillOrigin = ImageFillOrigin.Left;

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle, when that ratio is known.</summary>
    public bool preserveAspect;

    /// <summary>The fill amount as drawn: clamped to 0..1, 0 for a value that is not a number.</summary>
    public float ClampedFill => float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 0f;

    /// <summary>The largest rectangle of width/height <paramref name="aspect"/> centred in <paramref name="rect"/> (the rectangle itself when the aspect is unknown).</summary>
    public static Rect FitAspect(Rect rect, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var w = rect.Width;
        var h = w / aspect;
        if (h > rect.Height)
        {
            h = rect.Height;
            w = h * aspect;
        }

        return new Rect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    /// <summary>The visible share of <paramref name="drawn"/> for the current fill amount and origin.</summary>
    public Rect FillRect(Rect drawn)
    {
        var w = drawn.Width * ClampedFill;
        return fillOrigin == ImageFillOrigin.Right
            ? new Rect(drawn.XMax - w, drawn.Y, w, drawn.Height)
            : new Rect(drawn.X, drawn.Y, w, drawn.Height);
    }

    /// <summary>Where the sprite is drawn before filling: the screen rectangle, fitted to <paramref name="spriteAspect"/> when preserving the aspect.</summary>
    public Rect DrawRect(float spriteAspect) => preserveAspect ? FitAspect(ScreenRect, spriteAspect) : ScreenRect;
}
