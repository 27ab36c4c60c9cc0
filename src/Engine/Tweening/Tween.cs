using System.Globalization;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A running tween, as returned by the <see cref="TweenRunner"/> factories. The setters return the tween itself so
/// calls chain: <c>runtime.Tweens.Move(transform, to, 1f).SetEase(Ease.Linear).OnComplete(Arrived)</c>.
/// <para>Timing: a tween advances in every frame's tween phase (after coroutines, before late updates) on the scaled
/// game clock unless <see cref="SetUnscaledTime"/> is set. One created before that phase advances in the same frame;
/// one created by a tween callback starts in the next frame. It waits out its delay, then starts: it reads its start
/// value (the transform's current pose, or the getter) and, when speed-based, works out its duration. Delay, loops,
/// speed-based and the clock are read when it starts; the ease and the callbacks may change at any time.</para>
/// <para>Lifetime: it ends when it completes (the end value is set exactly, then <see cref="OnUpdate"/> and
/// <see cref="OnComplete"/> run) or is killed (the value stays where it is, no completion callback). A tween whose
/// target object or component is destroyed is killed quietly. An exception thrown by a getter, setter or callback
/// kills the tween and is logged as an error; the game goes on. Inactive targets keep tweening. Main thread only.</para>
/// </summary>
public abstract class Tween
{
    // Frame deltas are floats; a tween of 1 s at a delta that rounds down must still end on its 60th frame.
    private const double TimeEpsilon = 1e-6;

    private readonly TweenRunner runner;
    private readonly float durationOrSpeed;
    private Action? onUpdate;
    private Action? onComplete;
    private GameObject? targetObject;
    private Component? targetComponent;
    private double delayLeft;
    private double elapsed;
    private float duration;
    private int loops = 1;
    private int cycle;
    private State state;

    private protected Tween(TweenRunner runner, float durationOrSpeed)
    {
        this.runner = runner;
        this.durationOrSpeed = durationOrSpeed;
    }

    private enum State
    {
        Playing = 0,
        Completed,
        Killed,
    }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Game seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Seconds of one cycle. For a speed-based tween it is distance / speed, known once the tween has started (0 before).</summary>
    public float Duration => IsStarted ? duration : IsSpeedBased ? 0f : ValidDuration(durationOrSpeed);

    /// <summary>Seconds played in the current cycle (the delay not counted).</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Number of cycles to play; -1 loops for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>When set, the duration given at creation is a speed: units per second (degrees per second for rotations).</summary>
    public bool IsSpeedBased { get; private set; }

