using Engine.Core;
using Engine.Injection;

namespace Engine.Scenes;

/// <summary>
/// Scene loads, the project context and template instances on one runtime: build, install, inject, then wake. Each
/// scene has its own container, which sees the project's. Code reaches it through the runtime
/// (<see cref="RuntimeScenes"/>: <c>runtime.LoadScene</c>, <c>runtime.Instantiate</c>, <c>scene.Container</c>).
/// Main thread only.
/// </summary>
public sealed class SceneSystem : IAfterFrameSystem
{
    private readonly Runtime runtime;
    private readonly Dictionary<Scene, DiContainer> containers = [];
    private (string Name, Action<DiContainer>? Extra, SceneLoadOperation Operation)? pendingLoad;

    private SceneSystem(Runtime runtime)
    {
        this.runtime = runtime;
        ProjectContainer = new DiContainer(null, "project");
        ProjectContainer.Bind(ProjectContainer);
        containers[runtime.ProjectScene] = ProjectContainer;
    }

    /// <summary>Raised when a scene has replaced the current one, before its objects get their created calls.</summary>
    public event Action<Scene>? SceneLoaded;

    public SceneCatalog Catalog { get; } = new();

    /// <summary>The project-wide container, built once before the first scene; it outlives every scene.</summary>
    public DiContainer ProjectContainer { get; }

    /// <summary>The scene system of <paramref name="runtime"/>, made on first use.</summary>
    public static SceneSystem Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(static r => new SceneSystem(r));
    }

    /// <summary>The container of a loaded scene (the project's for the project scene).</summary>
    public DiContainer ContainerOf(Scene scene) => containers.TryGetValue(scene, out var container) ? container : ProjectContainer;

    /// <summary>
    /// Builds a template, injects it from <paramref name="container"/> (the scene's by default), then sends created
    /// and enable calls. A template that fails to build or inject is logged and gives null.
    /// </summary>
    public GameObject? Instantiate(Template template, Scene? scene = null, Transform? parent = null, DiContainer? container = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var into = scene ?? parent?.GameObject.Scene ?? runtime.ActiveScene;
        GameObject? root = null;
        var made = Construct(
            () => root = template.Build(into, parent),
            objects => InjectAll(objects, container ?? ContainerOf(into)),
            e => runtime.Log.Error($"Template '{template.Name}' couldn't be instantiated: {e.Message}"));
        if (made == null)
            return null;
        runtime.ActivateCreated(made);
        return root;
    }

    /// <summary>
    /// Builds the project context (the project scene's objects and installers). Call once, before the first scene.
    /// </summary>
    public bool BuildProjectContext(Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var made = Construct(
            () => build(runtime.ProjectScene),
            objects =>
            {
                RunInstallers(runtime.ProjectScene, objects, ProjectContainer);
                InjectAll(objects, ProjectContainer);
            },
            e => runtime.Log.PlayerError($"Project context couldn't be built: {e.Message}"));
        if (made == null)
            return false;
        runtime.ActivateCreated(made);
        return true;
    }

    /// <summary>Requests a scene load at the end of the current frame (at once outside a frame).</summary>
    public SceneLoadOperation LoadScene(string name, Action<DiContainer>? extraBindings = null)
    {
        var operation = new SceneLoadOperation(name);
        if (!runtime.IsInFrame)
        {
            operation.Succeeded = LoadSceneNow(name, extraBindings);
            operation.IsDone = true;
            return operation;
        }

        pendingLoad = (name, extraBindings, operation);
        return operation;
    }

    /// <summary>
    /// Loads a scene in place of the current one: build every object, add the extra bindings, run the installers,
    /// inject every component (inactive ones too), then unload the old scene and send created, then enable calls.
    /// A scene that fails to build or inject is refused whole and the old scene stays.
    /// </summary>
    public bool LoadSceneNow(string name, Action<DiContainer>? extraBindings = null)
    {
        if (!Catalog.TryGet(name, out var build))
        {
            runtime.Log.PlayerError($"Scene '{name}' couldn't be loaded: no such scene.");
            return false;
        }

        var container = new DiContainer(ProjectContainer, name);
        // Components that create objects at run time ask for the container of their own scene.
        container.Bind(container);
        var scene = runtime.NewScene(name);
        containers[scene] = container;
        var made = Construct(
            () =>
            {
                build(scene);
                extraBindings?.Invoke(container);
            },
            objects =>
            {
                RunInstallers(scene, objects, container);
                InjectAll(objects, container);
            },
            e => runtime.Log.PlayerError($"Scene '{name}' couldn't be loaded: {e.Message}"));
        if (made == null)
        {
            containers.Remove(scene);
            return false;
        }

        runtime.ReplaceGameScenes(scene);
        ForgetUnloadedScenes();
        SceneLoaded?.Invoke(scene);
        runtime.ActivateCreated(made);
        return true;
    }

    /// <summary>Runs a scene load requested during the frame.</summary>
    public void AfterFrame()
    {
        if (pendingLoad is not { } load)
            return;
        pendingLoad = null;
        load.Operation.Succeeded = LoadSceneNow(load.Name, load.Extra);
        load.Operation.IsDone = true;
    }

    /// <summary>
    /// Runs <paramref name="build"/> in a construction scope, then <paramref name="wire"/> on the objects it made
    /// (installers, injection). A build or injection failure discards them, goes to <paramref name="fail"/> and gives
    /// null; otherwise the made objects come back, not yet woken.
    /// </summary>
    private List<GameObject>? Construct(Action build, Action<List<GameObject>> wire, Action<Exception> fail)
    {
        var mark = runtime.BeginConstruction();
        try
        {
            build();
            wire(runtime.ConstructedSince(mark));
        }
        catch (Exception e) when (e is SceneBuildException or InjectionException)
        {
            foreach (var obj in runtime.EndConstruction(mark))
                runtime.DiscardConstructed(obj);
            fail(e);
            return null;
        }

        return runtime.EndConstruction(mark);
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

    private static void RunInstallers(Scene scene, List<GameObject> made, DiContainer container)
    {
        foreach (var obj in made)
        {
            if (obj.Scene != scene)
                continue;
            foreach (var component in obj.Components)
            {
                if (component is Installer installer)
                    installer.Install(container);
            }
        }
    }

    private void ForgetUnloadedScenes()
    {
        List<Scene>? gone = null;
        foreach (var scene in containers.Keys)
        {
            if (!scene.IsLoaded)
                (gone ??= []).Add(scene);
        }

        if (gone == null)
            return;
        foreach (var scene in gone)
            containers.Remove(scene);
    }
}

