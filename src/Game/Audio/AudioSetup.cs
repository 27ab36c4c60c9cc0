using Engine.Audio;
using Engine.Core;

namespace Audio;

/// <summary>How one channel is made: its pool size and its template source's volume (the channel's full volume).</summary>
public readonly record struct AudioChannelSetup(int MaxSimultaneousClips, float Volume = 1f);

/// <summary>
/// Builds an <see cref="AudioManager"/> with its four channels in code, the same objects a scene file would hold:
/// <code>
/// AudioManager           AudioManager
///   MusicChannel         AudioSource (template) + AudioChannel
///   SfxChannel           ...
///   SfxSecondaryChannel  ...
///   EnvironmentChannel   ...
/// </code>
/// Every field is set before any created call, so the channels pick up their templates as they would from a file.
/// The caller binds the manager into a container and gives it its clips.
/// </summary>
public static class AudioSetup
{
    public static readonly AudioChannelSetup Music = new(1, 0.6f);
    public static readonly AudioChannelSetup Sfx = new(8, 1f);
    public static readonly AudioChannelSetup SfxSecondary = new(6, 0.7f);
    public static readonly AudioChannelSetup Environment = new(4, 0.8f);

    public static AudioManager CreateAudioManager(
        Scene scene,
        AudioChannelSetup? music = null,
        AudioChannelSetup? sfx = null,
        AudioChannelSetup? sfxSecondary = null,
        AudioChannelSetup? environment = null,
        Transform? parent = null)
    {
        var root = scene.CreateObject("AudioManager", parent);
        var wasActive = root.ActiveSelf;
        root.SetActive(false);
        var manager = root.AddComponent<AudioManager>();
        manager.musicChannel = CreateChannel(root, "MusicChannel", music ?? Music);
        manager.sfxChannel = CreateChannel(root, "SfxChannel", sfx ?? Sfx);
        manager.sfxSecondaryChannel = CreateChannel(root, "SfxSecondaryChannel", sfxSecondary ?? SfxSecondary);
        manager.environmentChannel = CreateChannel(root, "EnvironmentChannel", environment ?? Environment);
        root.SetActive(wasActive);
        return manager;
    }

    /// <summary>A channel object holding its template source, under <paramref name="parent"/>.</summary>
    public static AudioChannel CreateChannel(GameObject parent, string name, AudioChannelSetup setup)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        // Inactive while it is put together, so the channel's created call sees its template.
        obj.SetActive(false);
        var template = obj.AddComponent<AudioSource>();
        template.Volume = setup.Volume;
        var channel = obj.AddComponent<AudioChannel>();
        channel.audioSource = template;
        channel.maxSimultaneousClips = setup.MaxSimultaneousClips;
        obj.SetActive(true);
        return channel;
    }
}
