using System.Collections;

namespace Engine.Core;

/// <summary>Wait for a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until a condition holds; the condition is checked once per frame, after updates.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine, returned by <see cref="Component.StartCoroutine"/>; yield it to wait for its end.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsFinished { get; internal set; }

    internal object? Wait { get; set; }

    internal float ResumeAt { get; set; }

    internal int LastAdvancedFrame { get; set; } = -1;

    internal Stack<IEnumerator> Stack => stack;
}

/// <summary>
/// Runs coroutines once per frame after the frame updates. A yielded <c>null</c> waits one frame,
/// <see cref="WaitForSeconds"/> waits game time, <see cref="WaitUntil"/>/<see cref="WaitWhile"/> poll a condition,
/// a nested <see cref="IEnumerator"/> runs to its end, a <see cref="Coroutine"/> is waited for.
/// A routine runs synchronously up to its first yield when started. Routines stop with their owner's disable or destroy.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> running = [];
    private bool anyFinished;

    internal CoroutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            runtime.Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            coroutine.IsFinished = true;
            return coroutine;
        }

        running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    internal void Stop(Coroutine? coroutine)
    {
        if (coroutine == null || coroutine.IsFinished)
            return;
        coroutine.IsFinished = true;
        anyFinished = true;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner && !running[i].IsFinished)
            {
                running[i].IsFinished = true;
                anyFinished = true;
            }
        }
    }

    internal void Resume()
    {
        var now = runtime.Clock.Time;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsFinished || c.LastAdvancedFrame == runtime.Clock.FrameCount)
                continue;
            if (!c.Owner.IsActiveAndEnabled)
            {
                Stop(c);
                continue;
            }

            if (IsWaiting(c, now))
                continue;
            Advance(c);
        }

        if (anyFinished)
        {
            anyFinished = false;
            running.RemoveAll(static c => c.IsFinished);
        }
    }

    private static bool IsWaiting(Coroutine c, float now)
    {
        switch (c.Wait)
        {
            case null:
                return false;
            case WaitForSeconds:
                return now < c.ResumeAt;
            case WaitUntil until:
                return !until.Condition();
            case WaitWhile whileCondition:
                return whileCondition.Condition();
            case Coroutine other:
                return !other.IsFinished;
            default:
                return false;
        }
    }

    private void Advance(Coroutine c)
    {
        c.LastAdvancedFrame = runtime.Clock.FrameCount;
        try
        {
            while (c.Stack.Count > 0)
            {
                var top = c.Stack.Peek();
                if (!top.MoveNext())
                {
                    c.Stack.Pop();
                    continue;
                }

                var yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    c.Stack.Push(nested);
                    continue;
                }

                c.Wait = yielded;
                // Every wait costs at least one frame, even a condition that already holds.
                if (yielded is WaitForSeconds seconds)
                    c.ResumeAt = runtime.Clock.Time + seconds.Seconds;
                return;
            }

            c.IsFinished = true;
            anyFinished = true;
        }
        catch (Exception e)
        {
            c.IsFinished = true;
            anyFinished = true;
            runtime.Lifecycle.ReportException(c.Owner, e);
        }
    }
}
