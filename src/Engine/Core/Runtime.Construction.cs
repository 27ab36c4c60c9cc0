namespace Engine.Core;

/// <summary>
/// Objects made by a scene load or a template instance: they are built in a construction scope and get no lifecycle
/// calls until the scope ends and they are woken together. Scene loading (<c>Engine.Scenes</c>) drives these.
/// </summary>
public sealed partial class Runtime
{
    internal void OnObjectCreated(GameObject obj)
    {
        if (constructionDepth > 0)
        {
            obj.IsConstructing = true;
            constructed.Add(obj);
        }
    }

    /// <summary>Opens a construction scope; the mark it returns names the objects made from here on.</summary>
    internal int BeginConstruction()
    {
        constructionDepth++;
        return constructed.Count;
    }

    /// <summary>The objects made since <paramref name="mark"/> so far, in creation order.</summary>
    internal List<GameObject> ConstructedSince(int mark) => constructed.GetRange(mark, constructed.Count - mark);

    /// <summary>Ends a construction scope and returns the objects it created, in creation order.</summary>
    internal List<GameObject> EndConstruction(int mark)
    {
        constructionDepth--;
        var made = constructed.GetRange(mark, constructed.Count - mark);
        constructed.RemoveRange(mark, constructed.Count - mark);
        foreach (var obj in made)
            obj.IsConstructing = false;
        return made;
    }

    /// <summary>Creates a single empty object at run time in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        (parent?.GameObject.Scene ?? ActiveScene).CreateObject(name, parent);

    /// <summary>Sends created calls, then enable calls, to the active ones of <paramref name="made"/>, in creation order.</summary>
    internal void ActivateCreated(List<GameObject> made)
    {
        // Every created call first, then every enable call, in creation order.
        foreach (var obj in made)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                Lifecycle.Awake(components[i]);
        }

        foreach (var obj in made)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                Lifecycle.Enable(components[i]);
        }
    }

    /// <summary>A new, not yet loaded scene of this runtime.</summary>
    internal Scene NewScene(string name) => new(this, name);

    /// <summary>Unloads every scene but the project scene (their objects are destroyed now), then makes <paramref name="scene"/> the active one.</summary>
    internal void ReplaceGameScenes(Scene scene)
    {
        for (var s = loadedScenes.Count - 1; s >= 0; s--)
        {
            var loaded = loadedScenes[s];
            if (loaded == ProjectScene)
                continue;
            var roots = loaded.Roots.ToArray();
            foreach (var root in roots)
                DestroyNow(root);
            loaded.IsLoaded = false;
            loadedScenes.RemoveAt(s);
        }

        Lifecycle.Compact();
        loadedScenes.Add(scene);
        scene.IsLoaded = true;
        ActiveScene = scene;
    }

    /// <summary>Drops an object that was never woken, without calls.</summary>
    internal void DiscardConstructed(GameObject obj)
    {
        foreach (var c in obj.Components)
            c.MarkDestroyed();
        obj.MarkDestroyed();
        if (obj.Transform.Parent != null)
            obj.Transform.DetachFromParentForDestroy();
        else
            obj.Scene.RemoveRoot(obj);
        Lifecycle.MarkDirty();
    }
}
