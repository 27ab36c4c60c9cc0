using Engine.Audio;
using Engine.Core;

namespace Audio;

/// <summary>
/// How one sound is played: a set of interchangeable clips (one is drawn at random per play), its channel type,
/// whether it may sound only once at a time, whether it loops, and its volume. Embedded wherever a sound is
/// configured and handed to <see cref="AudioManager.PlayAudioClip"/>.
/// </summary>
public sealed class AudioClipInfo
{
    [Serialized]
    private readonly AudioClip[] audioClips = [];

    [Serialized]
    private readonly AudioClipType clipType = AudioClipType.SFX;

    [Serialized]
    private readonly bool playAsSingle;

    [Serialized]
    private readonly bool playInLoop;

    /// <summary>0 to 1 (a slider in the editor); multiplied by the channel's full volume.</summary>
    public float Volume = 1f;

    public AudioClipInfo()
    {
    }

    /// <summary>A record made in code (tests, fixtures).</summary>
    public AudioClipInfo(AudioClip[] audioClips, AudioClipType clipType = AudioClipType.SFX, bool playAsSingle = false, bool playInLoop = false, float volume = 1f)
    {
        this.audioClips = audioClips;
        this.clipType = clipType;
        this.playAsSingle = playAsSingle;
        this.playInLoop = playInLoop;
        Volume = volume;
    }

    public AudioClip[] AudioClips => audioClips ?? [];

    public AudioClipType ClipType => clipType;

    public bool PlayAsSingle => playAsSingle;

    public bool PlayInLoop => playInLoop;

    public bool IsVoid => AudioClips.Length == 0;

    /// <summary>One clip drawn uniformly at random at each read; null when there are none.</summary>
    public AudioClip? GetAudioClip
    {
        get
        {
            var clips = AudioClips;
            if (clips.Length == 0)
                return null;
            Random ??= new GameRandom();
            return clips[Random.Range(0, clips.Length)];
        }
    }

    /// <summary>The generator of the draws: the playing channel's own, so sounds never shift the game's random stream.</summary>
    internal GameRandom? Random { get; set; }

    /// <summary>Whether <paramref name="clip"/> is one of this record's clips (the same clip asset).</summary>
    internal bool Holds(AudioClip? clip)
    {
        if (clip == null)
            return false;
        foreach (var c in AudioClips)
        {
            if (ReferenceEquals(c, clip))
                return true;
        }

        return false;
    }
}
