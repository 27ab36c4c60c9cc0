using System.Diagnostics.CodeAnalysis;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Loads assets named by a path inside the content folder (<c>{ "asset": "sounds/click.wav" }</c>), with one loader per
/// asset type. Each (type, file) is loaded once and then shared. Templates are built in: a field of type
/// <see cref="Template"/> takes a template file. Paths that are absolute, contain ".." or lead outside the content
/// folder are refused. Main thread only.
/// </summary>
public sealed class AssetRegistry
{
    private readonly List<(Type Type, Func<string, object?> Load)> loaders = [];
    private readonly Dictionary<(Type, string), object> cache = [];
    private readonly ContentLoader? content;

    /// <summary>An asset registry for files under <paramref name="contentRoot"/> (templates need a <see cref="ContentLoader"/>).</summary>
    public AssetRegistry(string contentRoot)
        : this(contentRoot, null)
    {
    }

    internal AssetRegistry(string contentRoot, ContentLoader? content)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        this.content = content;
    }

    public string ContentRoot { get; }

    /// <summary>
    /// Loads assets of type <typeparamref name="T"/> from a full file path. Fields whose type is <typeparamref name="T"/>
    /// (or a base of it) take this loader. An exception from the loader is reported as a content problem.
    /// A later loader for the same type replaces the earlier one.
    /// </summary>
    public void RegisterLoader<T>(Func<string, T> load)
        where T : class
    {
        for (var i = 0; i < loaders.Count; i++)
        {
            if (loaders[i].Type == typeof(T))
            {
                loaders[i] = (typeof(T), path => load(path));
                return;
            }
        }

        loaders.Add((typeof(T), path => load(path)));
    }

    /// <summary>True when a field of <paramref name="type"/> can take an asset path.</summary>
    public bool CanLoad(Type type) => IsTemplateType(type) || FindLoader(type) != null;

    /// <summary>Loads (or returns the cached) asset of <typeparamref name="T"/> at a content path; false with a reason otherwise.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset, out string error)
        where T : class
    {
        if (TryLoad(typeof(T), path, out var loaded, out error) && loaded is T typed)
        {
            asset = typed;
            return true;
        }

        asset = null;
        return false;
    }

    public bool TryLoad(Type type, string path, [NotNullWhen(true)] out object? asset, out string error)
    {
        asset = null;
        if (IsTemplateType(type))
        {
            if (content == null)
            {
                error = "templates need a content loader";
                return false;
            }

            var template = content.GetTemplate(path, out error);
            if (template == null)
                return false;
            asset = template;
            return true;
        }

        var loader = FindLoader(type);
        if (loader == null)
        {
            error = $"no asset loader for {type.Name}";
            return false;
        }

        if (!ContentPaths.TryResolve(ContentRoot, path, out var full, out error))
            return false;
        if (cache.TryGetValue((loader.Value.Type, full), out var cached))
        {
            asset = cached;
            return true;
        }

        if (!File.Exists(full) && !Directory.Exists(full))
        {
            error = $"asset {ContentPaths.Quote(path)} not found";
            return false;
        }

        try
        {
            asset = loader.Value.Load(full);
        }
        catch (Exception e)
        {
            error = $"asset {ContentPaths.Quote(path)} couldn't be loaded: {e.Message}";
            return false;
        }

        if (asset == null)
        {
            error = $"asset {ContentPaths.Quote(path)} couldn't be loaded: the {loader.Value.Type.Name} loader returned nothing";
            return false;
        }

        cache[(loader.Value.Type, full)] = asset;
        return true;
    }

    internal static bool IsTemplateType(Type type) => type == typeof(Template) || type == typeof(ContentTemplate);

    private (Type Type, Func<string, object?> Load)? FindLoader(Type type)
    {
        foreach (var entry in loaders)
        {
            if (entry.Type == type)
                return entry;
        }

        foreach (var entry in loaders)
        {
            if (type != typeof(object) && type.IsAssignableFrom(entry.Type))
                return entry;
        }

        return null;
    }
}
