namespace Engine.Core;

/// <summary>
/// The game clock. Every wait, timer, tween and physics step in game code reads this clock, never the wall clock.
/// <see cref="Time"/> is seconds of game time since start, scaled by <see cref="TimeScale"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>Real seconds a single frame may account for; longer hitches are clamped.</summary>
    public const float MaxRealDelta = 1f / 3f;

    public const float DefaultFixedDeltaTime = 0.02f;

    private double time;
    private double fixedTime;
    private double realTime;
    private float timeScale = 1f;

    /// <summary>Game seconds since start (scaled). During fixed steps it reads the fixed-step time.</summary>
    public float Time => (float)(InFixedStep ? fixedTime : time);

    /// <summary>Scaled seconds of this frame; during fixed steps, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Scaled seconds of this frame, whatever phase is running.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame after clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Sum of clamped real frame deltas: real time as the loop saw it (not the wall clock).</summary>
    public float UnscaledTime => (float)realTime;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float FixedTime => (float)fixedTime;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Global time scale (1 by default); nothing resets it between scenes. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxRealDelta);
        FrameDelta = UnscaledDeltaTime * timeScale;
        time += FrameDelta;
        realTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => fixedTime += FixedDeltaTime;
}
