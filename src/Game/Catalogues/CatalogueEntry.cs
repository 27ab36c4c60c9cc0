using System.Text.Json;
using Engine.Core;

namespace Catalogues;

/// <summary>
/// Reads one entry of a catalogue file with a clear message for each mistake: a wrong type, a missing required
/// key or a key nobody reads (usually a typo). Messages start with where the entry is, e.g. <c>levels[2]</c>.
/// </summary>
internal sealed class CatalogueEntry
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly JsonElement element;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    private CatalogueEntry(JsonElement element, string where)
    {
        this.element = element;
        Where = where;
    }

    public string Where { get; }

    /// <summary>
    /// Reads a catalogue file <c>{ "listName": [ { ... }, ... ] }</c> and hands each entry to <paramref name="read"/>.
    /// Throws <see cref="InvalidDataException"/> naming the first mistake.
    /// </summary>
    public static List<T> ReadFile<T>(string path, string listName, Func<CatalogueEntry, T> read)
    {
        using var document = Parse(path);
        var root = RootWithOnly(document, listName);
        return ReadList(root, listName, read) ?? throw new InvalidDataException($"\"{listName}\" must be a list");
    }

    /// <summary>
    /// Reads a catalogue file with a required list and an optional one:
    /// <c>{ "optionalName": [ ... ], "listName": [ ... ] }</c>. The optional list is null when the file has none.
    /// </summary>
    public static (List<T> List, List<TOptional>? Optional) ReadFile<T, TOptional>(
        string path, string listName, Func<CatalogueEntry, T> read, string optionalName, Func<CatalogueEntry, TOptional> readOptional)
    {
        using var document = Parse(path);
        var root = RootWithOnly(document, listName, optionalName);
        var optional = ReadList(root, optionalName, readOptional);
        var list = ReadList(root, listName, read) ?? throw new InvalidDataException($"\"{listName}\" must be a list");
        return (list, optional);
    }

    public string String(string key, string? fallback)
    {
        if (!TryGet(key, fallback == null, out var value))
            return fallback!;
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(key, "a string");
    }

    public int Int(string key, int fallback)
    {
        if (!TryGet(key, required: false, out var value))
            return fallback;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : throw Wrong(key, "a whole number");
    }

    public float Float(string key, float fallback)
    {
        if (!TryGet(key, required: false, out var value))
            return fallback;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Wrong(key, "a number");
    }

    public bool Bool(string key, bool fallback)
    {
        if (!TryGet(key, required: false, out var value))
            return fallback;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Wrong(key, "true or false");
    }

    public InvalidDataException Error(string message) => new($"{Where}: {message}");

    private static JsonElement RootWithOnly(JsonDocument document, params string[] keys)
    {
        var root = document.RootElement;
        var expected = string.Join(", ", keys.Select(k => $"\"{k}\""));
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected an object {{ \"{keys[0]}\": [ ... ] }} at the top");
        foreach (var property in root.EnumerateObject())
        {
            if (!keys.Contains(property.Name, StringComparer.Ordinal))
                throw new InvalidDataException($"unknown key \"{property.Name}\" (expected only {expected})");
        }

        return root;
    }

    // Null when the root has no such key; throws when it is there but not a list.
    private static List<T>? ReadList<T>(JsonElement root, string listName, Func<CatalogueEntry, T> read)
    {
        if (!root.TryGetProperty(listName, out var list))
            return null;
        if (list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"\"{listName}\" must be a list");
        var result = new List<T>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var where = $"{listName}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{where}: expected an object");
            var entry = new CatalogueEntry(item, where);
            result.Add(read(entry));
            entry.RefuseUnreadKeys();
        }

        return result;
    }

    private static JsonDocument Parse(string path)
    {
        // A FIFO or device would hang or flood the read: the checked reader refuses them and oversized files.
        if (!RegularFile.TryReadAllBytes(path, RegularFile.ContentLimit, out var bytes, out var error))
            throw new InvalidDataException($"couldn't be read: {error}");
        try
        {
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"bad JSON at line {(e.LineNumber ?? 0) + 1}");
        }
    }

    private bool TryGet(string key, bool required, out JsonElement value)
    {
        read.Add(key);
        if (element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null)
            return true;
        return required ? throw Error($"\"{key}\" is missing") : false;
    }

    private InvalidDataException Wrong(string key, string expected) => Error($"\"{key}\" must be {expected}");

    private void RefuseUnreadKeys()
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!read.Contains(property.Name))
                throw Error($"unknown key \"{property.Name}\"");
        }
    }
}
