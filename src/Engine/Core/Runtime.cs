namespace Engine.Core;

/// <summary>Something the frame loop drives besides components: physics, input, audio, rendering.</summary>
public interface IRuntimeSystem
{
}

/// <summary>Runs once per fixed step, after the components' fixed updates (the physics step and its callbacks).</summary>
public interface IFixedStepSystem : IRuntimeSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>Runs at the very start of each frame (input polling).</summary>
public interface IFrameStartSystem : IRuntimeSystem
{
    void BeginFrame();
}

/// <summary>Runs after the late updates of each frame and before the destroy queue (rendering, audio bookkeeping).</summary>
public interface IFrameEndSystem : IRuntimeSystem
{
    void EndFrame();
}

/// <summary>Runs after the components' updates and coroutines and before their late updates, with the frame's scaled delta (tweens).</summary>
public interface IFrameUpdateSystem : IRuntimeSystem
{
    void FrameUpdate(float deltaTime);
}

/// <summary>Runs when a frame is over: after the destroy queue, outside the frame (a requested scene load).</summary>
public interface IAfterFrameSystem : IRuntimeSystem
{
    void AfterFrame();
}

/// <summary>Told of every object the runtime destroys, once it is marked destroyed (its tweens stop).</summary>
public interface IDestroyListenerSystem : IRuntimeSystem
{
    void ObjectDestroyed(GameObject obj);
}

/// <summary>
/// The engine: clock, random, log, the loaded scenes and their objects, lifecycle, coroutines and systems, stepped one
/// frame at a time by a host. Scene loading and the containers (<c>Engine.Scenes</c>) and tweens (<c>Engine.Tweening</c>)
/// are systems that sit on top of it and reach it through the hooks below.
/// <para>Frame order: (1) frame-start systems (input); (2) while the fixed accumulator holds a step: start calls,
/// fixed updates, then fixed-step systems (physics and its callbacks); (3) start calls, updates, coroutines,
/// frame-update systems (tweens), late updates; (4) frame-end systems (render); (5) the destroy queue, then
/// after-frame systems (a requested scene load).</para>
/// <para>Start calls run wherever a component could next be called, so none is called before it has started.</para>
/// Main thread only. The headless and desktop hosts drive the same loop.
/// </summary>
public sealed partial class Runtime
{
    public const string ProjectSceneName = "Project";

    private readonly List<IRuntimeSystem> systems = [];
    private readonly List<IFixedStepSystem> fixedSystems = [];
    private readonly List<IFrameStartSystem> startSystems = [];
    private readonly List<IFrameEndSystem> endSystems = [];
    private readonly List<IFrameUpdateSystem> updateSystems = [];
    private readonly List<IAfterFrameSystem> afterFrameSystems = [];
    private readonly List<IDestroyListenerSystem> destroyListeners = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<Scene> loadedScenes = [];
    private readonly List<GameObject> constructed = [];
    private int constructionDepth;
    private double fixedAccumulator;

    /// <summary>Changes whenever a component is added to or removed from any object; lets systems cache what they read from components.</summary>
    internal int ComponentsVersion { get; set; }

    public Runtime(int seed = 0)
    {
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        ProjectScene = new Scene(this, ProjectSceneName) { IsLoaded = true };
        loadedScenes.Add(ProjectScene);
        ActiveScene = ProjectScene;
    }

    public Clock Clock { get; } = new();

    public Screen Screen { get; } = new();

    public GameRandom Random { get; }

    /// <summary>
    /// When set, every frame advances the clocks by this many seconds whatever the real delta, so a run recorded
    /// in the window replays frame for frame headless.
    /// </summary>
    public float? FixedFrameDelta { get; set; }

    public Logger Log { get; } = new();

    public Lifecycle Lifecycle { get; }

    public CoroutineScheduler Coroutines { get; }

    /// <summary>Holds the project context's objects; never unloaded.</summary>
    public Scene ProjectScene { get; }

    /// <summary>The scene loaded last (the project scene until one is loaded).</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    /// <summary>Exceptions caught from game code so far (lifecycle calls, coroutines, callbacks).</summary>
    public int ExceptionCount => Lifecycle.ExceptionCount;

    public bool IsInFrame { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop after the frame in which it was set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame (the player chose to quit).</summary>
    public void Quit() => QuitRequested = true;

    // ---- systems ----

    public T? GetSystem<T>()
        where T : class, IRuntimeSystem
    {
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is T match)
                return match;
        }

