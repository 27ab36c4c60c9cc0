using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// A member content may set by its declared name: a public instance field, a public settable property, or a
/// non-public instance field marked <see cref="SerializedAttribute"/>, on the type or any base class below
/// <see cref="Component"/>. A name declared again on a derived class hides the base one. A [Serialized] field may be
/// readonly (content sets it once, while the object is built). A public read-only field or get-only property of type
/// <see cref="ActionList"/> is filled in place.
/// </summary>
internal sealed class SettableMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettableMember>> Tables = new();
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SettableMember(string name, FieldInfo field, bool fillOnly = false)
    {
        FillOnly = fillOnly;
        Name = name;
        this.field = field;
        Type = field.FieldType;
        IsLayerMask = field.IsDefined(typeof(LayerMaskFieldAttribute), true);
        MinValue = field.GetCustomAttribute<MinValueAttribute>(true)?.Min;
    }

    private SettableMember(PropertyInfo property, bool fillOnly = false)
    {
        FillOnly = fillOnly;
        Name = property.Name;
        this.property = property;
        Type = property.PropertyType;
        IsLayerMask = property.IsDefined(typeof(LayerMaskFieldAttribute), true);
        MinValue = property.GetCustomAttribute<MinValueAttribute>(true)?.Min;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool IsLayerMask { get; }

    /// <summary>The least value content may set, from <see cref="MinValueAttribute"/>.</summary>
    public double? MinValue { get; }

    /// <summary>A read-only member holding an <see cref="ActionList"/>: content fills the existing list and never replaces it.</summary>
    public bool FillOnly { get; }

    public static bool TryFind(Type type, string name, [NotNullWhen(true)] out SettableMember? member) =>
        Tables.GetOrAdd(type, Build).TryGetValue(name, out member);

    /// <summary>Why <paramref name="name"/> can't be set on <paramref name="type"/>, for the error message.</summary>
    public static string WhyNot(Type type, string name)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, all | BindingFlags.DeclaredOnly);
            if (f != null)
            {
                if (f.IsInitOnly)
                    return "the field is read-only; mark it [Serialized] to set it from content";
                if (!f.IsPublic)
                    return "the field is not public; mark it [Serialized] to set it from content";
            }

            var p = t.GetProperty(name, all | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0)
                return "the property has no public setter";
        }

        string? best = null;
        var bestDistance = 3;
        foreach (var candidate in Tables.GetOrAdd(type, Build).Keys)
        {
            var distance = Distance(candidate.ToUpperInvariant(), name.ToUpperInvariant());
            if (distance < bestDistance || (distance == bestDistance && best != null && string.CompareOrdinal(candidate, best) < 0))
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best != null && bestDistance <= Math.Max(1, name.Length / 4) ? $"no such field (did you mean '{best}'?)" : "no such field";
    }

    /// <summary>Edits (insert, delete, replace) between two names, for "did you mean".</summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var replace = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(replace, Math.Min(previous[j], current[j - 1]) + 1);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }

    public void Set(object target, object? value)
    {
        if (FillOnly)
        {
            if (!ReferenceEquals(Get(target), value))
                throw new InvalidOperationException($"{Name} is read-only and holds no list to fill");
            return;
        }

        if (field != null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    public object? Get(object target)
    {
        if (field != null)
            return field.GetValue(target);
        return property!.GetMethod != null ? property.GetValue(target) : null;
    }

    private static Dictionary<string, SettableMember> Build(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var table = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        // Most derived first, so a redeclared name hides the base one.
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsLiteral)
                    continue;
                var name = f.Name;
                var serialized = f.IsDefined(typeof(SerializedAttribute), true);
                if (f.IsPublic && f.IsInitOnly && f.FieldType == typeof(ActionList) && !serialized)
                {
                    table.TryAdd(name, new SettableMember(name, f, fillOnly: true));
                    continue;
                }

                if ((!f.IsPublic || f.IsInitOnly) && !serialized)
                    continue;
                if (!f.IsPublic)
                {
                    // [field: Serialized] on an auto-property: use the property's name.
                    if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                        name = name[1..name.IndexOf('>', StringComparison.Ordinal)];
                }

                table.TryAdd(name, new SettableMember(name, f));
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0)
                    continue;
                if (p.SetMethod is { IsPublic: true })
                    table.TryAdd(p.Name, new SettableMember(p));
                else if (p.GetMethod is { IsPublic: true } && p.PropertyType == typeof(ActionList))
                    table.TryAdd(p.Name, new SettableMember(p, fillOnly: true));
            }
        }

        return table;
    }
}
