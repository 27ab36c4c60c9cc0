using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The free "settings" dictionary of content/project.json, read by code. A missing key, or a value of another
/// kind than asked for, gives the fallback. Bound in the project container, so components can inject it.
/// </summary>
public sealed class ContentSettings
{
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly List<string> keys = [];

    internal ContentSettings()
    {
    }

    /// <summary>Keys in file order.</summary>
    public IReadOnlyList<string> Keys => keys;

    public bool Contains(string key) => values.ContainsKey(key);

    /// <summary>The raw JSON value of a key (a standalone copy, safe to keep).</summary>
    public bool TryGetValue(string key, out JsonElement value) => values.TryGetValue(key, out value);

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)
        && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue
            ? (float)d
            : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    internal void Set(string key, JsonElement value)
    {
        if (!values.ContainsKey(key))
            keys.Add(key);
        values[key] = value.Clone();
    }
}
