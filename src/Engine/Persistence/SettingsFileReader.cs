using System.Text.Json;

namespace Engine.Persistence;

/// <summary>
/// Reads the bytes of <c>settings.json</c>. A file whose shape is wrong as a whole (not JSON, not an object, a table
/// that is not an object) is <see cref="Fault"/>; single entries that are wrong (a fraction or exponent where an
/// integer belongs, a value of the wrong kind, a key given twice, text that is not valid Unicode) are listed in <see cref="BadEntries"/> and skipped,
/// so every good entry is kept. Top-level members other than the two tables are kept as written.
/// </summary>
internal sealed class SettingsFileReader
{
    public const string IntsMember = "ints";
    public const string StringsMember = "strings";

    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>Other top-level members, name and raw JSON, in file order.</summary>
    public List<(string Name, string Json)> OtherMembers { get; } = [];

    public List<string> BadEntries { get; } = [];

    /// <summary>What is wrong with the file as a whole; null when its shape is good.</summary>
    public string? Fault { get; private set; }

    public static SettingsFileReader Damaged(string fault) => new() { Fault = fault };

    public static SettingsFileReader Read(ReadOnlyMemory<byte> bytes)
    {
        var reader = new SettingsFileReader();
        reader.Fault = reader.Parse(bytes);
        if (reader.Fault != null)
        {
            reader.Ints.Clear();
            reader.Strings.Clear();
            reader.OtherMembers.Clear();
            reader.BadEntries.Clear();
        }

        return reader;
    }

    private string? Parse(ReadOnlyMemory<byte> json)
    {
        if (json.IsEmpty)
            return "the file is empty";
        // Editors on some systems put a byte order mark in front; it is not part of the JSON.
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the top level is {Describe(root.ValueKind)}, expected an object";

            foreach (var member in root.EnumerateObject())
            {
                var fault = member.Name switch
                {
                    IntsMember => ReadTable(member.Value, IntsMember, ReadInt),
                    StringsMember => ReadTable(member.Value, StringsMember, ReadString),
                    _ => KeepOther(member),
                };
                if (fault != null)
                    return fault;
            }

            return null;
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            // Text the reader accepts but cannot turn into a string, such as an escaped unpaired surrogate.
            return "it holds text that is not valid Unicode (" + e.Message + ")";
        }
    }

    private string? KeepOther(JsonProperty member)
    {
        OtherMembers.Add((member.Name, member.Value.GetRawText()));
        return null;
    }

    private string? ReadTable(JsonElement table, string name, Func<JsonProperty, string?> readEntry)
    {
        if (table.ValueKind != JsonValueKind.Object)
            return $"\"{name}\" is {Describe(table.ValueKind)}, expected an object";
        foreach (var entry in table.EnumerateObject())
        {
            if (!HasValidName(entry))
            {
                BadEntries.Add($"\"{name}\" has a key that is not valid Unicode (an unpaired surrogate)");
                continue;
            }

            if (Ints.ContainsKey(entry.Name) || Strings.ContainsKey(entry.Name))
            {
                BadEntries.Add($"key {Quote(entry.Name)} appears more than once (the first is kept)");
                continue;
            }

            if (readEntry(entry) is { } bad)
                BadEntries.Add(bad);
        }

        return null;
    }

    private string? ReadInt(JsonProperty entry)
    {
        if (entry.Value.ValueKind != JsonValueKind.Number)
            return $"\"{IntsMember}\" entry {Quote(entry.Name)} is {Describe(entry.Value.ValueKind)}, expected an integer";
        if (!entry.Value.TryGetInt32(out var value))
            return $"\"{IntsMember}\" entry {Quote(entry.Name)} is {entry.Value.GetRawText()}, not a 32-bit integer";
        Ints.Add(entry.Name, value);
        return null;
    }

    private string? ReadString(JsonProperty entry)
    {
        if (entry.Value.ValueKind != JsonValueKind.String)
            return $"\"{StringsMember}\" entry {Quote(entry.Name)} is {Describe(entry.Value.ValueKind)}, expected a string";
        try
        {
            Strings.Add(entry.Name, entry.Value.GetString()!);
            return null;
        }
        catch (InvalidOperationException)
        {
            // An escaped unpaired surrogate: the text can't be a string, only this entry is lost.
            return $"\"{StringsMember}\" entry {Quote(entry.Name)} is not valid Unicode (an unpaired surrogate)";
        }
    }

    private static bool HasValidName(JsonProperty entry)
    {
        try
        {
            _ = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // Keys come from the file: escaped so a line break or quote in one cannot garble the log line.
    public static string Quote(string text) => "\"" + JsonEncodedText.Encode(text) + "\"";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "missing",
    };
}
