using Engine.Core;

namespace Audio;

/// <summary>
/// The game's single audio service. Routes every <see cref="AudioClipInfo"/> by its type to one of four channels
/// (music, effects, secondary effects, environment), applies the music and effects switches, plays the buttons'
/// sounds by index and throttles the characters' impact sound. The switches are not stored: both are on at start.
/// Switching one off mutes what is sounding and refuses new plays; switching it on unmutes without restarting.
/// </summary>
public sealed class AudioManager : Component
{
    public const int PACHI_MAX_BURST = 12;
    public const int PACHI_DECREASE = 5;
    public const float PACHI_DECREASE_INTERVAL = 0.3f;

    public AudioChannel? musicChannel;
    public AudioChannel? sfxChannel;
    public AudioChannel? sfxSecondaryChannel;
    public AudioChannel? environmentChannel;

    /// <summary>Indexed by the buttons' clip index.</summary>
    public AudioClipInfo[]? buttonClips;

    /// <summary>The throttled impact sound.</summary>
    public AudioClipInfo? pachiClip;

    private bool musicOn = true;
    private bool sfxOn = true;
    private int pachiClipCounter;
    private float pachiClipTimer;

    public bool MusicOn
    {
        get => musicOn;
        set
        {
            musicOn = value;
            musicChannel?.MuteAudioClip(!value);
        }
    }

    public bool SFXOn
    {
        get => sfxOn;
        set
        {
            sfxOn = value;
            sfxChannel?.MuteAudioClip(!value);
            sfxSecondaryChannel?.MuteAudioClip(!value);
        }
    }

    /// <summary>The player's music volume, 0..1 (the settings screen's slider), applied to the music channel at once.</summary>
    public float MusicVolume
    {
        get => musicChannel?.VolumeScale ?? 1f;
        set
        {
            if (musicChannel != null)
                musicChannel.VolumeScale = value;
        }
    }

    /// <summary>The player's effects volume, 0..1, applied at once to the effects, secondary effects and environment channels.</summary>
    public float EffectsVolume
    {
        get => sfxChannel?.VolumeScale ?? 1f;
        set
        {
            foreach (var channel in (ReadOnlySpan<AudioChannel?>)[sfxChannel, sfxSecondaryChannel, environmentChannel])
            {
                if (channel != null)
                    channel.VolumeScale = value;
            }
        }
    }

    internal int PachiClipCounter => pachiClipCounter;

    internal float PachiClipTimer => pachiClipTimer;

    /// <summary>Plays a record on its type's channel when that channel's switch allows; ignores a missing or empty record.</summary>
    public void PlayAudioClip(AudioClipInfo? clipInfo) => PlayAudioClipAtPitch(clipInfo, 1f);

    /// <summary>As <see cref="PlayAudioClip"/>, at a playback rate (1 = as recorded); the pegs' rising chain uses it.</summary>
    public void PlayAudioClipAtPitch(AudioClipInfo? clipInfo, float pitch)
    {
        if (clipInfo == null || clipInfo.IsVoid)
            return;
        switch (clipInfo.ClipType)
        {
            case AudioClipType.MUSIC:
                if (musicOn)
                    musicChannel?.PlayAudioClip(clipInfo, pitch);
                break;
            case AudioClipType.SFX:
                if (sfxOn)
                    sfxChannel?.PlayAudioClip(clipInfo, pitch);
                break;
            case AudioClipType.SFX_SECONDARY:
                if (sfxOn)
                    sfxSecondaryChannel?.PlayAudioClip(clipInfo, pitch);
                break;
            case AudioClipType.ENVIRONMENT:
                environmentChannel?.PlayAudioClip(clipInfo, pitch);
                break;
            default:
                break;
        }
    }

    public void StopClip(AudioClipInfo? clipInfo)
    {
        if (clipInfo != null && !clipInfo.IsVoid)
            ChannelFor(clipInfo.ClipType)?.StopAudioClip(clipInfo);
    }

    public void PauseClip(AudioClipInfo? clipInfo)
    {
        if (clipInfo != null && !clipInfo.IsVoid)
            ChannelFor(clipInfo.ClipType)?.PauseAudioClip(clipInfo);
    }

    public void UnPauseClip(AudioClipInfo? clipInfo)
    {
        if (clipInfo != null && !clipInfo.IsVoid)
            ChannelFor(clipInfo.ClipType)?.UnpauseAudioClip(clipInfo);
    }

    /// <summary>Stops every in-use source of the music, effects, secondary effects and environment channels, in that order.</summary>
    public void StopAllClips()
    {
        musicChannel?.StopAllAudioClips();
        sfxChannel?.StopAllAudioClips();
        sfxSecondaryChannel?.StopAllAudioClips();
        environmentChannel?.StopAllAudioClips();
    }

    /// <summary>Plays the button record at <paramref name="clipIndex"/> (from 0); an index outside the array plays nothing.</summary>
    public void PlayButtonClip(int clipIndex)
    {
        if (buttonClips == null || clipIndex < 0 || clipIndex >= buttonClips.Length)
            return;
        PlayAudioClip(buttonClips[clipIndex]);
    }

    /// <summary>
    /// The impact sound, throttled: at most 12 start at once, and 5 more become available every 0.3 s of game time.
    /// A call counts even when the effects switch keeps it silent.
    /// </summary>
    public void PlayPachiClip()
    {
        if (pachiClipCounter >= PACHI_MAX_BURST)
            return;
        PlayAudioClip(pachiClip);
        pachiClipCounter++;
    }

    protected override void Awake()
    {
        ReportMissing(musicChannel, nameof(musicChannel));
        ReportMissing(sfxChannel, nameof(sfxChannel));
        ReportMissing(sfxSecondaryChannel, nameof(sfxSecondaryChannel));
        ReportMissing(environmentChannel, nameof(environmentChannel));
    }

    protected override void Update()
    {
        pachiClipTimer -= Time.DeltaTime;
        if (pachiClipTimer <= 0f)
        {
            pachiClipCounter = Math.Clamp(pachiClipCounter - PACHI_DECREASE, 0, 100);
            pachiClipTimer = PACHI_DECREASE_INTERVAL;
        }
    }

    private AudioChannel? ChannelFor(AudioClipType type) => type switch
    {
        AudioClipType.MUSIC => musicChannel,
        AudioClipType.SFX => sfxChannel,
        AudioClipType.SFX_SECONDARY => sfxSecondaryChannel,
        AudioClipType.ENVIRONMENT => environmentChannel,
        _ => null,
    };

    private void ReportMissing(AudioChannel? channel, string field)
    {
        if (channel == null)
            Log.Error($"AudioManager '{GameObject.Path}': {field} is not set; its sounds are not played.");
    }
}
