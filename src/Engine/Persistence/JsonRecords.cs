using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Persistence;

/// <summary>
/// JSON for plain records: classes or structs with public fields and properties.
/// <para>Output is compact. Members are named exactly as declared (no case policy) and written in declaration
/// order, base type first; fields and auto-properties keep their relative order, properties without a backing
/// field come after them. Reading matches names exactly: members missing from the text keep the values the
/// type's parameterless constructor gives them, unknown members are ignored. Float NaN and infinities are
/// written as the strings "NaN", "Infinity", "-Infinity". Safe to call from any thread.</para>
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OrderByDeclaration } },
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>
    /// Reads a record; on failure returns false with <paramref name="error"/> saying what is wrong, and
    /// <paramref name="record"/> is the type's default. Never throws.
    /// </summary>
    public static bool TryDeserialize<T>(string json, [MaybeNullWhen(false)] out T record, out string error)
    {
        record = default;
        if (json == null)
        {
            error = "no JSON text was given";
            return false;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value == null)
            {
                error = $"the JSON is null, expected a {typeof(T).Name}";
                return false;
            }
            record = value;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = $"not a valid {typeof(T).Name}: {e.Message}";
            return false;
        }
    }

    // The default resolver lists properties before fields; records read better in the order they were written.
    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;

        var keys = new (int Depth, int Group, int Token, JsonPropertyInfo Property)[info.Properties.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var property = info.Properties[i];
            if (property.AttributeProvider is not MemberInfo member)
            {
                keys[i] = (int.MaxValue, 2, i, property);
                continue;
            }
            var depth = Depth(member.DeclaringType);
            // Fields and auto-property backing fields share one metadata table, whose rows follow the source.
            var field = member as FieldInfo ?? member.DeclaringType?.GetField(
                $"<{member.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
            keys[i] = field != null ? (depth, 0, field.MetadataToken, property) : (depth, 1, member.MetadataToken, property);
        }
        Array.Sort(keys, static (a, b) => (a.Depth, a.Group, a.Token).CompareTo((b.Depth, b.Group, b.Token)));
        for (var i = 0; i < keys.Length; i++)
            keys[i].Property.Order = i;
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }
}
