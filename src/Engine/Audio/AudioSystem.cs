using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The runtime's audio: one <see cref="AudioMixer"/>, its output device and the optional WAV capture.
/// <para>At the end of every frame it runs every playing <see cref="AudioSource"/> on by the frame's real delta
/// (in whole mixer frames, the fraction carried over). Without a pulling device it then mixes exactly those frames
/// itself, so a headless capture is a pure function of the run. With a device, the device's thread mixes and the
/// capture taps what the mixer gave it.</para>
/// Get it with <see cref="Of"/>; add one yourself before first use to choose the rate or voice count.
/// The host calls <see cref="Dispose"/> when the run ends (it closes the device and finishes the capture file).
/// Main thread only.
/// </summary>
public sealed class AudioSystem : IFrameEndSystem, IDisposable
{
    private const int DrainSamples = 8192;

    private readonly Runtime runtime;
    private readonly List<AudioSource> playing = new(64);
    private readonly Stack<int> freeVoices;
    private readonly float[] pumpBuffer;
    private readonly float[] drainBuffer = new float[DrainSamples];
    private IAudioOutput output = new NullAudioOutput();
    private bool pumping = true;
    private double frameCarry;
    private WavWriter? capture;
    private int reportedErrors;
    private bool warnedVoices;
    private bool warnedCommands;
    private bool warnedCaptureDrops;

    public AudioSystem(Runtime runtime, int sampleRate = AudioMixer.DefaultSampleRate, int voiceCount = AudioMixer.DefaultVoiceCount)
    {
        this.runtime = runtime;
        Mixer = new AudioMixer(sampleRate, voiceCount);
        freeVoices = new Stack<int>(voiceCount);
        for (var v = voiceCount - 1; v >= 0; v--)
            freeVoices.Push(v);
        // The longest frame the clock allows, plus the carried fraction.
        pumpBuffer = new float[((int)Math.Ceiling(sampleRate * Clock.MaxRealDelta) + 2) * 2];
    }

