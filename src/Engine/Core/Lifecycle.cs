/*
 * Finds by reflection which update methods a component's type overrides, so each update walk
 * visits just the components that have something to run. Register files a component once, Activate
 * and Deactivate switch it on and off, and RunStarts must reach it while enabled before any update
 * walk calls it. Retire sends the farewell calls and marks the component, but its list entries
 * stay until Compact, which must not run during a walk. The flags on the component carry this
 * state between the methods.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Keeps the per-phase lists of components and sends the lifecycle calls of <see cref="Component"/>.
/// Lists keep registration order and only shrink at the end of the frame, so nothing changes while they are walked.
/// </summary>
public sealed class Lifecycle
{
    /// <summary>
    /// Shared by all runtimes in the process, since the answer depends on the type alone; the
    /// concurrent dictionary lets them fill it from different threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Overrides> OverridesByType = new();
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    private readonly Runtime runtime;
    private readonly List<Component> fixedUpdates = [];
    private readonly List<Component> updates = [];
    private readonly List<Component> lateUpdates = [];
    private readonly List<Component> pendingStarts = [];
    private bool anyDestroyed;

    internal Lifecycle(Runtime runtime) => this.runtime = runtime;

    [Flags]
    private enum Overrides
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>Number of exceptions thrown by lifecycle calls and caught.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>
    /// A component that overrides no update method still joins pendingStarts, because Start is sent
    /// regardless of overrides.
    /// </summary>
    internal void Register(Component component)
    {
        var overrides = OverridesByType.GetOrAdd(component.GetType(), FindOverrides);
        if ((overrides & Overrides.FixedUpdate) != 0)
            fixedUpdates.Add(component);
        if ((overrides & Overrides.Update) != 0)
            updates.Add(component);
        if ((overrides & Overrides.LateUpdate) != 0)
            lateUpdates.Add(component);
        pendingStarts.Add(component);
    }

    /// <summary>Sends the created call if not sent yet, then the enable call if the component is enabled and active.</summary>
    internal void Activate(Component component)
    {
        Awake(component);
        Enable(component);
    }

    internal void Awake(Component component)
    {
        if (component.IsAwoken || component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            return;
        // Set before the call, so an Awake that triggers another activation is not entered twice,
        // and one that throws is not retried.
        component.IsAwoken = true;
        Invoke(component, static c => c.Awake());
    }

    internal void Enable(Component component)
    {
        // Checked afresh after Awake, which may itself have disabled the component or deactivated
        // its object.
        if (component.IsEnabledState || !component.IsAwoken || !component.IsActiveAndEnabled)
            return;
        component.IsEnabledState = true;
        Invoke(component, static c => c.OnEnable());
    }

    internal void Deactivate(Component component)
    {
        if (!component.IsEnabledState)
            return;
        component.IsEnabledState = false;
        Invoke(component, static c => c.OnDisable());
        runtime.Coroutines.StopAll(component);
    }

    internal void RunFixedUpdates()
    {
        // The count is fixed up front, so components registered by a FixedUpdate wait for the next
        // pass, while the flags are read at each turn, so one disabled mid-walk is skipped at
        // once.
        var count = fixedUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = fixedUpdates[i];
            if (c.IsStarted && c.IsEnabledState)
                Invoke(c, static x => x.FixedUpdate());
        }
    }

    internal void RunStarts()
    {
        var count = pendingStarts.Count;
        if (count == 0)
            return;
        var anyLeft = false;
        for (var i = 0; i < count; i++)
        {
            var c = pendingStarts[i];
            if (c.IsDestroyed || c.IsStarted)
                continue;
            if (!c.IsEnabledState)
            {
                // Still disabled, so it stays in the list and gets its Start in a later pass once
                // enabled.
                anyLeft = true;
                continue;
            }

            c.IsStarted = true;
            Invoke(c, static x => x.Start());
        }

        // With 3 pending, a Start that adds a component makes the count 4; clearing would lose the
        // newcomer's Start, so just finished entries are removed. Clear is used when nothing was
        // skipped or added.
        if (anyLeft || pendingStarts.Count > count)
            pendingStarts.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
        else
            pendingStarts.Clear();
    }

    internal void RunUpdates()
    {
        var count = updates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updates[i];
            if (c.IsStarted && c.IsEnabledState)
                Invoke(c, static x => x.Update());
        }
    }

    internal void RunLateUpdates()
    {
        var count = lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var c = lateUpdates[i];
            if (c.IsStarted && c.IsEnabledState)
                Invoke(c, static x => x.LateUpdate());
        }
    }

    /// <summary>Disable and destroy calls for one component that is leaving; it is dropped from the lists at the end of the frame.</summary>
    internal void Retire(Component component)
    {
        if (component.IsDestroyed)
            return;
        Deactivate(component);
        if (component.IsAwoken)
            Invoke(component, static c => c.OnDestroy());
        // Deactivate returns early for a component that was not enabled, and OnDestroy may start
        // routines, so stop them here too.
        runtime.Coroutines.StopAll(component);
        component.MarkDestroyed();
        anyDestroyed = true;
    }

    /// <summary>
    /// Makes the next Compact sweep the lists even when no Retire preceded it.
    /// </summary>
    internal void MarkDirty() => anyDestroyed = true;

    internal void Compact()
    {
        if (!anyDestroyed)
            return;
        anyDestroyed = false;
        fixedUpdates.RemoveAll(IsGone);
        updates.RemoveAll(IsGone);
        lateUpdates.RemoveAll(IsGone);
        pendingStarts.RemoveAll(IsGone);
    }

    /// <summary>
    /// Catches per call, so one failing component does not end the walk for those after it.
    /// </summary>
    internal void Invoke(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            ReportException(component, e);
        }
    }

    /// <summary>
    /// The coroutine scheduler reports here too, so ExceptionCount includes failures inside
    /// routines.
    /// </summary>
    internal void ReportException(object? source, Exception e)
    {
        ExceptionCount++;
        runtime.Log.Error($"Exception in {source}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private static Overrides FindOverrides(Type type)
    {
        var result = Overrides.None;
        if (IsOverridden(type, nameof(Component.FixedUpdate)))
            result |= Overrides.FixedUpdate;
        if (IsOverridden(type, nameof(Component.Update)))
            result |= Overrides.Update;
        if (IsOverridden(type, nameof(Component.LateUpdate)))
            result |= Overrides.LateUpdate;
        return result;
    }

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition belongs to an ancestor, so the two declaring types differ;
        // an inherited, untouched method is its own base definition. An override in an
        // intermediate base class counts as well.
        return method != null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
