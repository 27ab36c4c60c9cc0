namespace Engine.Audio;

/// <summary>
/// Mixes up to <see cref="VoiceCount"/> voices into interleaved float stereo at <see cref="SampleRate"/>.
/// <para>Threads: the control methods (<see cref="Play"/>, <see cref="Stop"/>, ...) belong to one thread, the main
/// thread; <see cref="Mix"/> belongs to one thread too, the device's audio thread or, without a device, the main
/// thread. They meet only through a preallocated single-producer/single-consumer command queue and volatile
/// counters, so neither side ever waits for the other.</para>
/// <para><see cref="Mix"/> allocates nothing and never throws. Clips at other rates are resampled linearly; mono
/// clips play on both channels. Volume changes, stops and pauses ramp over a few milliseconds so they don't click.</para>
/// <para>The sum goes through a limiter before it leaves: when many voices land at once (a crowd hitting the floor),
/// the whole mix is turned down at once to stay under <see cref="LimiterCeiling"/>, then back up over
/// <see cref="LimiterReleaseSeconds"/>, so the output never clips. Both channels share the gain, so the stereo picture
/// holds.</para>
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 48000;
    public const int DefaultVoiceCount = 128;
    public const int CommandCapacity = 4096;

    /// <summary>Frames over which a gain change, stop or pause is ramped (about 1.3 ms at 48 kHz).</summary>
    internal const int RampFrames = 64;

    /// <summary>The highest sample the mix may reach (about -1 dB below full scale).</summary>
    public const float LimiterCeiling = 0.89f;

    /// <summary>How long the limiter takes to give back most (63 %) of a reduction once the peak has passed.</summary>
    public const float LimiterReleaseSeconds = 0.08f;

    // Capture holds this many seconds between two drains of the main thread.
    private const int CaptureSeconds = 2;

    private readonly Voice[] voices;
    private readonly AudioCommandRing commands = new(CommandCapacity);
    private SampleRing? capture;
    private float masterVolume = 1f;
    private long mixedFrames;
    private int activeVoices;
    private int errorCount;
    private string? lastError;
    private long droppedCommands;

    // Mixing thread only: the limiter's present gain (1 = untouched) and how far it recovers each frame.
    private float limiterGain = 1f;
    private readonly float limiterRelease;

    public AudioMixer(int sampleRate = DefaultSampleRate, int voiceCount = DefaultVoiceCount)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        if (voiceCount < 1)
            throw new ArgumentOutOfRangeException(nameof(voiceCount), voiceCount, "At least one voice.");
        SampleRate = sampleRate;
        voices = new Voice[voiceCount];
        limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
    }

    /// <summary>The limiter's gain after the last <see cref="Mix"/>: 1 when the mix was quiet enough, less while it holds a peak down.</summary>
    public float LimiterGain => Volatile.Read(ref limiterGain);

    /// <summary>Output frames per second; output is always stereo.</summary>
    public int SampleRate { get; }

    public int VoiceCount => voices.Length;

    /// <summary>Gain applied to the whole mix, 0..1 (read by the mixing thread at each call).</summary>
    public float MasterVolume
    {
        get => Volatile.Read(ref masterVolume);
        set => Volatile.Write(ref masterVolume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>Frames produced by <see cref="Mix"/> so far.</summary>
    public long MixedFrames => Volatile.Read(ref mixedFrames);

    /// <summary>Voices that were sounding at the end of the last <see cref="Mix"/>.</summary>
    public int ActiveVoices => Volatile.Read(ref activeVoices);

    /// <summary>Exceptions caught inside <see cref="Mix"/> (that call's output was silence).</summary>
    public int ErrorCount => Volatile.Read(ref errorCount);

    public string? LastError => Volatile.Read(ref lastError);

    /// <summary>Commands refused because the queue was full (the mixing thread isn't running).</summary>
    public long DroppedCommands => Volatile.Read(ref droppedCommands);

    /// <summary>Samples the capture tap had to drop because the main thread didn't drain it in time.</summary>
    public long DroppedCaptureSamples => Volatile.Read(ref capture)?.Dropped ?? 0;

    internal bool IsCapturing => Volatile.Read(ref capture) != null;

    // ---- control side (main thread) ----

    /// <summary>Starts <paramref name="clip"/> on a voice from <paramref name="startFrame"/> (clip frames), replacing what it played.</summary>
    public bool Play(int voice, AudioClip clip, float gain, float pitch, bool loop, double startFrame = 0) =>
        Send(new AudioCommand
        {
            Kind = AudioCommandKind.Play,
            Voice = voice,
            Clip = clip,
            Gain = SafeGain(gain),
            Pitch = SafePitch(pitch),
            Loop = loop,
            Position = startFrame,
        });

    public bool Stop(int voice) => Send(new AudioCommand { Kind = AudioCommandKind.Stop, Voice = voice });

    public bool Pause(int voice) => Send(new AudioCommand { Kind = AudioCommandKind.Pause, Voice = voice });

    public bool Resume(int voice) => Send(new AudioCommand { Kind = AudioCommandKind.Resume, Voice = voice });

    public bool SetGain(int voice, float gain) => Send(new AudioCommand { Kind = AudioCommandKind.SetGain, Voice = voice, Gain = SafeGain(gain) });

    public bool SetPitch(int voice, float pitch) => Send(new AudioCommand { Kind = AudioCommandKind.SetPitch, Voice = voice, Pitch = SafePitch(pitch) });

    public bool SetLoop(int voice, bool loop) => Send(new AudioCommand { Kind = AudioCommandKind.SetLoop, Voice = voice, Loop = loop });

    /// <summary>Moves a voice's play position to <paramref name="frame"/> (clip frames).</summary>
    public bool Seek(int voice, double frame) => Send(new AudioCommand { Kind = AudioCommandKind.Seek, Voice = voice, Position = frame });

    /// <summary>Starts copying every mixed buffer into a ring the main thread drains with <see cref="ReadCaptured"/>.</summary>
    internal void BeginCapture()
    {
        if (Volatile.Read(ref capture) == null)
            Volatile.Write(ref capture, new SampleRing(SampleRate * 2 * CaptureSeconds));
    }

    internal void EndCapture() => Volatile.Write(ref capture, null);

    /// <summary>Main thread: takes captured samples (whole stereo frames when the span length is even).</summary>
    internal int ReadCaptured(Span<float> destination) => Volatile.Read(ref capture)?.Read(destination) ?? 0;

    // ---- mixing side ----

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo, so an even length) with the next frames of the mix.
    /// Applies queued commands first. Allocation-free; an exception is caught and gives silence.
    /// </summary>
    public void Mix(Span<float> output)
    {
        try
        {
            MixCore(output);
        }
        catch (Exception e)
        {
            output.Clear();
            Interlocked.Increment(ref errorCount);
            Volatile.Write(ref lastError, e.GetType().Name + ": " + e.Message);
        }
    }

    private void MixCore(Span<float> output)
    {
        ApplyCommands();
        output.Clear();
        var frames = output.Length / 2;
        var active = 0;
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (!voice.Active || voice.Paused)
                continue;
            MixVoice(ref voice, output, frames);
            if (voice.Active && !voice.Paused)
                active++;
        }

        Limit(output[..(frames * 2)], Volatile.Read(ref masterVolume));

        Volatile.Write(ref activeVoices, active);
        Volatile.Write(ref mixedFrames, mixedFrames + frames);
        Volatile.Read(ref capture)?.Write(output[..(frames * 2)]);
    }

    /// <summary>
    /// Applies the master volume and the limiter to interleaved stereo: a frame whose louder channel would pass the
    /// ceiling lowers the gain to just meet it (at once, so nothing passes), and the gain then eases back towards 1.
    /// </summary>
    private void Limit(Span<float> stereo, float master)
    {
        var gain = limiterGain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i] * master;
            var right = stereo[i + 1] * master;
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            gain += (1f - gain) * limiterRelease;
            if (peak * gain > LimiterCeiling)
                gain = LimiterCeiling / peak;
            // The clamp only catches what is not a number or not finite.
            stereo[i] = Math.Clamp(left * gain, -1f, 1f);
            stereo[i + 1] = Math.Clamp(right * gain, -1f, 1f);
        }

        Volatile.Write(ref limiterGain, float.IsFinite(gain) ? gain : 1f);
    }

    private static void MixVoice(ref Voice voice, Span<float> output, int frames)
    {
        var clip = voice.Clip!;
        var samples = clip.SampleArray;
        var count = clip.FrameCount;
        var stereo = clip.Channels == 2;
        var pos = voice.Position;
        var step = voice.Step;
        var gain = voice.Gain;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= count)
            {
                if (!voice.Loop || count == 0)
                {
                    voice.Active = false;
                    break;
                }

                pos -= Math.Floor(pos / count) * count;
            }

            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            var hasNext = true;
            if (i1 >= count)
            {
                i1 = 0;
                hasNext = voice.Loop;
            }

            float left, right;
            if (stereo)
            {
                var a = samples[i0 * 2];
                var b = hasNext ? samples[i1 * 2] : 0f;
                left = a + ((b - a) * frac);
                a = samples[(i0 * 2) + 1];
                b = hasNext ? samples[(i1 * 2) + 1] : 0f;
                right = a + ((b - a) * frac);
            }
            else
            {
                var a = samples[i0];
                var b = hasNext ? samples[i1] : 0f;
                left = right = a + ((b - a) * frac);
            }

            if (voice.RampLeft > 0)
            {
                gain += voice.RampStep;
                if (--voice.RampLeft == 0)
                {
                    gain = voice.TargetGain;
                    if (voice.Pending != PendingAction.None)
                    {
                        FinishPending(ref voice);
                        pos += step;
                        break;
                    }
                }
            }

            output[f * 2] += left * gain;
            output[(f * 2) + 1] += right * gain;
            pos += step;
        }

        voice.Position = pos;
        voice.Gain = gain;
    }

    private static void FinishPending(ref Voice voice)
    {
        if (voice.Pending == PendingAction.Stop)
        {
            voice.Active = false;
            voice.Clip = null;
        }
        else
        {
            voice.Paused = true;
        }

        voice.Pending = PendingAction.None;
    }

    private void ApplyCommands()
    {
        while (commands.TryDequeue(out var c))
        {
            if ((uint)c.Voice >= (uint)voices.Length)
                continue;
            ref var voice = ref voices[c.Voice];
            switch (c.Kind)
            {
                case AudioCommandKind.Play:
                    voice.Clip = c.Clip;
                    voice.Active = c.Clip != null;
                    voice.Paused = false;
                    voice.Pending = PendingAction.None;
                    voice.Loop = c.Loop;
                    voice.Step = c.Clip == null ? 0 : c.Clip.SampleRate / (double)SampleRate * c.Pitch;
                    voice.Position = Math.Max(0, c.Position);
                    voice.UserGain = voice.Gain = voice.TargetGain = c.Gain;
                    voice.RampLeft = 0;
                    break;
                case AudioCommandKind.Stop:
                    if (voice.Active && !voice.Paused)
                        RampTo(ref voice, 0f, PendingAction.Stop);
                    else
                    {
                        voice.Active = false;
                        voice.Clip = null;
                    }

                    break;
                case AudioCommandKind.Pause:
                    if (voice.Active && !voice.Paused)
                        RampTo(ref voice, 0f, PendingAction.Pause);
                    break;
                case AudioCommandKind.Resume:
                    if (voice.Active && (voice.Paused || voice.Pending == PendingAction.Pause))
                    {
                        if (voice.Paused)
                            voice.Gain = 0f;
                        voice.Paused = false;
                        RampTo(ref voice, voice.UserGain, PendingAction.None);
                    }

                    break;
                case AudioCommandKind.SetGain:
                    voice.UserGain = c.Gain;
                    if (voice.Pending == PendingAction.None && !voice.Paused)
                        RampTo(ref voice, c.Gain, PendingAction.None);
                    break;
                case AudioCommandKind.SetPitch:
                    if (voice.Clip != null)
                        voice.Step = voice.Clip.SampleRate / (double)SampleRate * c.Pitch;
                    break;
                case AudioCommandKind.SetLoop:
                    voice.Loop = c.Loop;
                    break;
                case AudioCommandKind.Seek:
                    voice.Position = Math.Max(0, c.Position);
                    break;
                default:
                    break;
            }
        }
    }

    private static void RampTo(ref Voice voice, float target, PendingAction then)
    {
        voice.TargetGain = target;
        voice.Pending = then;
        voice.RampLeft = RampFrames;
        voice.RampStep = (target - voice.Gain) / RampFrames;
    }

    private bool Send(in AudioCommand command)
    {
        if (commands.TryEnqueue(command))
            return true;
        Interlocked.Increment(ref droppedCommands);
        return false;
    }

    private static float SafeGain(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, 4f) : 0f;

    private static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, AudioSource.MinPitch, AudioSource.MaxPitch) : 1f;

    private enum PendingAction : byte
    {
        None,
        Stop,
        Pause,
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public bool Active;
        public bool Paused;
        public bool Loop;
        public PendingAction Pending;
        public double Step;
        public double Position;
        public float Gain;
        public float TargetGain;
        public float UserGain;
        public float RampStep;
        public int RampLeft;
    }
}
