namespace Engine.Core;

/// <summary>
/// A loaded scene: its root objects in order. How scenes are loaded and their injection containers are in
/// <c>Engine.Scenes</c> (<c>Runtime.LoadScene</c>, <c>scene.Container</c>).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    public Runtime Runtime { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    public bool IsLoaded { get; internal set; }

    /// <summary>Creates an object in this scene. Under a scene load or template build it gets no lifecycle calls until that finishes.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name, this);
        Runtime.OnObjectCreated(obj);
        if (parent != null)
            obj.Transform.SetParent(parent, keepWorld: false);
        else
            roots.Add(obj);
        return obj;
    }

    /// <summary>Finds an object by path from the roots ("Canvas/Panel/Button").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName)
                continue;
            if (slash < 0)
                return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found != null)
                return found.GameObject;
        }

        return null;
    }

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public override string ToString() => Name;
}
