using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// What a value converter may know about the value it converts: the file, the target type, the project's layers and
/// the assets, plus readers for the built-in shapes. Readers throw <see cref="ContentValueException"/> on bad input.
/// </summary>
public sealed class ConversionContext
{
    internal ConversionContext(string file, Type targetType, ContentProject project, AssetRegistry assets)
    {
        File = file;
        TargetType = targetType;
        Project = project;
        Assets = assets;
    }

    /// <summary>The file being read, relative to the content folder ("scenes/Level_01.json").</summary>
    public string File { get; }

    /// <summary>The declared type of the member being set.</summary>
    public Type TargetType { get; }

    public ContentProject Project { get; }

    public AssetRegistry Assets { get; }

    /// <summary>An exception to throw for bad input: <c>throw context.Error("expected ...")</c>.</summary>
    public ContentValueException Error(string message) => new(message);

    /// <summary>The usual "expected X, got Y" error.</summary>
    public ContentValueException Expected(string what, JsonElement got) => new($"expected {what}, got {Describe(got)}");

    /// <summary>
    /// Largest magnitude of a number in content. Sizes, positions, speeds and times of the game stay far below it; a
    /// larger one is a typo that would break the physics, so it is refused with the field rather than at run time.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    public float ReadFloat(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && double.IsFinite(d))
        {
            if (Math.Abs(d) <= MaxMagnitude)
                return (float)d;
            throw Expected("a number from -1000000 to 1000000", element);
        }

        throw Expected("a number", element);
    }

    public int ReadInt(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (element.TryGetInt32(out var i))
                return i;
            if (element.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
        }

        throw Expected("an integer", element);
    }

    public bool ReadBool(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false", element),
    };

    public string ReadString(JsonElement element) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Expected("a string", element);

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public float[] ReadNumbers(JsonElement element, int count)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
            throw Expected(count switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => $"an array of {count} numbers" }, element);
        var result = new float[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
            result[i++] = ReadFloat(item);
        return result;
    }

    /// <summary>A colour as red, green, blue, alpha in 0..1: "#RRGGBB", "#RRGGBBAA" or [r, g, b, a] (or [r, g, b]).</summary>
    public Vector4 ReadColor(JsonElement element)
    {
        const string shape = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1";
        if (element.ValueKind == JsonValueKind.String)
        {
            var text = element.GetString()!;
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                if (text.Length == 7)
                    value = (value << 8) | 0xFF;
                return new Vector4((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
            }

            throw Expected(shape, element);
        }

        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() is 3 or 4)
        {
            var c = new float[] { 1f, 1f, 1f, 1f };
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                var v = ReadFloat(item);
                if (v is < 0f or > 1f)
                    throw Expected(shape, element);
                c[i++] = v;
            }

            return new Vector4(c[0], c[1], c[2], c[3]);
        }

        throw Expected(shape, element);
    }

    /// <summary>A layer by its project name or its number 0–31.</summary>
    public int ReadLayer(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var name = element.GetString()!;
            return Project.TryGetLayer(name, out var layer) ? layer : throw Error($"unknown layer {ContentPaths.Quote(name)}");
        }

        if (element.ValueKind == JsonValueKind.Number)
        {
            var layer = ReadInt(element);
            return layer is >= 0 and <= 31 ? layer : throw Error($"layer numbers are 0 to 31, got {layer}");
        }

        throw Expected("a layer name or number", element);
    }

    /// <summary>A layer mask: a list of layer names or numbers, or the mask's integer value.</summary>
    public int ReadLayerMask(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number)
            return ReadInt(element);
        if (element.ValueKind != JsonValueKind.Array)
            throw Expected("a list of layer names", element);
        var mask = 0;
        foreach (var item in element.EnumerateArray())
            mask |= 1 << ReadLayer(item);
        return mask;
    }

    /// <summary>Short text of a JSON value for messages: strings quoted, numbers as written, "an object", "an array".</summary>
    public static string Describe(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                return "an array";
            case JsonValueKind.Undefined:
                return "nothing";
            default:
                var raw = element.GetRawText();
                return raw.Length <= 40 ? raw : raw[..37] + "...";
        }
    }
}
