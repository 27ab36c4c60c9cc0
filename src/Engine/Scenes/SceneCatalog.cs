using Engine.Core;

namespace Engine.Scenes;

/// <summary>Thrown by a scene or template builder when its content is wrong; the load is refused whole.</summary>
public sealed class SceneBuildException(string message) : Exception(message);

/// <summary>Knows how to build each scene by name: from content files, or from code (tests, fixtures).</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal bool TryGet(string name, out Action<Scene> build) => builders.TryGetValue(name, out build!);
}

/// <summary>The progress of a requested scene load; done once the new scene is active (or the load failed).</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    public bool Succeeded { get; internal set; }

    public float Progress => IsDone ? 1f : 0f;
}