    /// <summary>The runtime's audio system, created (with the silent output) on first use.</summary>
    public static AudioSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new AudioSystem(r));

    public AudioMixer Mixer { get; }

    public IAudioOutput Output => output;

    /// <summary>Mixer frames per second (output is stereo).</summary>
    public int SampleRate => Mixer.SampleRate;

    public bool IsCapturing => capture != null;

    public string? CapturePath { get; private set; }

    /// <summary>Frames written to the current (or last) capture file.</summary>
    public long CapturedFrames { get; private set; }

    /// <summary>Sources currently playing or paused.</summary>
    public int PlayingSourceCount => playing.Count;

    /// <summary>Gain of the whole mix, 0..1.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>
    /// Switches to <paramref name="newOutput"/>. If it can't start, a warning is logged, the player gets a notice, and
    /// the game runs silently (the frame loop mixes, so a capture still works); returns false then.
    /// </summary>
    public bool UseOutput(IAudioOutput newOutput)
    {
        output.Stop();
        if (!ReferenceEquals(output, newOutput))
            output.Dispose();
        if (newOutput.Start(Mixer, out var problem))
        {
            output = newOutput;
            pumping = !newOutput.PullsFromOwnThread;
            return true;
        }

        runtime.Log.PlayerWarning($"Audio output '{newOutput.Name}' isn't available ({problem}); sound is off.");
        PlayerNotices.Of(runtime).Post($"Sound is off: {problem}.");
        newOutput.Dispose();
        output = new NullAudioOutput();
        pumping = true;
        return false;
    }

    /// <summary>
    /// Writes what the mixer produces from now on to a stereo WAV file at <see cref="SampleRate"/>, until
    /// <see cref="StopCapture"/> (or <see cref="Dispose"/>). A capture already running is finished first.
    /// A file that can't be created is logged as an error and gives false.
    /// </summary>
    public bool StartCapture(string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        StopCapture();
        try
        {
            capture = WavWriter.Create(path, SampleRate, 2, format);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.PlayerError($"Audio capture couldn't start: {path}: {e.Message}");
            return false;
        }

        CapturePath = path;
        CapturedFrames = 0;
        warnedCaptureDrops = false;
        Mixer.BeginCapture();
        return true;
    }

    /// <summary>Writes what is still buffered and closes the capture file.</summary>
    public void StopCapture()
    {
        if (capture == null)
            return;
        DrainCapture();
        Mixer.EndCapture();
        try
        {
            capture.Dispose();
        }
        catch (IOException e)
        {
            runtime.Log.PlayerError($"Audio capture couldn't be finished: {CapturePath}: {e.Message}");
        }

        capture = null;
    }

    public void EndFrame()
    {
        var frames = FramesFor(runtime.Clock.UnscaledDeltaTime);
        // Backwards: a source that finishes is swapped out with the last one, which is already done.
        for (var i = playing.Count - 1; i >= 0; i--)
            playing[i].Advance(frames, SampleRate);

        if (pumping)
            Pump(frames);
        DrainCapture();
        ReportProblems();
    }

    public void Dispose()
    {
        StopCapture();
        output.Stop();
        output.Dispose();
        output = new NullAudioOutput();
        pumping = true;
    }

    internal int AcquireVoice(AudioSource source)
    {
        if (freeVoices.Count > 0)
        {
            warnedVoices = false;
            return freeVoices.Pop();
        }

        if (!warnedVoices)
        {
            warnedVoices = true;
            runtime.Log.Warning($"All {Mixer.VoiceCount} audio voices are in use; '{source.GameObject.Path}' plays silently.");
        }

        return -1;
    }

    internal void ReleaseVoice(int voice) => freeVoices.Push(voice);

    internal void TrackPlaying(AudioSource source)
    {
        if (source.PlayingIndex >= 0)
            return;
        source.PlayingIndex = playing.Count;
        playing.Add(source);
    }

    internal void UntrackPlaying(AudioSource source)
    {
        var index = source.PlayingIndex;
        if (index < 0)
            return;
        var last = playing.Count - 1;
        if (index != last)
        {
            playing[index] = playing[last];
            playing[index].PlayingIndex = index;
        }

        playing.RemoveAt(last);
        source.PlayingIndex = -1;
    }

    private int FramesFor(float realDelta)
    {
        var exact = (realDelta * (double)SampleRate) + frameCarry;
        var frames = (int)Math.Floor(exact);
        frameCarry = exact - frames;
        return frames;
    }

    private void Pump(int frames)
    {
        var chunk = pumpBuffer.Length / 2;
        while (frames > 0)
        {
            var n = Math.Min(frames, chunk);
            Mixer.Mix(pumpBuffer.AsSpan(0, n * 2));
            frames -= n;
            // Without a capture the ring isn't there; with one, drain as we go so a long frame can't overflow it.
            DrainCapture();
        }
    }

    private void DrainCapture()
    {
        if (capture == null)
            return;
        try
        {
            int n;
            while ((n = Mixer.ReadCaptured(drainBuffer)) > 0)
            {
                capture.Write(drainBuffer.AsSpan(0, n));
                CapturedFrames += n / 2;
            }

            capture.Flush();
        }
        catch (IOException e)
        {
            runtime.Log.PlayerError($"Audio capture stopped: {CapturePath}: {e.Message}");
            Mixer.EndCapture();
            var broken = capture;
            capture = null;
            try
            {
                broken.Dispose();
            }
            catch (IOException)
            {
                // Already reported; the file is as complete as it will get.
            }
        }
    }

    private void ReportProblems()
    {
        var errors = Mixer.ErrorCount;
        if (errors != reportedErrors)
        {
            reportedErrors = errors;
            runtime.Log.Error($"Audio mixer failed ({errors} time(s) so far), that buffer was silent: {Mixer.LastError}");
        }

        if (!warnedCommands && Mixer.DroppedCommands > 0)
        {
            warnedCommands = true;
            runtime.Log.Warning("Audio commands were dropped: the mixer isn't draining its queue.");
        }

        if (!warnedCaptureDrops && capture != null && Mixer.DroppedCaptureSamples > 0)
        {
            warnedCaptureDrops = true;
            runtime.Log.Warning($"Audio capture {CapturePath} has gaps: the device produced audio faster than frames drained it.");
        }
    }
}