        return null;
    }

    /// <summary>Returns the system of type <typeparamref name="T"/>, creating it on first use.</summary>
    public T GetOrAddSystem<T>(Func<Runtime, T> create)
        where T : class, IRuntimeSystem
    {
        var existing = GetSystem<T>();
        if (existing != null)
            return existing;
        var system = create(this);
        AddSystem(system);
        return system;
    }

    public void AddSystem(IRuntimeSystem system)
    {
        systems.Add(system);
        if (system is IFixedStepSystem f)
            fixedSystems.Add(f);
        if (system is IFrameStartSystem s)
            startSystems.Add(s);
        if (system is IFrameEndSystem e)
            endSystems.Add(e);
        if (system is IFrameUpdateSystem u)
            updateSystems.Add(u);
        if (system is IAfterFrameSystem a)
            afterFrameSystems.Add(a);
        if (system is IDestroyListenerSystem d)
            destroyListeners.Add(d);
    }

    // ---- frame ----

    /// <summary>Drops the part of a physics step carried over from earlier frames: the next step starts afresh.</summary>
    public void ResetFixedStepPhase() => fixedAccumulator = 0;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (clamped to 1/3 s, then scaled).</summary>
    public void Frame(float realDelta)
    {
        IsInFrame = true;
        Clock.BeginFrame(FixedFrameDelta ?? realDelta);
        for (var i = 0; i < startSystems.Count; i++)
            Guard(startSystems[i], static s => s.BeginFrame());

        fixedAccumulator += Clock.FrameDelta;
        var step = Clock.FixedDeltaTime;
        // A tiny tolerance keeps 0.02 steps from slipping a frame through float rounding.
        while (fixedAccumulator >= step - 1e-7)
        {
            fixedAccumulator -= step;

            // Start calls before every step, so a component loaded with the scene, or created by the step
            // before, never gets a fixed update or a physics callback before its start call.
            Lifecycle.RunStarts();
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            Lifecycle.RunFixedUpdates();
            for (var i = 0; i < fixedSystems.Count; i++)
            {
                var system = fixedSystems[i];
                try
                {
                    system.FixedStep(step);
                }
                catch (Exception e)
                {
                    Lifecycle.ReportException(system, e);
                }
            }

            Clock.InFixedStep = false;
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Coroutines.Resume();
        for (var i = 0; i < updateSystems.Count; i++)
        {
            var system = updateSystems[i];
            try
            {
                system.FrameUpdate(Clock.FrameDelta);
            }
            catch (Exception e)
            {
                Lifecycle.ReportException(system, e);
            }
        }

        Lifecycle.RunLateUpdates();

        for (var i = 0; i < endSystems.Count; i++)
            Guard(endSystems[i], static s => s.EndFrame());

        FlushDestroyQueue();
        IsInFrame = false;

        for (var i = 0; i < afterFrameSystems.Count; i++)
            Guard(afterFrameSystems[i], static s => s.AfterFrame());
    }

    // ---- destroy ----

    /// <summary>Destroys an object and its children at the end of the frame (at once outside a frame).</summary>
    public void Destroy(GameObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        destroyQueue.Add(target);
        if (!IsInFrame)
            FlushDestroyQueue();
    }

    public void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed || target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        componentDestroyQueue.Add(target);
        if (!IsInFrame)
            FlushDestroyQueue();
    }

    private void FlushDestroyQueue()
    {
        // Destroy calls may queue more destroys; keep going until the queue is empty.
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.IsDestroyed)
                continue;
            Lifecycle.Retire(c);
            c.GameObject.RemoveComponent(c);
        }

        componentDestroyQueue.Clear();
        for (var i = 0; i < destroyQueue.Count; i++)
            DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Lifecycle.Compact();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(obj.Transform.GetChild(i).GameObject);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            Lifecycle.Retire(components[i]);
        obj.MarkDestroyed();
        for (var i = 0; i < destroyListeners.Count; i++)
            destroyListeners[i].ObjectDestroyed(obj);
        if (obj.Transform.Parent != null)
            obj.Transform.DetachFromParentForDestroy();
        else
            obj.Scene.RemoveRoot(obj);
    }

    // ---- queries ----

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the loaded scenes, in hierarchy order (project scene first).</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into <paramref name="results"/> (cleared first), for callers that ask every frame.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        for (var s = 0; s < loadedScenes.Count; s++)
        {
            var roots = loadedScenes[s].Roots;
            for (var r = 0; r < roots.Count; r++)
                roots[r].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var scene in loadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null)
                    return found;
            }
        }

        return null;
    }

    private void Guard<TSystem>(TSystem system, Action<TSystem> call)
        where TSystem : class
    {
        try
        {
            call(system);
        }
        catch (Exception e)
        {
            Lifecycle.ReportException(system, e);
        }
    }
}
