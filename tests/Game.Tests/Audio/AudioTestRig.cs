/*
 * Builds the fixtures that audio tests run on: generated sine clips, wav files loaded from the
 * content folder, and two rigs that each own a runtime with a captured log. ChannelRig drives one
 * channel directly, while ManagerRig builds a whole manager in the project context and looks its
 * channels up by clip type. Both rigs attach the log before creating any audio object, so messages
 * from setup are captured too. Sound only advances when a test steps frames, by default 1/60 s
 * each.
 */
using Audio;
using Engine.Audio;
using Engine.Core;
using Engine.Scenes;

namespace Game.Tests.Audio;

internal static class Tones
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Shared by all tests in the process, so it is only changed through Interlocked; two tests
    /// running in parallel still get different clip names.
    /// </summary>
    private static int count;

    /// <summary>A quiet sine clip; each call makes a distinct clip asset.</summary>
    public static AudioClip Make(float seconds, float hz = 440f)
    {
        // The cast drops any part sample: 0.2 s gives 4410 frames at 22050 Hz, and a length under
        // one sample gives an empty array.
        var frames = (int)(seconds * 22050);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
            data[i] = 0.3f * MathF.Sin(2f * MathF.PI * hz * i / 22050f);
        return AudioClip.Create($"tone{Interlocked.Increment(ref count)}", 22050, 1, data);
    }

    public static void Frames(this Runtime runtime, int frames, float dt = Dt) => HeadlessRunner.Run(runtime, frames, dt);

    public static string ContentFolder()
    {
        // Climbs from the test binaries' folder to the one holding the solution file, so the
        // result doesn't depend on the working directory or on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Drawfall.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("No Drawfall.slnx above " + AppContext.BaseDirectory);
    }

    public static AudioClip Sound(string name)
    {
        var path = Path.Combine(ContentFolder(), "sounds", name + ".wav");
        // A failed load ends the test here with the loader's own error as the message, before the
        // clip is used.
        Assert.True(AudioClip.TryLoadWav(path, out var clip, out var error), error);
        return clip!;
    }
}

/// <summary>One channel built in code under a runtime, started (its pool prepared) by one frame.</summary>
internal sealed class ChannelRig
{
    public ChannelRig(int maxSimultaneousClips, float templateVolume = 1f)
    {
        Runtime = new Runtime(5);
        Runtime.Log.AddSink(Log);
        var root = Runtime.CreateObject("Audio");
        Channel = AudioSetup.CreateChannel(root, "Channel", new AudioChannelSetup(maxSimultaneousClips, templateVolume));
        Runtime.Frame(Tones.Dt);
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; } = new();

    public AudioChannel Channel { get; }

    /// <summary>Three seconds: still sounding in every case below.</summary>
    public AudioClip LongA { get; } = Tones.Make(3f, 440);

    public AudioClip LongB { get; } = Tones.Make(3f, 550);

    public AudioClip LongC { get; } = Tones.Make(3f, 660);

    /// <summary>A fifth of a second: it ends with the 12th frame of 1/60 s.</summary>
    public AudioClip Short { get; } = Tones.Make(0.2f, 880);

    public int InUse => Channel.InUseAudioSources.Count;

    public int Ready => Channel.ReadyAudioSources.Count;

    /// <summary>Every source the channel owns: the template and its copies.</summary>
    public int Sources => Channel.GameObject.GetComponentsInChildren<AudioSource>(includeInactive: true).Count;

    /// <summary>
    /// The last entry of the in-use list; it throws when nothing is playing, so play something
    /// first.
    /// </summary>
    public AudioSource Last => Channel.InUseAudioSources[^1];

    public void Play(AudioClipInfo info) => Channel.PlayAudioClip(info);

    public void Frames(int n, float dt = Tones.Dt) => Runtime.Frames(n, dt);
}

/// <summary>An audio manager with its four channels in the project context, bound for injection.</summary>
internal sealed class ManagerRig
{
    public ManagerRig(int sfxVoices = 20)
    {
        Runtime = new Runtime(9);
        Runtime.Log.AddSink(Log);
        AudioManager? made = null;
        // The callback has to run inside this call, because the captured manager is read straight
        // after it.
        Assert.True(Runtime.BuildProjectContext(scene =>
        {
            // The voice limit applies to both effect channels; music and environment keep the
            // defaults of the setup.
            made = AudioSetup.CreateAudioManager(scene, sfx: new AudioChannelSetup(sfxVoices), sfxSecondary: new AudioChannelSetup(sfxVoices));
            Runtime.ProjectContainer.Bind(made);
        }));
        Manager = made!;
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; } = new();

    public AudioManager Manager { get; }

    /// <summary>
    /// Any type other than the three named ones falls through to the environment channel.
    /// </summary>
    public AudioChannel Channel(AudioClipType type) => type switch
    {
        AudioClipType.MUSIC => Manager.musicChannel!,
        AudioClipType.SFX => Manager.sfxChannel!,
        AudioClipType.SFX_SECONDARY => Manager.sfxSecondaryChannel!,
        _ => Manager.environmentChannel!,
    };

    public int InUse(AudioClipType type) => Channel(type).InUseAudioSources.Count;

    public IEnumerable<AudioSource> Sounding(AudioClipType type) => Channel(type).InUseAudioSources;

    /// <summary>
    /// Makes a new clip on each call, so two records never share one.
    /// </summary>
    public static AudioClipInfo Record(AudioClipType type, float seconds = 3f, bool loop = false) =>
        new([Tones.Make(seconds)], type, playInLoop: loop);
}
