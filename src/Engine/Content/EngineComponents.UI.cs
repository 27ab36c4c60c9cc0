/*
 * Makes the UI components available to content files and converts the JSON forms of colours,
 * sprites and padding. RegisterUi runs as a step of Register and hands the converters to the
 * registry, which gets the ReadSprite and ReadRectOffset methods themselves. The converters keep
 * no state, and they reject bad input by throwing ContentValueException with a message. A sprite
 * that names a file is also checked on disk, down to its PNG header.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Engine.Content;

public static partial class EngineComponents
{
    private static void RegisterUi(ComponentRegistry registry)
    {
        registry.Register<Canvas>();
        registry.Register<RectTransform>();
        registry.Register<Image>();
        registry.Register<Text>();
        registry.Register<CanvasGroup>();
        registry.Register<RectMask>();
        registry.Register<HorizontalLayoutGroup>();
        registry.Register<VerticalLayoutGroup>();
        registry.Register<GridLayoutGroup>();
        registry.Register<Selectable>();
        registry.Register<Button>();
        // ReadColor yields channels in 0..1, so "#FF000080" arrives here as (1, 0, 0, 128/255).
        registry.RegisterConverter(static (element, context) => Color.FromVector4(context.ReadColor(element)));
        registry.RegisterConverter(ReadSprite);
        registry.RegisterConverter(ReadRectOffset);
    }

    /// <summary>"circle", "rectangle", "rounded:RADIUS" or a PNG path inside content/; null clears it.</summary>
    private static Sprite? ReadSprite(JsonElement element, ConversionContext context)
    {
        if (element.ValueKind == JsonValueKind.Null)
            return null;
        var text = context.ReadString(element);
        if (!Sprite.TryParse(text, out var sprite, out var error))
            throw context.Error(error);
        // Built-in shapes need no file, so only textures go on to the path and disk checks.
        if (sprite!.Shape != SpriteShape.Texture)
            return sprite;
        // The full path serves the disk checks only; the sprite is created from the text as
        // written.
        if (!ContentPaths.TryResolve(context.Assets.ContentRoot, text, out var full, out error))
            throw context.Error(error);
        if (!File.Exists(full))
            throw context.Error($"sprite file {ContentPaths.Quote(text)} not found");
        return TryReadPngSize(full, out var size)
            ? Sprite.FromTexture(text, size)
            : throw context.Error($"sprite file {ContentPaths.Quote(text)} is not a PNG image");
    }

    /// <summary>Width and height from a PNG's header (signature, then the IHDR chunk).</summary>
    private static bool TryReadPngSize(string path, out Vector2 size)
    {
        size = default;
        // 24 bytes reach the end of the height: signature 8, chunk length 4, chunk type 4, width
        // 4, height 4.
        Span<byte> header = stackalloc byte[24];
        // A file shorter than the header stops here, so the slices below read only filled bytes.
        if (!RegularFile.TryReadStart(path, header, out var read) || read < header.Length)
            return false;

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        // PNG stores integers high byte first: 00 00 01 00 is 256.
        var width = BinaryPrimitives.ReadUInt32BigEndian(header.Slice(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(header.Slice(20, 4));
        if (width == 0 || height == 0)
            return false;
        size = new Vector2(width, height);
        return true;
    }

    /// <summary>One number for every side, or [left, right, top, bottom].</summary>
    private static RectOffset ReadRectOffset(JsonElement element, ConversionContext context)
    {
        if (element.ValueKind == JsonValueKind.Number)
            return RectOffset.All(context.ReadFloat(element));
        if (element.ValueKind != JsonValueKind.Array)
            throw context.Expected("padding as a number or [left, right, top, bottom]", element);
        // ReadNumbers throws unless there are exactly four items, so [1, 2, 3] never reaches the
        // indexing below.
        var v = context.ReadNumbers(element, 4);
        return new RectOffset(v[0], v[1], v[2], v[3]);
    }
}
