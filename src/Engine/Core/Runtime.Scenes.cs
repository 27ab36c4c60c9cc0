using Engine.Injection;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>Scene loads, the project context and template instances: build, install, inject, then wake.</summary>
public sealed partial class Runtime
{
    // ---- construction (scene loads and template instances) ----

    internal void OnObjectCreated(GameObject obj)
    {
        if (constructionDepth > 0)
        {
            obj.IsConstructing = true;
            constructed.Add(obj);
        }
    }

    private int BeginConstruction()
    {
        constructionDepth++;
        return constructed.Count;
    }

    /// <summary>Ends a construction scope and returns the objects it created, in creation order.</summary>
    private List<GameObject> EndConstruction(int mark)
    {
        constructionDepth--;
        var made = constructed.GetRange(mark, constructed.Count - mark);
        constructed.RemoveRange(mark, constructed.Count - mark);
        foreach (var obj in made)
            obj.IsConstructing = false;
        return made;
    }

    /// <summary>
    /// Builds a template, injects it from <paramref name="container"/> (the scene's by default), then sends created
    /// and enable calls. A template that fails to build or inject is logged and gives null.
    /// </summary>
    public GameObject? Instantiate(Template template, Scene? scene = null, Transform? parent = null, DiContainer? container = null)
    {
        scene ??= parent?.GameObject.Scene ?? ActiveScene;
        var mark = BeginConstruction();
        GameObject root;
        try
        {
            root = template.Build(scene, parent);
            InjectAll(constructed.GetRange(mark, constructed.Count - mark), container ?? scene.Container);
        }
        catch (Exception e) when (e is SceneBuildException or InjectionException)
        {
            foreach (var obj in EndConstruction(mark))
                DiscardConstructed(obj);
            Log.Error($"Template '{template.Name}' couldn't be instantiated: {e.Message}");
            return null;
        }

        ActivateCreated(EndConstruction(mark));
        return root;
    }

    /// <summary>Creates a single empty object at run time in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        (parent?.GameObject.Scene ?? ActiveScene).CreateObject(name, parent);

    private void ActivateCreated(List<GameObject> made)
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

    // ---- scenes ----

    /// <summary>
    /// Builds the project context (the project scene's objects and installers). Call once, before the first scene.
    /// </summary>
    public bool BuildProjectContext(Action<Scene> build)
    {
        var mark = BeginConstruction();
        try
        {
            build(ProjectScene);
            var objects = constructed.GetRange(mark, constructed.Count - mark);
            RunInstallers(ProjectScene, objects);
            InjectAll(objects, ProjectContainer);
        }
        catch (Exception e) when (e is SceneBuildException or InjectionException)
        {
            foreach (var obj in EndConstruction(mark))
                DiscardConstructed(obj);
            Log.PlayerError($"Project context couldn't be built: {e.Message}");
            return false;
        }

        ActivateCreated(EndConstruction(mark));
        return true;
    }

    /// <summary>Requests a scene load at the end of the current frame (at once outside a frame).</summary>
    public SceneLoadOperation LoadScene(string name, Action<DiContainer>? extraBindings = null)
    {
        var operation = new SceneLoadOperation(name);
        if (!IsInFrame)
        {
            operation.Succeeded = LoadSceneNow(name, extraBindings);
            operation.IsDone = true;
            return operation;
        }

        pendingLoad = (name, extraBindings, operation);
        return operation;
    }

    /// <summary>Raised when a scene has replaced the current one, before its objects get their created calls.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Loads a scene in place of the current one: build every object, add the extra bindings, run the installers,
    /// inject every component (inactive ones too), then unload the old scene and send created, then enable calls.
    /// A scene that fails to build or inject is refused whole and the old scene stays.
    /// </summary>
    public bool LoadSceneNow(string name, Action<DiContainer>? extraBindings = null)
    {
        if (!Scenes.TryGet(name, out var build))
        {
            Log.PlayerError($"Scene '{name}' couldn't be loaded: no such scene.");
            return false;
        }

        var container = new DiContainer(ProjectContainer, name);
        // Components that create objects at run time ask for the container of their own scene.
        container.Bind(container);
        var scene = new Scene(this, name, container);
        var mark = BeginConstruction();
        List<GameObject> made;
        try
        {
            build(scene);
            extraBindings?.Invoke(scene.Container);
            var objects = constructed.GetRange(mark, constructed.Count - mark);
            RunInstallers(scene, objects);
            InjectAll(objects, scene.Container);
        }
        catch (Exception e) when (e is SceneBuildException or InjectionException)
        {
            made = EndConstruction(mark);
            foreach (var obj in made)
                DiscardConstructed(obj);
            Log.PlayerError($"Scene '{name}' couldn't be loaded: {e.Message}");
            return false;
        }

        made = EndConstruction(mark);
        UnloadGameScenes();
        loadedScenes.Add(scene);
        scene.IsLoaded = true;
        ActiveScene = scene;
        SceneLoaded?.Invoke(scene);
        ActivateCreated(made);
        return true;
    }

    /// <summary>Injects every component of the given objects (inactive ones too), in creation order.</summary>
    private static void InjectAll(List<GameObject> objects, DiContainer container)
    {
        foreach (var obj in objects)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                container.Inject(components[i]);
        }
    }

    private void RunInstallers(Scene scene, List<GameObject> made)
    {
        foreach (var obj in made)
        {
            if (obj.Scene != scene)
                continue;
            foreach (var component in obj.Components)
            {
                if (component is Installer installer)
                    installer.Install(scene.Container);
            }
        }
    }

    private void UnloadGameScenes()
    {
        for (var s = loadedScenes.Count - 1; s >= 0; s--)
        {
            var scene = loadedScenes[s];
            if (scene == ProjectScene)
                continue;
            var roots = scene.Roots.ToArray();
            foreach (var root in roots)
                DestroyNow(root);
            scene.IsLoaded = false;
            loadedScenes.RemoveAt(s);
        }

        Lifecycle.Compact();
    }

    private void DiscardConstructed(GameObject obj)
    {
        // Never awoken: just drop it without calls.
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
