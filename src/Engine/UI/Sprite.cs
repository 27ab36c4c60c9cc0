using System.Globalization;
using System.Numerics;

namespace Engine.UI;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Texture,
}

/// <summary>
/// What an <see cref="Image"/> draws inside its rectangle: a shape made in code (rectangle, rounded rectangle,
/// circle; the circle becomes an ellipse in a rectangle that is not square), a PNG texture inside content/, or a
/// picture made in code (<see cref="FromImage"/>). Sprites are immutable and may be shared by any number of images.
/// </summary>
public sealed class Sprite
{
    private readonly Lazy<Rendering.Texture>? image;

    private Sprite(SpriteShape shape, float cornerRadius, string? texturePath, Vector2 size, Func<Rendering.Texture>? render = null)
    {
        Shape = shape;
        CornerRadius = cornerRadius;
        TexturePath = texturePath;
        Size = size;
        if (render != null)
            image = new Lazy<Rendering.Texture>(render, LazyThreadSafetyMode.None);
    }

    public static Sprite Rectangle { get; } = new(SpriteShape.Rectangle, 0f, null, Vector2.Zero);

    public static Sprite Circle { get; } = new(SpriteShape.Circle, 0f, null, Vector2.Zero);

    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded rectangle in reference pixels (it shrinks to fit small rectangles).</summary>
    public float CornerRadius { get; }

    /// <summary>Path of the texture inside the content folder, with forward slashes.</summary>
    public string? TexturePath { get; }

    /// <summary>Whether the sprite is a picture made in code (<see cref="Image"/>) rather than a file.</summary>
    public bool IsMadeInCode => image != null;

    /// <summary>The picture of a sprite made in code, drawn on first use (headless runs never draw it); else null.</summary>
    public Rendering.Texture? Image => image?.Value;

    /// <summary>Size in pixels when known (textures whose size was given), else zero.</summary>
    public Vector2 Size { get; }

    /// <summary>Width over height for images that preserve the aspect: 1 for a circle, from <see cref="Size"/> for textures, 0 when unknown.</summary>
    public float AspectRatio => Shape == SpriteShape.Circle ? 1f : Size.X > 0f && Size.Y > 0f ? Size.X / Size.Y : 0f;

    /// <summary>
    /// A picture drawn in code by <paramref name="render"/> when it is first shown, <paramref name="size"/> pixels
    /// (the render must make a texture of that size with pixels).
    /// </summary>
    public static Sprite FromImage(Func<Rendering.Texture> render, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(render);
        return new Sprite(SpriteShape.Texture, 0f, null, size, render);
    }

    public static Sprite RoundedRectangle(float cornerRadius) =>
        new(SpriteShape.RoundedRectangle, float.IsFinite(cornerRadius) ? Math.Max(0f, cornerRadius) : 0f, null, Vector2.Zero);

    /// <summary>A PNG inside content/ (for example "sprites/coin.png"); <paramref name="size"/> is its pixel size if known.</summary>
    public static Sprite FromTexture(string contentPath, Vector2 size = default)
    {
        if (!TryValidatePath(contentPath, out var error))
            throw new ArgumentException(error, nameof(contentPath));
        return new Sprite(SpriteShape.Texture, 0f, contentPath.Replace('\\', '/'), size);
    }

    /// <summary>
    /// Reads a sprite as content files write it: "rectangle", "circle", "rounded:RADIUS" (reference pixels) or the
    /// path of a PNG inside content/.
    /// </summary>
    public static bool TryParse(string? text, out Sprite? sprite, out string error)
    {
        sprite = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "a sprite needs a shape (\"rectangle\", \"circle\", \"rounded:RADIUS\") or a PNG path";
            return false;
        }

        switch (text)
        {
            case "rectangle":
                sprite = Rectangle;
                return true;
            case "circle":
                sprite = Circle;
                return true;
        }

        if (text.StartsWith("rounded:", StringComparison.Ordinal))
        {
            var number = text["rounded:".Length..];
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var radius) || !float.IsFinite(radius) || radius < 0f)
            {
                error = $"sprite '{text}' needs a radius of 0 or more after \"rounded:\"";
                return false;
            }

            sprite = RoundedRectangle(radius);
            return true;
        }

        if (!TryValidatePath(text, out error))
            return false;
        sprite = new Sprite(SpriteShape.Texture, 0f, text.Replace('\\', '/'), Vector2.Zero);
        return true;
    }

    public override string ToString() => Shape switch
    {
        SpriteShape.RoundedRectangle => string.Create(CultureInfo.InvariantCulture, $"rounded:{CornerRadius:0.##}"),
        SpriteShape.Circle => "circle",
        SpriteShape.Texture => TexturePath ?? "(made in code)",
        _ => "rectangle",
    };

    private static bool TryValidatePath(string path, out string error)
    {
        error = "";
        var p = path.Replace('\\', '/');
        if (Path.IsPathRooted(p) || p.StartsWith('/') || p.Split('/').Contains(".."))
        {
            error = $"sprite '{path}' must be a path inside the content folder";
            return false;
        }

        if (!p.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"sprite '{path}' is not a known shape and not a PNG file";
            return false;
        }

        return true;
    }
}
