namespace Engine.Core;

/// <summary>
/// Steps a runtime with no window and a fixed real delta per frame, so a run is a pure function of what was loaded,
/// the seed, the input and the frame count. The loop of headless runs and of every test fixture; it captures the
/// runtime's log lines so callers can assert the game's exact messages.
/// </summary>
public sealed class HeadlessRunner
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessRunner(Runtime runtime, float delta = DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!float.IsFinite(delta) || delta <= 0f)
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "a frame delta is a positive number of seconds");
        Runtime = runtime;
        Delta = delta;
        runtime.Log.AddSink(Log);
    }

    /// <summary>A runner on a new runtime seeded with <paramref name="seed"/>.</summary>
    public HeadlessRunner(int seed = 0, float delta = DefaultDelta)
        : this(new Runtime(seed), delta)
    {
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame.</summary>
    public float Delta { get; }

    /// <summary>Every log line of the runtime since the runner was made.</summary>
    public LogCapture Log { get; } = new();

    /// <summary>Frames run by this runner so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs <paramref name="count"/> frames of <see cref="Delta"/>.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Step();
    }

    /// <summary>Runs frames of <see cref="Delta"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds) => Frames(FramesFor(seconds, Delta));

    /// <summary>Runs frames until <paramref name="done"/> holds after one; returns the frames that took, or -1 when <paramref name="maxFrames"/> ran out first.</summary>
    public int RunUntil(Func<bool> done, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (done())
                return i + 1;
        }

        return -1;
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames of <paramref name="delta"/>, ending early when the game asks to quit
    /// or <paramref name="afterFrame"/> returns false. Returns the frames run.
    /// </summary>
    public static int Run(Runtime runtime, int frames, float delta, Func<int, bool>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var ran = 0;
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(delta);
            ran++;
            if (runtime.QuitRequested || (afterFrame != null && !afterFrame(ran)))
                break;
        }

        return ran;
    }

    /// <summary>The number of frames of <paramref name="delta"/> that cover <paramref name="seconds"/>.</summary>
    public static int FramesFor(float seconds, float delta) => (int)MathF.Ceiling(seconds / delta);

    private void Step()
    {
        Runtime.Frame(Delta);
        FramesRun++;
    }
}
