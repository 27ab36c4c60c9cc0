/*
 * Runs the audio manager from JSON and sound files, the way the game gets it, instead of building
 * it in code. The constructor fills a temporary content folder, Open registers the component types
 * and sound assets, and each test then builds the project context before it loads the fixture
 * scene. The manager lives in the project context, while the scene holds only a component that
 * asks it for music. Errors go to a captured log, which the tests read to explain a failure or to
 * check a message.
 */
using Audio;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Tests.Audio;

/// <summary>The audio manager and its channels as content files describe them, with the generated sounds.</summary>
public sealed class AudioContentTests : IDisposable
{
    /// <summary>
    /// Each channel refers to the AudioSource on its own object, and the manager refers to the four
    /// channels by path. The volumes and clip limits here determine the numbers asserted in the
    /// first test.
    /// </summary>
    private const string Project = """
        {
          "objects": [
            { "name": "Context", "components": [ { "type": "AudioManagerInstaller", "fields": { "audioManager": { "ref": "AudioManager" } } } ] },
            {
              "name": "AudioManager",
              "components": [ { "type": "AudioManager", "fields": {
                "musicChannel": { "ref": "AudioManager/MusicChannel" },
                "sfxChannel": { "ref": "AudioManager/SfxChannel" },
                "sfxSecondaryChannel": { "ref": "AudioManager/SfxSecondaryChannel" },
                "environmentChannel": { "ref": "AudioManager/EnvironmentChannel" },
                "buttonClips": [
                  { "audioClips": [ { "asset": "sounds/ui_click.wav" } ] },
                  { "audioClips": [ { "asset": "sounds/ui_back.wav" } ], "Volume": 0.8 }
                ],
                "pachiClip": { "audioClips": [ { "asset": "sounds/bounce.wav" }, { "asset": "sounds/pop.wav" } ], "clipType": "SFX_SECONDARY", "Volume": 0.6 }
              } } ],
              "children": [
                { "name": "MusicChannel", "components": [
                  { "type": "AudioSource", "fields": { "Volume": 0.6 } },
                  { "type": "AudioChannel", "fields": { "audioSource": { "ref": "AudioManager/MusicChannel", "component": "AudioSource" }, "maxSimultaneousClips": 1 } } ] },
                { "name": "SfxChannel", "components": [
                  { "type": "AudioSource" },
                  { "type": "AudioChannel", "fields": { "audioSource": { "ref": "AudioManager/SfxChannel", "component": "AudioSource" }, "maxSimultaneousClips": 8 } } ] },
                { "name": "SfxSecondaryChannel", "components": [
                  { "type": "AudioSource", "fields": { "Volume": 0.7 } },
                  { "type": "AudioChannel", "fields": { "audioSource": { "ref": "AudioManager/SfxSecondaryChannel", "component": "AudioSource" }, "maxSimultaneousClips": 6 } } ] },
                { "name": "EnvironmentChannel", "components": [
                  { "type": "AudioSource", "fields": { "Volume": 0.8 } },
                  { "type": "AudioChannel", "fields": { "audioSource": { "ref": "AudioManager/EnvironmentChannel", "component": "AudioSource" }, "maxSimultaneousClips": 4 } } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The scene names no manager. Its music request reaches the one from the project context,
    /// which is why that context has to be built first.
    /// </summary>
    private const string Fixture = """
        {
          "objects": [
            { "name": "Music", "components": [ { "type": "AudioClipUtility", "fields": {
              "clipInfo": { "audioClips": [ { "asset": "sounds/music_loop.wav" } ], "clipType": "MUSIC", "playAsSingle": true, "playInLoop": true },
              "playOnStart": true
            } } ] }
          ]
        }
        """;

    /// <summary>
    /// The random folder name keeps tests apart: xUnit creates a new instance of the class for each
    /// test, so each one gets its own folder to change and delete.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drawfall-audio-content", Guid.NewGuid().ToString("N"));
    private readonly Runtime runtime = new(2);
    private readonly LogCapture log = new();

    public AudioContentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // These are the sounds named in the two JSON texts. A clip added there has to be added
        // here too, or its file will be missing from the temporary folder.
        foreach (var name in new[] { "ui_click", "ui_back", "bounce", "pop", "music_loop" })
            File.Copy(Path.Combine(Tones.ContentFolder(), "sounds", name + ".wav"), Path.Combine(root, "sounds", name + ".wav"));
        File.WriteAllText(Path.Combine(root, ContentLoader.ProjectFileName), Project);
        File.WriteAllText(Path.Combine(root, "scenes", "Audio_Fixture.json"), Fixture);
        runtime.Log.AddSink(log);
    }

    public void Dispose()
    {
        // The audio system is shut down before the folder is deleted, so that it is finished with
        // the content by then.
        AudioSystem.Of(runtime).Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void TheProjectContextsAudioManagerPlaysTheFixturesMusicButtonsAndImpacts()
    {
        var content = Open();
        // The captured errors serve as the assertion message, so a refused file explains itself in
        // the test output.
        Assert.True(content.BuildProjectContext(), string.Join("\n", log.Messages(LogLevel.Error)));
        var manager = runtime.ProjectContainer.Resolve<AudioManager>();
        Assert.True(runtime.LoadSceneNow("Audio_Fixture"), string.Join("\n", log.Messages(LogLevel.Error)));
        // Loading does not start the music. The clip utility asks for it when it starts, which
        // happens in a frame.
        runtime.Frames(2);

        var music = manager.musicChannel!.InUseAudioSources.Single();
        Assert.Equal("music_loop", music.Clip!.Name);
        Assert.True(music.Loop);
        // The music record sets no volume, so the 0.6 comes from the source on the music channel.
        Assert.Equal(0.6f, music.Volume, 5);

        manager.PlayButtonClip(1);
        var click = manager.sfxChannel!.InUseAudioSources.Single();
        Assert.Equal("ui_back", click.Clip!.Name);
        // Here it is the other way round: the source on the effects channel sets no volume, and
        // the 0.8 comes from the second button record.
        Assert.Equal(0.8f, click.Volume, 5);

        // No frame runs between these calls, so the impact counter cannot fall in the meantime.
        for (var i = 0; i < 20; i++)
            manager.PlayPachiClip();
        // Six sources on the secondary channel: twelve starts fill it and cross-fade the rest of the burst.
        Assert.All(manager.sfxSecondaryChannel!.InUseAudioSources, s => Assert.Contains(s.Clip!.Name, new[] { "bounce", "pop" }));
        // The counter stops at twelve, so the last eight of the twenty calls were refused.
        Assert.Equal(12, manager.PachiClipCounter);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ADamagedSoundFileRefusesTheSceneAndNamesTheProblem()
    {
        // Replaces the good copy before the content is opened. The file has the RIFF and WAVE
        // marks but no format chunk after them, so it gets past a check of the marks alone.
        File.WriteAllBytes(Path.Combine(root, "sounds", "music_loop.wav"), "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        var content = Open();
        // The project context still builds, because its JSON does not use the music file. Only the
        // scene that does is refused.
        Assert.True(content.BuildProjectContext());
        Assert.False(runtime.LoadSceneNow("Audio_Fixture"));
        // Exactly one error may mention the file, and it has to name both the scene that uses it
        // and what is wrong with it.
        var error = Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("music_loop.wav", StringComparison.Ordinal));
        Assert.Contains("scenes/Audio_Fixture.json", error, StringComparison.Ordinal);
        Assert.Contains("no \"fmt \" chunk", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opens the content folder with the types and assets that the JSON needs. It neither builds
    /// the project context nor loads a scene; the tests do that, in this order.
    /// </summary>
    private ContentLoader Open()
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        GameComponents.Register(registry);
        // The installer is defined in this test project, so the engine and game registrations do
        // not include it.
        registry.Register<AudioManagerInstaller>();
        var content = ContentLoader.Open(root, runtime, registry, runtime.Log);
        // The asset registry belongs to the opened loader, so this can only follow Open. It must
        // come before the context is built, because the project JSON already refers to sound
        // assets.
        AudioContent.RegisterAssets(content.Assets);
        return content;
    }
}

/// <summary>Binds the project's audio manager, as the game's own installers do.</summary>
public sealed class AudioManagerInstaller : Installer
{
    /// <summary>
    /// Filled by the content loader from the reference of the same name in the project JSON.
    /// </summary>
    public AudioManager? audioManager;

    public override void InstallBindings()
    {
        // With no manager referenced nothing is bound, and the installer itself does not fail.
        if (audioManager != null)
            Container.Bind(audioManager);
    }
}
