using Engine.Core;
using Engine.Tweening;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time through the runtime's <see cref="AudioSystem"/>.
/// <para>Play state is kept on the main thread and advanced at the end of every frame by the real frame delta
/// (audio runs in real time, not game time), so <see cref="IsPlaying"/> and <see cref="Time"/> are the same in a
/// window and headless. <see cref="IsPlaying"/> is false while paused (see <see cref="IsPaused"/>), after
/// <see cref="Stop"/>, and from the end of the frame in which a non-looping clip ran out.</para>
/// Disabling or destroying the source stops it. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private AudioSystem? system;
    private AudioClip? clip;
    private bool loop;
    private float volume = 1f;
    private bool mute;
    private float pitch = 1f;

    // Play position in clip frames; kept between plays only when set through Time while stopped.
    private double position;
    private int voice = -1;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            if (IsPlaying || IsPaused)
                Stop();
            clip = value;
            position = 0;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
                return;
            loop = value;
            if (voice >= 0)
                Owner.Mixer.SetLoop(voice, value);
        }
    }

    /// <summary>0..1; other values are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (clamped == volume)
                return;
            volume = clamped;
            SendGain();
        }
    }

    /// <summary>A muted source keeps playing (its time runs on) but adds nothing to the mix.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
                return;
            mute = value;
            SendGain();
        }
    }

    /// <summary>Playback speed and pitch together, <see cref="MinPitch"/>..<see cref="MaxPitch"/> (default 1).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var clamped = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
            if (clamped == pitch)
                return;
            pitch = clamped;
            if (voice >= 0)
                Owner.Mixer.SetPitch(voice, clamped);
        }
    }

    /// <summary>Starts playing when the source is created (its object first active), if it has a clip.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Seconds into the clip (this hides the component's game clock, which a source has no use for). Setting it while playing or paused seeks; while stopped it sets where the next
    /// <see cref="Play"/> starts (a stop or the clip's end resets it to 0).
    /// </summary>
    public new float Time
    {
        get => clip == null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (clip == null)
                return;
            var seconds = float.IsFinite(value) ? Math.Clamp(value, 0f, clip.Length) : 0f;
            position = seconds * (double)clip.SampleRate;
            if (voice >= 0)
                Owner.Mixer.Seek(voice, position);
        }
    }

    internal int Voice => voice;

    internal int PlayingIndex { get; set; } = -1;

    private AudioSystem Owner => system ??= AudioSystem.Of(Runtime);

    /// <summary>Plays the clip from the start (or from a <see cref="Time"/> set while stopped); restarts it if playing.</summary>
    public void Play()
    {
        if (clip == null)
            return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source '{GameObject.Path}' can't play while it is disabled or inactive.");
            return;
        }

        if (IsPlaying || IsPaused)
            position = 0;
        IsPlaying = true;
        IsPaused = false;
        if (voice < 0)
            voice = Owner.AcquireVoice(this);
        if (voice >= 0)
            Owner.Mixer.Play(voice, clip, Gain, pitch, loop, position);
        Owner.TrackPlaying(this);
    }

    /// <summary>Holds the play position; <see cref="UnPause"/> resumes from it.</summary>
    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        if (voice >= 0)
            Owner.Mixer.Pause(voice);
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = true;
        if (voice >= 0)
            Owner.Mixer.Resume(voice);
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused)
            return;
        if (voice >= 0)
            Owner.Mixer.Stop(voice);
        Finish();
    }

    /// <summary>
    /// Tweens <see cref="Volume"/> to <paramref name="to"/> over <paramref name="duration"/> seconds of game time
    /// (default easing, out-quad), from the volume it has when the tween starts. The tween is tied to this source:
    /// destroying it stops the fade quietly.
    /// </summary>
    public Tween FadeVolume(float to, float duration) =>
        Runtime.Tweens.To(this, () => Volume, v => Volume = v, to, duration);

    /// <summary>Copies the settings (clip, loop, volume, mute, pitch, play-on-awake) of another source, not its play state.</summary>
    public void CopySettingsFrom(AudioSource other)
    {
        Clip = other.clip;
        Loop = other.loop;
        Volume = other.volume;
        Mute = other.mute;
        Pitch = other.pitch;
        PlayOnAwake = other.PlayOnAwake;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && clip != null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>End of frame: runs the play position on by <paramref name="outputFrames"/> mixer frames.</summary>
    internal void Advance(int outputFrames, int outputRate)
    {
        if (!IsPlaying || clip == null)
            return;
        position += outputFrames * (clip.SampleRate / (double)outputRate * pitch);
        if (position < clip.FrameCount)
            return;
        if (loop && clip.FrameCount > 0)
        {
            position -= Math.Floor(position / clip.FrameCount) * clip.FrameCount;
            return;
        }

        // The mixer lets the voice run out by itself; nothing to send.
        Finish();
    }

    private float Gain => mute ? 0f : volume;

    private void SendGain()
    {
        if (voice >= 0)
            Owner.Mixer.SetGain(voice, Gain);
    }

    private void Finish()
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
        if (voice >= 0)
        {
            Owner.ReleaseVoice(voice);
            voice = -1;
        }

        Owner.UntrackPlaying(this);
    }
}