    /// <summary>When set, the tween runs on the unscaled frame delta instead of the game clock.</summary>
    public bool IsUnscaledTime { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => state == State.Playing;

    /// <summary>True while active and not paused (also while waiting out its delay).</summary>
    public bool IsPlaying => state == State.Playing && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>True when the tween ran (or was completed) to its end.</summary>
    public bool IsComplete => state == State.Completed;

    /// <summary>The object whose destruction stops this tween, if any (a transform's object for transform tweens).</summary>
    public GameObject? Target => targetObject;

    /// <summary>What the tween animates, for log lines: "Move", "Float", ...</summary>
    private protected abstract string Kind { get; }

    /// <summary>Length the speed of a speed-based tween is measured against; read right after <see cref="Begin"/>.</summary>
    private protected abstract float Distance { get; }

    private bool IsTargetGone => (targetObject?.IsDestroyed ?? false) || (targetComponent?.IsDestroyed ?? false);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before starting; negative or NaN is no delay.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsStarted)
            return this;
        Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        delayLeft = Delay;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (-1 or any negative: for ever; 0 counts as 1). The delay comes once, before the first.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (IsStarted)
            return this;
        loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Reads the duration given at creation as a speed; the duration becomes distance / speed when the tween starts.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (!IsStarted)
            IsSpeedBased = speedBased;
        return this;
    }

    /// <summary>Runs the tween on real frame time, unaffected by the global time scale.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (!IsStarted)
            IsUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Ties the tween to an object: destroying it stops the tween quietly. Null unties it.</summary>
    public Tween SetTarget(GameObject? target)
    {
        targetObject = target;
        targetComponent = null;
        return this;
    }

    /// <summary>Ties the tween to a component: destroying it or its object stops the tween quietly.</summary>
    public Tween SetTarget(Component? target)
    {
        targetComponent = target;
        targetObject = target is { IsAttached: true } ? target.GameObject : null;
        return this;
    }

    /// <summary>Called after every step that sets a value, the last one included. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action? callback)
    {
        onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is completed); never when it is killed. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        onComplete = callback;
        return this;
    }

    public void Pause()
    {
        if (IsActive)
            IsPaused = true;
    }

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. Without <paramref name="complete"/> the value stays where it is and no completion callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Complete();
        else
            state = State.Killed;
    }

    /// <summary>Jumps to the end value now (starting the tween first if it has not started) and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (IsTargetGone)
        {
            state = State.Killed;
            return;
        }

        try
        {
            if (!IsStarted)
                StartPlaying();
            Finish();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public override string ToString() =>
        targetObject == null ? $"{Kind} tween" : $"{Kind} tween of '{targetObject.Name}'";

    /// <summary>One frame of the tween phase; never throws.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (state != State.Playing)
            return;
        if (IsTargetGone)
        {
            state = State.Killed;
            return;
        }

        if (IsPaused)
            return;

        double delta = IsUnscaledTime ? unscaledDelta : scaledDelta;
        try
        {
            if (delayLeft > 0)
            {
                delayLeft -= delta;
                if (delayLeft > TimeEpsilon)
                    return;
                // What is left of this frame after the delay counts towards the tween.
                delta = Math.Max(0, -delayLeft);
                delayLeft = 0;
            }

            if (!IsStarted)
                StartPlaying();
            elapsed += delta;
            Step();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal bool IsTiedTo(GameObject target) => targetObject == target;

    /// <summary>Quiet stop for a destroyed target.</summary>
    internal void Drop()
    {
        if (state == State.Playing)
            state = State.Killed;
    }

    /// <summary>Reads the start value.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for an eased progress (0 is the start, 1 the end; back and elastic eases overshoot).</summary>
    private protected abstract void Apply(float eased);

    private void StartPlaying()
    {
        IsStarted = true;
        Begin();
        if (!IsSpeedBased)
        {
            duration = ValidDuration(durationOrSpeed);
            return;
        }

        if (!(durationOrSpeed > 0f) || !float.IsFinite(durationOrSpeed))
        {
            runner.Runtime.Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"{this} has speed {durationOrSpeed}; it jumps to its end."));
            duration = 0f;
            return;
        }

        duration = Distance / durationOrSpeed;
    }

    private static float ValidDuration(float seconds) => seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;

    private void Step()
    {
        if (duration <= TimeEpsilon)
        {
            Finish();
            return;
        }

        while (elapsed >= duration - TimeEpsilon)
        {
            if (loops > 0 && cycle + 1 >= loops)
            {
                Finish();
                return;
            }

            cycle++;
            elapsed = Math.Max(0, elapsed - duration);
        }

        var progress = (float)(elapsed / duration);
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
            progress = 1f - progress;
        Apply(Easing.Evaluate(Ease, progress));
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        // Completed before the callbacks run, so a callback that kills or completes it again does nothing.
        state = State.Completed;
        elapsed = duration;
        var lastCycle = loops > 0 ? loops - 1 : cycle;
        var backwards = LoopType == LoopType.Yoyo && (lastCycle & 1) == 1;
        if (loops > 0)
            cycle = lastCycle;
        Apply(backwards ? 0f : 1f);
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }

    private void Fail(Exception e)
    {
        state = State.Killed;
        runner.Runtime.Lifecycle.ReportException(this, e);
    }
}