/// <summary>The scene system's members on the runtime and on scenes, where code has always found them.</summary>
public static class RuntimeScenes
{
    extension(Runtime runtime)
    {
        /// <summary>The scenes this runtime can load, by name.</summary>
        public SceneCatalog Scenes => SceneSystem.Of(runtime).Catalog;

        /// <summary>The project-wide container, built once before the first scene; it outlives every scene.</summary>
        public DiContainer ProjectContainer => SceneSystem.Of(runtime).ProjectContainer;

        /// <inheritdoc cref="SceneSystem.LoadScene"/>
        public SceneLoadOperation LoadScene(string name, Action<DiContainer>? extraBindings = null) =>
            SceneSystem.Of(runtime).LoadScene(name, extraBindings);

        /// <inheritdoc cref="SceneSystem.LoadSceneNow"/>
        public bool LoadSceneNow(string name, Action<DiContainer>? extraBindings = null) =>
            SceneSystem.Of(runtime).LoadSceneNow(name, extraBindings);

        /// <inheritdoc cref="SceneSystem.Instantiate"/>
        public GameObject? Instantiate(Template template, Scene? scene = null, Transform? parent = null, DiContainer? container = null) =>
            SceneSystem.Of(runtime).Instantiate(template, scene, parent, container);

        /// <inheritdoc cref="SceneSystem.BuildProjectContext"/>
        public bool BuildProjectContext(Action<Scene> build) => SceneSystem.Of(runtime).BuildProjectContext(build);
    }

    extension(Scene scene)
    {
        /// <summary>The scene's injection container (the project's for the project scene).</summary>
        public DiContainer Container => SceneSystem.Of(scene.Runtime).ContainerOf(scene);
    }
}
