namespace Engine.Core;

/// <summary>
/// A scene object: a name, a layer (0–31), an own active flag, a transform and an ordered list of components.
/// It is active in the hierarchy when it and every parent are active. Create objects through a <see cref="Scene"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        activeInHierarchy = true;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public Runtime Runtime => Scene.Runtime;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Layer 0–31; any other value is refused with a warning and the object keeps its layer.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31u)
            {
                Runtime.Log.Warning($"Layer {value} is out of range 0–31 ('{Name}' stays on layer {layer}).");
                return;
            }

            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>True once the end-of-frame destroy has removed this object; it then receives no further calls.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while a scene load or template instantiation is still building this object: no lifecycle calls yet.</summary>
    public bool IsConstructing { get; internal set; }

    /// <summary>True from the moment destroy was requested until it completes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    private bool activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshActiveState();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance that is not attached yet. At run time it is created (and enabled) at once.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        Runtime.ComponentsVersion++;
        Runtime.Lifecycle.Register(component);
        if (!IsConstructing && ActiveInHierarchy)
            Runtime.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                return match;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
                results.Add(match);
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>First match on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }

        return null;
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public override string ToString() => Name;

    /// <summary>Slash-separated names from the scene root down to this object.</summary>
    public string Path => Transform.Parent == null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    internal void OnParentChanged() => RefreshActiveState();

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
        Runtime.ComponentsVersion++;
    }

    /// <summary>Changes whenever a component is added or removed; lets systems cache what the components are.</summary>
    internal int ComponentsVersion { get; private set; }

    // The physics world's cache of which collision handlers this object has, valid for one ComponentsVersion.
    internal int CollisionHandlersVersion { get; set; } = -1;

    internal byte CollisionHandlers { get; set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Recomputes the cached hierarchy state of this subtree and sends enable or disable calls for what changed.</summary>
    internal void RefreshActiveState()
    {
        var parentActive = Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy;
        var now = parentActive && activeSelf;
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        if (!IsConstructing)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (now)
                    Runtime.Lifecycle.Activate(components[i]);
                else
                    Runtime.Lifecycle.Deactivate(components[i]);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.RefreshActiveState();
    }
}
