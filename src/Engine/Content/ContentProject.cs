using System.Diagnostics.CodeAnalysis;

namespace Engine.Content;

/// <summary>
/// Project-wide data from content/project.json: named layers, layer pairs that never collide, and free settings.
/// The host hands the layer data to physics; the loader resolves layer names in objects and masks.
/// </summary>
public sealed class ContentProject
{
    private readonly SortedDictionary<int, string> layers = [];
    private readonly Dictionary<string, int> layersByName = new(StringComparer.Ordinal);
    private readonly List<(string A, string B)> ignoreCollisions = [];
    private readonly List<(int A, int B)> ignoreCollisionLayers = [];

    internal ContentProject()
    {
    }

    /// <summary>Layer number (0–31) to name, in number order.</summary>
    public IReadOnlyDictionary<int, string> Layers => layers;

    /// <summary>Pairs of layer names whose objects never collide, in file order.</summary>
    public IReadOnlyList<(string A, string B)> IgnoreCollisions => ignoreCollisions;

    /// <summary><see cref="IgnoreCollisions"/> as layer numbers.</summary>
    public IReadOnlyList<(int A, int B)> IgnoreCollisionLayers => ignoreCollisionLayers;

    public ContentSettings Settings { get; } = new();

    public bool TryGetLayer(string name, out int layer) => layersByName.TryGetValue(name, out layer);

    public bool TryGetLayerName(int layer, [NotNullWhen(true)] out string? name) => layers.TryGetValue(layer, out name);

    /// <summary>The mask with the bits of the named layers set.</summary>
    /// <exception cref="ArgumentException">A name is not a layer of the project.</exception>
    public int Mask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            if (!layersByName.TryGetValue(name, out var layer))
                throw new ArgumentException($"Unknown layer '{name}'.", nameof(names));
            mask |= 1 << layer;
        }

        return mask;
    }

    internal void AddLayer(int layer, string name)
    {
        layers[layer] = name;
        layersByName[name] = layer;
    }

    internal void AddIgnore(string a, string b)
    {
        ignoreCollisions.Add((a, b));
        ignoreCollisionLayers.Add((layersByName[a], layersByName[b]));
    }
}
