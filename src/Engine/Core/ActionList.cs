using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine.Core;

/// <summary>
/// An ordered list of calls wired in content (<c>[ { "target": { "ref": ..., "component": ... }, "method": "SetSpeed", "arg": "fast" } ]</c>)
/// and listeners added by code. <see cref="Invoke"/> runs them in the order they were added (content calls when the
/// object was loaded). A call that throws is logged and the rest still run; a call whose target was destroyed is
/// skipped. Main thread only.
/// </summary>
public sealed class ActionList
{
    private readonly List<Entry> entries = [];

    /// <summary>Where failures of code listeners are logged (set by the loader). Without one, the first failure is rethrown after the rest ran.</summary>
    public Logger? Log { get; set; }

    public int Count => entries.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        entries.Add(new Entry(null, null, null, listener));
    }

    public bool RemoveListener(Action listener)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Listener == listener)
            {
                entries.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    public void Invoke()
    {
        ExceptionDispatchInfo? unlogged = null;
        // Calls added while invoking run next time.
        var count = entries.Count;
        for (var i = 0; i < count && i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Listener != null)
            {
                try
                {
                    entry.Listener();
                }
                catch (Exception e)
                {
                    if (Log != null)
                        Log.Error($"Action listener failed: {e.GetType().Name}: {e.Message}");
                    else
                        unlogged ??= ExceptionDispatchInfo.Capture(e);
                }

                continue;
            }

            var target = entry.Target!;
            if (target.IsDestroyed || !target.IsAttached)
                continue;
            try
            {
                entry.Method!.Invoke(target, entry.Arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                var inner = e.InnerException;
                target.Log.Error($"Action {entry.Method!.DeclaringType?.Name}.{entry.Method.Name} on '{target.GameObject.Path}' failed: {inner.GetType().Name}: {inner.Message}");
            }
        }

        unlogged?.Throw();
    }

    internal void AddCall(Component target, MethodInfo method, object?[] arguments) =>
        entries.Add(new Entry(target, method, arguments, null));

    /// <summary>Drops the content-wired calls (a re-applied field replaces them) and keeps code listeners.</summary>
    internal void ClearCalls() => entries.RemoveAll(static e => e.Listener == null);

    private sealed record Entry(Component? Target, MethodInfo? Method, object?[]? Arguments, Action? Listener);
}
