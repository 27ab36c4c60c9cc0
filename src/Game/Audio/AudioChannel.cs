using Engine.Audio;
using Engine.Core;
using Engine.Tweening;

namespace Audio;

/// <summary>
/// One of the audio manager's channels: a pool of audio sources, all copies of one template source, that plays
/// <see cref="AudioClipInfo"/> records. It takes a ready source for each new sound, reclaims sources every frame
/// once they have stopped, lets at most <see cref="maxSimultaneousClips"/> play at once and cross-fades (0.05 s
/// volume tweens, default easing) when that limit is reached. Every source is either on the ready stack or in the in-use list, never both.
/// <para>A paused source counts as still sounding, so it stays in use and <see cref="UnpauseAudioClip"/> finds it.</para>
/// </summary>
public sealed class AudioChannel : Component
{
    public const float CROSS_FADE_DURATION = 0.05f;

    /// <summary>The template source; its volume when the channel is created is the channel's full volume.</summary>
    public AudioSource? audioSource;

    /// <summary>How many sources may play at once (at least 1).</summary>
    public int maxSimultaneousClips = 1;

    private readonly Stack<AudioSource> readyAudioSources = new();
    private readonly List<AudioSource> inUseAudioSources = [];
    private readonly List<AudioSource> finished = [];
    private readonly Dictionary<AudioSource, Tween> fades = [];
    private readonly Dictionary<AudioSource, float> clipVolumes = [];
    private float maxVolume = 1f;
    private float volumeScale = 1f;
    private GameRandom random = null!;
    private string copyName = "";
    private int copies;

    internal IReadOnlyCollection<AudioSource> ReadyAudioSources => readyAudioSources;

    internal IReadOnlyList<AudioSource> InUseAudioSources => inUseAudioSources;

    internal IReadOnlyList<AudioSource> Finished => finished;

    internal float MaxVolume => maxVolume;

    /// <summary>
    /// The player's volume for this channel, 0..1, on top of the channel's full volume and each record's own volume.
    /// A change applies at once to what is sounding.
    /// </summary>
    public float VolumeScale
    {
        get => volumeScale;
        set
        {
            volumeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            for (var i = 0; i < inUseAudioSources.Count; i++)
            {
                var source = inUseAudioSources[i];
                if (!fades.ContainsKey(source) && clipVolumes.TryGetValue(source, out var clipVolume))
                    source.Volume = maxVolume * volumeScale * clipVolume;
            }
        }
    }

    /// <summary>Plays one clip of the record, or cross-fades to it when the channel is full.</summary>
    public void PlayAudioClip(AudioClipInfo clipInfo) => PlayAudioClip(clipInfo, 1f);

    /// <summary>As <see cref="PlayAudioClip(AudioClipInfo)"/>, at a playback rate (1 = as recorded, 2 = an octave up).</summary>
    public void PlayAudioClip(AudioClipInfo clipInfo, float pitch)
    {
        if (clipInfo == null || audioSource == null)
            return;
        clipInfo.Random = random;
        var clip = clipInfo.GetAudioClip;
        if (clipInfo.PlayAsSingle)
        {
            for (var i = 0; i < inUseAudioSources.Count; i++)
            {
                if (ReferenceEquals(inUseAudioSources[i].Clip, clip))
                    return;
            }
        }

        if (inUseAudioSources.Count >= maxSimultaneousClips)
        {
            CrossFadeTo(clipInfo, pitch);
            return;
        }

        if (clip == null)
            return;
        var source = PopAudioSource();
        source.Clip = clip;
        source.Loop = clipInfo.PlayInLoop;
        source.Pitch = pitch;
        clipVolumes[source] = clipInfo.Volume;
        source.Volume = maxVolume * volumeScale * clipInfo.Volume;
        source.Play();
    }

    /// <summary>Pauses the in-use sources playing one of the record's clips, only if the record is marked play-as-single.</summary>
    public void PauseAudioClip(AudioClipInfo clipInfo)
    {
        if (clipInfo == null || !clipInfo.PlayAsSingle)
            return;
        for (var i = 0; i < inUseAudioSources.Count; i++)
        {
            if (clipInfo.Holds(inUseAudioSources[i].Clip))
                inUseAudioSources[i].Pause();
        }
    }

    public void UnpauseAudioClip(AudioClipInfo clipInfo)
    {
        if (clipInfo == null)
            return;
        for (var i = 0; i < inUseAudioSources.Count; i++)
        {
            if (clipInfo.Holds(inUseAudioSources[i].Clip))
                inUseAudioSources[i].UnPause();
        }
    }

