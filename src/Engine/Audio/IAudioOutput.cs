namespace Engine.Audio;

/// <summary>
/// Where the mix goes: a sound device that pulls frames from the mixer on its own thread, or nothing.
/// When an output does not pull, the frame loop pumps the mixer itself (exactly the frames of each real frame
/// delta), so captures and voice bookkeeping behave the same with or without a device.
/// </summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>True while a device is calling <see cref="AudioMixer.Mix"/> from its own thread.</summary>
    bool PullsFromOwnThread { get; }

    /// <summary>
    /// Opens the output for <paramref name="mixer"/>. False, with a reason, when it can't (no sound device, device
    /// in use); nothing is left open then. Main thread.
    /// </summary>
    bool Start(AudioMixer mixer, out string problem);

    /// <summary>Stops pulling and closes what <see cref="Start"/> opened; after it returns the mixer is no longer called. Main thread.</summary>
    void Stop();
}

/// <summary>The silent output: no device; the frame loop pumps the mixer (headless runs, machines without sound).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public string Name => "silent";

    public bool PullsFromOwnThread => false;

    public bool Start(AudioMixer mixer, out string problem)
    {
        problem = "";
        return true;
    }

    public void Stop()
    {
    }

    public void Dispose()
    {
    }
}
