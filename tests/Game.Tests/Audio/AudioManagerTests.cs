/*
 * Checks how the audio manager routes clip records to its four channels, applies the music and
 * effects switches and limits bursts of impact sounds. Most tests build a rig with a runtime and a
 * manager, run one frame, call the manager and count the sources in use per channel. The impact
 * tests also depend on elapsed game time, so their frame counts are chosen around the 0.3 s
 * interval at which the counter falls. The last test listens to the result, by capturing the
 * output to a WAV file and comparing loudness before, during and after a burst.
 */
using Audio;
using Engine.Audio;
using Engine.Core;
using Engine.Scenes;
using static Game.Tests.Audio.ManagerRig;

namespace Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// Tests loop over these to check the channels that should stay silent as well as the one that
    /// should play.
    /// </summary>
    private static readonly AudioClipType[] AllTypes =
        [AudioClipType.MUSIC, AudioClipType.SFX, AudioClipType.SFX_SECONDARY, AudioClipType.ENVIRONMENT];

    [Theory]
    [InlineData(AudioClipType.MUSIC)]
    [InlineData(AudioClipType.SFX)]
    [InlineData(AudioClipType.SFX_SECONDARY)]
    [InlineData(AudioClipType.ENVIRONMENT)]
    public void RecordsGoToTheirTypesChannel(AudioClipType type)
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        rig.Manager.PlayAudioClip(Record(type));
        // Checking the other three channels too would catch a record that was played twice or sent
        // to a shared channel.
        foreach (var t in AllTypes)
            Assert.Equal(t == type ? 1 : 0, rig.InUse(t));
    }

    [Fact]
    public void MissingEmptyAndUnknownRecordsAreIgnored()
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        rig.Manager.PlayAudioClip(null);
        rig.Manager.PlayAudioClip(new AudioClipInfo([], AudioClipType.SFX));
        // Seven is outside the four types used here, so no channel matches. The clip itself is
        // valid, which leaves the type as the only reason to ignore the record.
        rig.Manager.PlayAudioClip(new AudioClipInfo([Tones.Make(1f)], (AudioClipType)7));
        // Stop, pause and unpause take the same kinds of unusable record as play, and must ignore
        // them too.
        rig.Manager.StopClip(null);
        rig.Manager.PauseClip(new AudioClipInfo());
        rig.Manager.UnPauseClip(new AudioClipInfo([Tones.Make(1f)], (AudioClipType)7));
        Assert.All(AllTypes, t => Assert.Equal(0, rig.InUse(t)));
        Assert.Equal(0, rig.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Goes through three stages: switching off with sounds running, new requests while off, and
    /// switching on again.
    /// </summary>
    [Fact]
    public void EffectsOffMutesBothEffectChannelsAndRefusesThemWhileEnvironmentPlays()
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        rig.Manager.PlayAudioClip(Record(AudioClipType.SFX));
        rig.Manager.PlayAudioClip(Record(AudioClipType.SFX_SECONDARY));
        rig.Manager.PlayAudioClip(Record(AudioClipType.ENVIRONMENT));
        rig.Manager.PlayAudioClip(Record(AudioClipType.MUSIC));

        rig.Manager.SFXOn = false;
        Assert.False(rig.Manager.SFXOn);
        Assert.All(rig.Sounding(AudioClipType.SFX).Concat(rig.Sounding(AudioClipType.SFX_SECONDARY)), s =>
        {
            // Muted sources keep playing silently, so they can be heard again from where they have
            // got to once the switch is back on.
            Assert.True(s.Mute);
            Assert.True(s.IsPlaying);
        });
        Assert.All(rig.Sounding(AudioClipType.ENVIRONMENT).Concat(rig.Sounding(AudioClipType.MUSIC)), s => Assert.False(s.Mute));

        rig.Manager.PlayAudioClip(Record(AudioClipType.SFX));
        rig.Manager.PlayAudioClip(Record(AudioClipType.SFX_SECONDARY));
        rig.Manager.PlayAudioClip(Record(AudioClipType.ENVIRONMENT));
        // The effect counts stay at one because the new requests were refused. Environment rises
        // to two, so the effects switch does not cover it.
        Assert.Equal(1, rig.InUse(AudioClipType.SFX));
        Assert.Equal(1, rig.InUse(AudioClipType.SFX_SECONDARY));
        Assert.Equal(2, rig.InUse(AudioClipType.ENVIRONMENT));

        rig.Manager.SFXOn = true;
        Assert.All(rig.Sounding(AudioClipType.SFX), s => Assert.False(s.Mute));
        // Switching on unmutes what was running but does not play the request that was refused in
        // between.
        Assert.Equal(1, rig.InUse(AudioClipType.SFX));
    }

    [Fact]
    public void MusicOffMutesWithoutStoppingAndStopStillWorks()
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        // The record is kept in a variable because StopClip is given the same one to find what it
        // has to stop. It loops, so the source cannot finish by itself.
        var song = Record(AudioClipType.MUSIC, loop: true);
        rig.Manager.PlayAudioClip(song);
        var source = rig.Sounding(AudioClipType.MUSIC).Single();

        rig.Manager.MusicOn = false;
        Assert.True(source.Mute);
        Assert.True(source.IsPlaying);
        rig.Manager.PlayAudioClip(Record(AudioClipType.MUSIC));
        // The second song is refused while music is off, and the muted one keeps its source.
        Assert.Equal(1, rig.InUse(AudioClipType.MUSIC));

        rig.Manager.StopClip(song);
        Assert.False(source.IsPlaying);
        // Stopping silences the source at once, but the channel gives it up only when the next
        // frame runs. The in-use count is therefore checked after a frame.
        rig.Runtime.Frame(Tones.Dt);
        Assert.Equal(0, rig.InUse(AudioClipType.MUSIC));

        // Switching back on does not bring back what was refused or stopped.
        rig.Manager.MusicOn = true;
        rig.Runtime.Frame(Tones.Dt);
        Assert.Equal(0, rig.InUse(AudioClipType.MUSIC));
    }

    [Fact]
    public void PauseAndUnpauseRouteWithoutLookingAtTheSwitches()
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        // One record is used for play, pause and unpause, since the manager finds the playing
        // source through it.
        var loop = new AudioClipInfo([Tones.Make(1f)], AudioClipType.ENVIRONMENT, playAsSingle: true, playInLoop: true);
        rig.Manager.PlayAudioClip(loop);
        var source = rig.Sounding(AudioClipType.ENVIRONMENT).Single();
        rig.Manager.PauseClip(loop);
        Assert.True(source.IsPaused);
        // The switch changes between pause and unpause, and the unpause must still reach the
        // source.
        rig.Manager.SFXOn = false;
        rig.Manager.UnPauseClip(loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void StopAllClipsStopsEveryChannel()
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        // Looping records cannot run out, so a count of zero afterwards is due to the stop.
        foreach (var t in AllTypes)
            rig.Manager.PlayAudioClip(Record(t, loop: true));
        rig.Manager.StopAllClips();
        rig.Runtime.Frame(Tones.Dt);
        Assert.All(AllTypes, t => Assert.Equal(0, rig.InUse(t)));
    }

    /// <summary>
    /// With two clips, 0 and 1 are valid. The other cases lie just outside on both sides, plus the
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(int.MaxValue, false)]
    public void ButtonClipIndexMustBeInsideTheArray(int index, bool plays)
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        rig.Manager.buttonClips = [Record(AudioClipType.SFX), Record(AudioClipType.SFX)];
        rig.Manager.PlayButtonClip(index);
        Assert.Equal(plays ? 1 : 0, rig.InUse(AudioClipType.SFX));
        // Compares by reference, so the clip that plays must be the one from the record at this
        // index.
        if (plays)
            Assert.Same(rig.Manager.buttonClips[index].AudioClips[0], rig.Sounding(AudioClipType.SFX).Single().Clip);
    }

    [Fact]
    public void NoButtonClipsPlaysNothing()
    {
        var rig = new ManagerRig();
        rig.Runtime.Frame(Tones.Dt);
        // The test assigns no button clips, so even index 0 has nothing to play and must not
        // throw.
        rig.Manager.PlayButtonClip(0);
        Assert.Equal(0, rig.InUse(AudioClipType.SFX));
        Assert.Equal(0, rig.Runtime.ExceptionCount);
    }

    /// <summary>
    /// The manager counts impacts and refuses them once the counter is at twelve. No frame runs
    /// during the loop, so the counter does not fall and the thirteenth call is dropped.
    /// </summary>
    [Fact]
    public void ThirteenImpactsInOneFrameStartTwelve()
    {
        var rig = ImpactRig();
        for (var i = 0; i < 13; i++)
            rig.Manager.PlayPachiClip();
        Assert.Equal(12, rig.InUse(AudioClipType.SFX));
        Assert.Equal(12, rig.Manager.PachiClipCounter);
    }

    [Fact]
    public void FiveMoreImpactsBecomeAvailableEvery0Point3SecondsOfGameTime()
    {
        var rig = ImpactRig();
        for (var i = 0; i < 12; i++)
            rig.Manager.PlayPachiClip();

        // Time scale 0.5: 0.3 s of game time takes 0.6 s of real time.
        rig.Runtime.Clock.TimeScale = 0.5f;
        // At half speed a frame adds 1/120 s of game time, so 0.3 s takes 36 frames. After 35 the
        // counter is still full and the next impact is refused.
        rig.Runtime.Frames(35);
        rig.Manager.PlayPachiClip();
        Assert.Equal(12, rig.InUse(AudioClipType.SFX));

        // Two more frames pass the 36-frame mark with one to spare for rounding. The counter falls
        // from 12 to 7, so five of the six calls play: 12 + 5 = 17.
        rig.Runtime.Frames(2);
        for (var i = 0; i < 6; i++)
            rig.Manager.PlayPachiClip();
        Assert.Equal(17, rig.InUse(AudioClipType.SFX));
        Assert.Equal(12, rig.Manager.PachiClipCounter);
    }

    [Fact]
    public void TheImpactCounterStopsAtZero()
    {
        var rig = ImpactRig();
        for (var i = 0; i < 3; i++)
            rig.Manager.PlayPachiClip();
        // Nineteen frames are about 0.317 s, just over one interval. The counter would go from 3
        // to -2 if it were not held at zero.
        rig.Runtime.Frames(19);
        Assert.Equal(0, rig.Manager.PachiClipCounter);
        for (var i = 0; i < 13; i++)
            rig.Manager.PlayPachiClip();
        // From zero, twelve of the thirteen calls play, and 3 + 12 = 15. A counter at -2 would
        // have let all thirteen through and given 16.
        Assert.Equal(15, rig.InUse(AudioClipType.SFX));
    }

    [Fact]
    public void TheFirstFrameAlreadyDecreasesTheCounter()
    {
        // Builds the rig directly, because ImpactRig would already have used up the first frame
        // that this test is about.
        var rig = new ManagerRig();
        rig.Manager.pachiClip = Record(AudioClipType.SFX);
        for (var i = 0; i < 12; i++)
            rig.Manager.PlayPachiClip();
        Assert.Equal(12, rig.Manager.PachiClipCounter);
        rig.Runtime.Frame(Tones.Dt);
        // The first frame takes off five, 12 - 5 = 7, and sets the timer to a full interval of 0.3
        // s.
        Assert.Equal(7, rig.Manager.PachiClipCounter);
        Assert.Equal(0.3f, rig.Manager.PachiClipTimer, 5);
    }

    [Fact]
    public void SilencedImpactsStillCount()
    {
        var rig = ImpactRig();
        rig.Manager.SFXOn = false;
        // These calls make no sound but still fill the counter. The impact after the switch is
        // back on is therefore refused, and nothing is in use.
        for (var i = 0; i < 12; i++)
            rig.Manager.PlayPachiClip();
        rig.Manager.SFXOn = true;
        rig.Manager.PlayPachiClip();
        Assert.Equal(0, rig.InUse(AudioClipType.SFX));
    }

    [Fact]
    public void AManagerMissingAChannelSaysWhichOne()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        var obj = runtime.CreateObject("Lonely");
        // The component is added while the object is inactive, so activating the object is a
        // separate step that follows.
        obj.SetActive(false);
        var manager = obj.AddComponent<AudioManager>();
        obj.SetActive(true);
        manager.PlayAudioClip(Record(AudioClipType.SFX));
        Assert.True(log.Contains(LogLevel.Error, "AudioManager 'Lonely': sfxChannel is not set; its sounds are not played."));
        // Four errors match the four unset channels. The play request just before has to pass
        // without an exception.
        Assert.Equal(4, log.Messages(LogLevel.Error).Count());
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ClipUtilityPlaysItsRecordWhenItStartsIfAsked(bool playOnStart, int expected)
    {
        var rig = new ManagerRig();
        var record = Record(AudioClipType.ENVIRONMENT);
        rig.Runtime.Scenes.Register("Room", scene =>
        {
            // The fields are set while the scene is being built, before the utility starts and
            // reads them.
            var utility = scene.CreateObject("Ambience").AddComponent<AudioClipUtility>();
            utility.clipInfo = record;
            utility.playOnStart = playOnStart;
        });
        Assert.True(rig.Runtime.LoadSceneNow("Room"));
        // Right after loading nothing plays yet, whatever the flag says. The utility starts in the
        // first frame, so the count is checked again after it.
        Assert.Equal(0, rig.InUse(AudioClipType.ENVIRONMENT));
        rig.Runtime.Frame(Tones.Dt);
        Assert.Equal(expected, rig.InUse(AudioClipType.ENVIRONMENT));
    }

    [Fact]
    public void TheGamesMusicAndAnImpactBurstAreHeardAndOutliveTheScene()
    {
        // What the audio fixture does: music from a clip utility, a burst of impacts, captured headless.
        var rig = new ManagerRig(sfxVoices: 6);
        rig.Manager.pachiClip = new AudioClipInfo([Tones.Sound("bounce"), Tones.Sound("pop")], AudioClipType.SFX_SECONDARY, volume: 0.8f);
        var music = new AudioClipInfo([Tones.Sound("music_loop")], AudioClipType.MUSIC, playAsSingle: true, playInLoop: true);
        rig.Runtime.Scenes.Register("Fixture", scene =>
        {
            var utility = scene.CreateObject("Music").AddComponent<AudioClipUtility>();
            utility.clipInfo = music;
            utility.playOnStart = true;
        });
        rig.Runtime.Scenes.Register("Next", scene => scene.CreateObject("Empty"));
        var folder = Path.Combine(Path.GetTempPath(), "drawfall-game-audio", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "fixture.wav");
        var audio = AudioSystem.Of(rig.Runtime);
        try
        {
            // Capture starts before the first frame, so that positions in the file can be worked
            // out from frame numbers.
            Assert.True(audio.StartCapture(path));
            Assert.True(rig.Runtime.LoadSceneNow("Fixture"));
            // The 180 frames fall into three parts: 30 with music alone, 60 from the impact burst
            // on, and 90 after the scene change.
            rig.Runtime.Frames(30);
            for (var i = 0; i < 20; i++)
                rig.Manager.PlayPachiClip();
            rig.Runtime.Frames(60);
            Assert.True(rig.Runtime.LoadSceneNow("Next"));
            rig.Runtime.Frames(90);
            var musicSource = rig.Sounding(AudioClipType.MUSIC).Single();
            Assert.True(musicSource.IsPlaying);
            // Ends the capture so that the file can be read back. The finally block disposes again
            // for runs that fail earlier, so a second call has to be harmless.
            audio.Dispose();

            Assert.True(AudioClip.TryLoadWav(path, out var captured, out var error), error);
            // Each runtime frame writes 800 sample frames, which is 48000 per second at 60 frames
            // per second.
            Assert.Equal(180 * 800, captured!.FrameCount);
            var samples = captured.Samples;
            // Samples are interleaved in stereo, so a runtime frame takes 2 * 800 = 1600 values.
            // This slice covers the first ten frames after the impacts.
            var burst = Rms(samples.Slice(30 * 1600, 10 * 1600));
            var before = Rms(samples.Slice(0, 30 * 1600));
            // Covers the last 30 frames. They begin at frame 150, a full 60 frames after the scene
            // change at frame 90, so sound there shows that the music outlived its scene.
            var end = Rms(samples.Slice(150 * 1600, 30 * 1600));
            Assert.True(before > 0.01f, "the music is silent");
            Assert.True(end > 0.01f, "the music stopped with the scene");
            Assert.True(burst > before, "the impact burst adds nothing");
        }
        finally
        {
            audio.Dispose();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Gives impact tests a known start: a counter at zero and a fresh 0.3 s interval. The impact
    /// record uses the effects channel, so that channel's count shows the accepted impacts.
    /// </summary>
    private static ManagerRig ImpactRig()
    {
        var rig = new ManagerRig();
        rig.Manager.pachiClip = Record(AudioClipType.SFX);
        // The first frame after start performs a decrease of its own; begin after it.
        rig.Runtime.Frame(Tones.Dt);
        return rig;
    }

    /// <summary>
    /// Returns the root mean square, a measure of loudness that ignores sign: 0.6 and -0.8 give the
    /// square root of (0.36 + 0.64) / 2, about 0.707. The span must not be empty, since zero
    /// divided by zero gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        // Sums in double, because adding many small squares in float would lose precision over
        // tens of thousands of samples.
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