    /// <summary>Stops the in-use sources playing one of the record's clips; they return to the ready stack at the next reclaim.</summary>
    public void StopAudioClip(AudioClipInfo clipInfo)
    {
        if (clipInfo == null)
            return;
        for (var i = 0; i < inUseAudioSources.Count; i++)
        {
            if (clipInfo.Holds(inUseAudioSources[i].Clip))
                inUseAudioSources[i].Stop();
        }
    }

    public void StopAllAudioClips()
    {
        for (var i = 0; i < inUseAudioSources.Count; i++)
            inUseAudioSources[i].Stop();
    }

    /// <summary>Mutes or unmutes the sources in use and those reclaimed in the last frame; other idle sources keep their flag.</summary>
    public void MuteAudioClip(bool mute)
    {
        for (var i = 0; i < inUseAudioSources.Count; i++)
            inUseAudioSources[i].Mute = mute;
        for (var i = 0; i < finished.Count; i++)
            finished[i].Mute = mute;
    }

    protected override void Awake()
    {
        random = new GameRandom(Runtime.Random.Seed ^ StableHash(GameObject.Path));
        if (maxSimultaneousClips < 1)
        {
            Log.Warning($"AudioChannel '{GameObject.Path}': maxSimultaneousClips is {maxSimultaneousClips}, using 1.");
            maxSimultaneousClips = 1;
        }

        if (audioSource == null)
        {
            Log.Error($"AudioChannel '{GameObject.Path}' has no audio source to copy; it plays nothing.");
            return;
        }

        copyName = audioSource.GameObject.Name;
        PushAudioSource(audioSource);
        maxVolume = audioSource.Volume;
    }

    protected override void Start()
    {
        if (audioSource == null)
            return;
        while (readyAudioSources.Count < maxSimultaneousClips)
        {
            var copy = CreateCopy(audioSource);
            audioSource = copy;
            readyAudioSources.Push(copy);
        }
    }

    protected override void Update()
    {
        // Reclaim: in in-use order, every source that no longer sounds goes back to the ready stack.
        finished.Clear();
        for (var i = 0; i < inUseAudioSources.Count; i++)
        {
            var source = inUseAudioSources[i];
            if (!source.IsPlaying && !source.IsPaused)
                finished.Add(source);
        }

        for (var i = 0; i < finished.Count; i++)
            PushAudioSource(finished[i]);
    }

    /// <summary>Takes the top ready source, or a new copy of the template when none is ready, and marks it in use.</summary>
    private AudioSource PopAudioSource()
    {
        var source = readyAudioSources.Count > 0 ? readyAudioSources.Pop() : CreateCopy(audioSource!);
        CancelFade(source);
        inUseAudioSources.Add(source);
        return source;
    }

    private void PushAudioSource(AudioSource source)
    {
        CancelFade(source);
        inUseAudioSources.Remove(source);
        if (!readyAudioSources.Contains(source))
            readyAudioSources.Push(source);
    }

    /// <summary>Fades the newest in-use source out and a fresh draw of the record in, 0.05 s each (default easing).</summary>
    private void CrossFadeTo(AudioClipInfo clipInfo, float pitch)
    {
        var fadingOut = inUseAudioSources[^1];
        CancelFade(fadingOut);
        fades[fadingOut] = fadingOut.FadeVolume(0f, CROSS_FADE_DURATION).OnComplete(() =>
        {
            fades.Remove(fadingOut);
            fadingOut.Stop();
            PushAudioSource(fadingOut);
        });

        var source = PopAudioSource();
        source.Clip = clipInfo.GetAudioClip;
        source.Pitch = pitch;
        source.Volume = 0f;
        clipVolumes[source] = clipInfo.Volume;
        fades[source] = source.FadeVolume(maxVolume * volumeScale * clipInfo.Volume, CROSS_FADE_DURATION).OnComplete(() => fades.Remove(source));
        source.Play();
    }

    // A source that is reclaimed or taken again mid-fade must not be stopped or turned down later by that fade.
    private void CancelFade(AudioSource source)
    {
        if (fades.Remove(source, out var fade))
            fade.Kill();
    }

    private AudioSource CreateCopy(AudioSource template)
    {
        copies++;
        var source = Runtime.CreateObject($"{copyName} {copies}", Transform).AddComponent<AudioSource>();
        source.CopySettingsFrom(template);
        return source;
    }

    // string.GetHashCode differs between processes; channels must draw the same clips in every run.
    private static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
            hash = (hash ^ c) * 16777619u;
        return (int)hash;
    }
}
