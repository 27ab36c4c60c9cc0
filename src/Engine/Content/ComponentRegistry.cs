using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>A component type that content may name: the name used in files, the class and how to make one.</summary>
public sealed class ComponentType
{
    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        Create = create;
    }

    public string Name { get; }

    public Type Type { get; }

    public Func<Component> Create { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Every component type content files may name, and converters for value types the built-in rules don't know.
/// Files name types only through this table; nothing is looked up by a type name taken from a file.
/// Fill it once at start-up (<see cref="EngineComponents.Register"/>, then the game's registration) before loading.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> byName = new(StringComparer.Ordinal);
    private readonly List<ComponentType> types = [];
    private readonly Dictionary<Type, Func<JsonElement, ConversionContext, object?>> converters = [];

    /// <summary>Registered types in registration order.</summary>
    public IReadOnlyList<ComponentType> Types => types;

    /// <summary>Registers <typeparamref name="T"/> under its class name.</summary>
    public void Register<T>()
        where T : Component, new() => Register(typeof(T).Name, typeof(T), static () => new T());

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (a type may have several names).</summary>
    public void Register<T>(string name)
        where T : Component, new() => Register(name, typeof(T), static () => new T());

    /// <summary>Registers a type with its own factory. Registering the same name and type again does nothing.</summary>
    /// <exception cref="ArgumentException">The name is empty, the type is not a concrete component, or the name is taken by another type.</exception>
    public void Register(string name, Type type, Func<Component> create)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A component name may not be empty.", nameof(name));
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (byName.TryGetValue(name, out var existing))
        {
            if (existing.Type == type)
                return;
            throw new ArgumentException($"Component name '{name}' is already registered for {existing.Type.FullName}.", nameof(name));
        }

        var entry = new ComponentType(name, type, create);
        byName.Add(name, entry);
        types.Add(entry);
    }

    public bool TryGet(string name, [NotNullWhen(true)] out ComponentType? type) => byName.TryGetValue(name, out type);

    /// <summary>True when <paramref name="type"/> itself is registered under some name.</summary>
    public bool IsRegistered(Type type)
    {
        foreach (var entry in types)
        {
            if (entry.Type == type)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Converts JSON to values of <typeparamref name="T"/> wherever a field of that type (or <c>T?</c>) is set.
    /// The converter runs while the file is read, so bad values are reported with the rest; for a reference type
    /// it runs again for every object built, so instances never share one value. Throw
    /// <see cref="ContentValueException"/> (or use <see cref="ConversionContext.Error"/>) for bad input.
    /// A later registration for the same type replaces the earlier one.
    /// </summary>
    public void RegisterConverter<T>(Func<JsonElement, ConversionContext, T> convert) =>
        converters[typeof(T)] = (element, context) => convert(element, context);

    internal bool TryGetConverter(Type type, [NotNullWhen(true)] out Func<JsonElement, ConversionContext, object?>? convert) =>
        converters.TryGetValue(type, out convert);
}
