/*
 * Plays AudioSource components through the runtime's frame loop and checks them from two sides:
 * the state a source reports, and the samples the capture recorded. Play, Pause and Stop change
 * the reported state at once, while the sound follows when frames are mixed. A test therefore runs
 * a known number of frames, calls Finish for the samples, and cuts them by frame index. Frames in
 * which the sound ramps up or down are left out of such cuts. Unless a test says otherwise a frame
 * is 1/60 s, so a 0.5 s clip lasts 30 frames.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Sources played through the headless frame loop, heard through the capture.</summary>
public class AudioSourcePlaybackTests
{
    [Fact]
    public void PlayedClipIsHeardForItsLengthThenStops()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 0.5f));
        source.Play();
        Assert.True(source.IsPlaying);

        Frames(run.Runtime, 29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60f, source.Time, 3);
        // The thirtieth frame completes the 0.5 s clip: the source stops by itself and its time
        // goes back to zero.
        Frames(run.Runtime, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Frames(run.Runtime, 10);

        var samples = run.Finish();
        Assert.Equal(40 * CapturedRun.SamplesPerFrame, samples.Length);
        // A 0.5 amplitude sine has an RMS of about 0.354.
        Assert.InRange(Rms(CapturedRun.FramesOf(samples, 0, 30)), 0.34f, 0.36f);
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(samples, 30, 10)));
        Assert.Equal(0, run.Audio.PlayingSourceCount);
    }

    [Fact]
    public void MutedSourceAddsNothingButKeepsItsTime()
    {
        using var run = new CapturedRun();
        var muted = Source(run.Runtime, Sine(440, 1f));
        // Muted before Play, so there is no ramp to hear and the whole capture must be exactly
        // zero, while the time still moves on.
        muted.Mute = true;
        muted.Play();
        Frames(run.Runtime, 20);
        Assert.True(muted.IsPlaying);
        Assert.Equal(20 / 60f, muted.Time, 3);

        Assert.Equal(0f, Peak(run.Finish()));
    }

    [Fact]
    public void MutingAndUnmutingMidPlay()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 2f));
        source.Play();
        Frames(run.Runtime, 10);
        source.Mute = true;
        Frames(run.Runtime, 10);
        source.Mute = false;
        Frames(run.Runtime, 10);

        var samples = run.Finish();
        Assert.True(Rms(CapturedRun.FramesOf(samples, 0, 10)) > 0.3f);
        // The first muted frame ramps down; the rest are silent.
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(samples, 11, 9)));
        // Frame 20 is skipped because the sound ramps up again in it.
        Assert.True(Rms(CapturedRun.FramesOf(samples, 21, 9)) > 0.3f);
    }

    [Fact]
    public void VolumeScalesTheSignalLinearly()
    {
        var full = RmsOfRun(1f);
        var quarter = RmsOfRun(0.25f);
        // Dividing by the full-volume run cancels the level of the sine itself, leaving the effect
        // of the volume: 0.25 gives a quarter of the amplitude.
        Assert.Equal(0.25f, quarter / full, 3);

        static float RmsOfRun(float volume)
        {
            using var run = new CapturedRun();
            var source = Source(run.Runtime, Sine(300, 1f));
            source.Volume = volume;
            source.Play();
            Frames(run.Runtime, 30);
            return Rms(run.Finish());
        }
    }

    [Fact]
    public void LoopingSourceKeepsPlayingPastItsClipLength()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(500, 0.1f));
        source.Loop = true;
        source.Play();
        Frames(run.Runtime, 60);
        Assert.True(source.IsPlaying);
        // The time wraps with the clip and doesn't add up over the loops: 60 frames pass through
        // the 0.1 s clip ten times.
        Assert.InRange(source.Time, 0f, 0.1f);

        var samples = run.Finish();
        // Here second counts blocks of ten frames, a sixth of a second each. Looking at the blocks
        // one by one finds a gap that an average over the whole capture would hide.
        for (var second = 0; second < 6; second++)
            Assert.True(Rms(CapturedRun.FramesOf(samples, second * 10, 10)) > 0.3f, $"silent stretch at frame {second * 10}");
    }

    [Fact]
    public void TurningLoopOffLetsTheClipRunOut()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(500, 0.25f));
        source.Loop = true;
        source.Play();
        Frames(run.Runtime, 20);
        // The clip is 15 frames long, so at frame 20 the second pass is 5 frames in. It ends at
        // frame 30, inside the 20 frames that follow.
        source.Loop = false;
        Frames(run.Runtime, 20);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseResumesFromIt()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 1f));
        source.Play();
        Frames(run.Runtime, 12);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        var pausedAt = source.Time;
        Frames(run.Runtime, 30);
        Assert.Equal(pausedAt, source.Time);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        Frames(run.Runtime, 6);
        // The 30 paused frames add nothing: 12 before the pause and 6 after it make 18.
        Assert.Equal(18 / 60f, source.Time, 3);

        var samples = run.Finish();
        Assert.True(Rms(CapturedRun.FramesOf(samples, 0, 12)) > 0.3f);
        // Frame 12 holds the fade-out. The 29 frames from 13 to 41 are the rest of the pause, and
        // the sound returns at 42.
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(samples, 13, 29)));
        Assert.True(Rms(CapturedRun.FramesOf(samples, 42, 6)) > 0.3f);
        // 12 + 6 frames of a 1 s clip: the resumed part ends at 0.3 s, so the clip is still going.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void StopSilencesResetsTimeAndFreesTheVoice()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 1f));
        source.Play();
        Frames(run.Runtime, 5);
        Assert.Equal(1, run.Audio.PlayingSourceCount);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
        // Checked before another frame runs, so the voice has to be given back by Stop itself and
        // not by the next mix.
        Assert.Equal(0, run.Audio.PlayingSourceCount);
        Frames(run.Runtime, 10);

        var samples = run.Finish();
        // Five frames were played, and frame 5 carries the fade-out, so silence is expected from
        // frame 6.
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(samples, 6, 9)));
    }

    [Fact]
    public void PlayWhilePlayingRestartsFromTheStart()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 0.5f));
        source.Play();
        Frames(run.Runtime, 20);
        source.Play();
        Frames(run.Runtime, 20);
        Assert.True(source.IsPlaying);
        // Without the restart the 30-frame clip would have ended during these 40 frames; with it
        // the time counts from the second Play.
        Assert.Equal(20 / 60f, source.Time, 3);
    }

    [Fact]
    public void TimeSetWhileStoppedIsWhereTheNextPlayStarts()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 1f));
        source.Time = 0.9f;
        source.Play();
        Frames(run.Runtime, 5);
        // 0.9 + 5/60 is about 0.983, just short of the 1 s clip's end. Two more frames pass it.
        Assert.Equal(0.9f + (5 / 60f), source.Time, 3);
        Frames(run.Runtime, 2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AudioRunsInRealTimeWhateverTheTimeScale()
    {
        using var run = new CapturedRun();
        run.Runtime.Clock.TimeScale = 0.25f;
        var source = Source(run.Runtime, Sine(440, 2f));
        source.Play();
        Frames(run.Runtime, 30);
        // At a quarter of the time scale 30 frames are 0.125 s of game time, but the source has
        // moved on by the full 0.5 s.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void PitchTwoPlaysTwiceAsFast()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 1f));
        source.Pitch = 2f;
        source.Play();
        // At double pitch the 1 s clip takes 0.5 s, so it is still playing at frame 29 and over at
        // frame 30.
        Frames(run.Runtime, 29);
        Assert.True(source.IsPlaying);
        Frames(run.Runtime, 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSourceIsCreated()
    {
        using var run = new CapturedRun();
        var obj = run.Runtime.CreateObject("music");
        // The object is inactive while the clip and the flag are set, since a source waking up at
        // AddComponent would have neither. Activating it then starts playback without a frame in
        // between.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Sine(440, 1f);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void DisablingOrDestroyingStopsTheSource()
    {
        using var run = new CapturedRun();
        var a = Source(run.Runtime, Sine(440, 1f), "a");
        var b = Source(run.Runtime, Sine(440, 1f), "b");
        a.Play();
        b.Play();
        // One source is stopped by deactivating its object and the other by destroying it. Both
        // have to give up their voices before the next frame.
        a.GameObject.SetActive(false);
        run.Runtime.Destroy(b.GameObject);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(0, run.Audio.PlayingSourceCount);
        Frames(run.Runtime, 5);
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(run.Finish(), 1, 4)));
    }

    [Fact]
    public void PlayingAnInactiveSourceIsRefusedWithAWarning()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 1f));
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(run.Log.Contains(LogLevel.Warning, "Audio source 'source' can't play while it is disabled or inactive."));
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 1f));
        source.Play();
        // Assigning a clip stops playback and doesn't start the new one; that takes another Play.
        source.Clip = Sine(660, 1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, run.Audio.PlayingSourceCount);
    }

    [Fact]
    public void FadeVolumeTurnsTheSourceDownOnGameTime()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 2f));
        source.Play();
        Frames(run.Runtime, 6);
        run.Runtime.Clock.TimeScale = 0.5f;
        // Fades run on game time although playback doesn't: at half speed the 0.25 s fade takes
        // 0.5 s of real time, or 30 frames.
        source.FadeVolume(0f, 0.25f);
        // 15 frames of 1/120 s of game time: half the fade, where the default out-quad ease stands at 0.75.
        Frames(run.Runtime, 15);
        // With the ease at 0.75 the volume has covered three quarters of the way from 1 to 0,
        // leaving 0.25.
        Assert.Equal(0.25f, source.Volume, 3);
        Frames(run.Runtime, 15);
        Assert.Equal(0f, source.Volume);
        // Reaching zero volume doesn't stop the source.
        Assert.True(source.IsPlaying);
        Frames(run.Runtime, 5);

        var samples = run.Finish();
        var before = Rms(CapturedRun.FramesOf(samples, 0, 6));
        // 6 + 15 frames had run at the halfway point, so frame 20 is the last one mixed there, at
        // about a quarter of the opening level.
        Assert.InRange(Rms(CapturedRun.FramesOf(samples, 20, 1)) / before, 0.22f, 0.28f);
        // The fade ends with frame 35. Frame 36 is left for the last ramp, and 37 to 40 are
        // silent.
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(samples, 37, 4)));
    }

    [Fact]
    public void DestroyingAFadingSourceEndsTheFadeQuietly()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 2f));
        source.Play();
        source.FadeVolume(0f, 1f);
        Frames(run.Runtime, 3);
        run.Runtime.Destroy(source.GameObject);
        // Sixty frames cover the whole rest of the 1 s fade. The tween must be gone by then and
        // must not have thrown by writing to the destroyed source.
        Frames(run.Runtime, 60);
        Assert.Equal(0, run.Runtime.ExceptionCount);
        Assert.Equal(0, run.Runtime.Tweens.Count);
    }

    [Fact]
    public void ClipsAtOtherRatesPlayForTheirOwnLength()
    {
        using var run = new CapturedRun();
        var source = Source(run.Runtime, Sine(440, 0.5f, rate: 22050));
        source.Play();
        Frames(run.Runtime, 29);
        Assert.True(source.IsPlaying);
        // Two frames, one more than the clip's 30 in total, so the check doesn't hang on the exact
        // frame in which a resampled clip ends.
        Frames(run.Runtime, 2);
        Assert.False(source.IsPlaying);

        var samples = run.Finish();
        Assert.InRange(Rms(CapturedRun.FramesOf(samples, 0, 29)), 0.34f, 0.36f);
        Assert.Equal(0f, Peak(CapturedRun.FramesOf(samples, 30, 1)));
    }

    [Fact]
    public void CaptureIsDeterministic()
    {
        // Two fresh runs must agree sample for sample, with different rates, channel counts, and
        // pitch and volume changes in mid-play.
        Assert.Equal(Capture(), Capture());

        static float[] Capture()
        {
            using var run = new CapturedRun();
            var a = Source(run.Runtime, Sine(440, 0.3f, rate: 22050), "a");
            var b = Source(run.Runtime, Sine(330, 0.2f, rate: 44100, channels: 2), "b");
            a.Play();
            // At 1/61 s a frame is 48000 / 61, about 786.9 audio frames, so the division into
            // whole samples has to repeat exactly too.
            Frames(run.Runtime, 7, 1f / 61f);
            b.Volume = 0.3f;
            b.Play();
            a.Pitch = 1.5f;
            Frames(run.Runtime, 20, 1f / 61f);
            return run.Finish();
        }
    }

    [Fact]
    public void UnevenFrameDeltasAddUpToTheRealTime()
    {
        using var run = new CapturedRun();
        // Every third frame is 0.021 s (1008 audio frames) and the others 0.0137 s (657.6). The
        // fraction has to be carried over: dropping 0.6 in 60 frames would lose 36.
        for (var i = 0; i < 90; i++)
            run.Runtime.Frame(i % 3 == 0 ? 0.021f : 0.0137f);
        // 30 * 0.021 + 60 * 0.0137 = 1.452 s, or 69696 audio frames. One frame of leeway covers
        // rounding in the sum.
        var expected = (int)Math.Floor(((30 * 0.021) + (60 * 0.0137)) * 48000);
        Assert.InRange(run.Audio.Mixer.MixedFrames, expected - 1, expected + 1);
        // Finish returns interleaved stereo, two samples for each mixed frame.
        Assert.Equal(run.Audio.Mixer.MixedFrames, run.Finish().Length / 2);
    }

    [Fact]
    public void RunningOutOfVoicesWarnsAndPlaysSilently()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        // Built and added by hand, before the sources are made, to get a system with two voices.
        var audio = new AudioSystem(runtime, voiceCount: 2);
        runtime.AddSystem(audio);
        var clip = Sine(440, 1f);
        var sources = new[] { Source(runtime, clip, "a"), Source(runtime, clip, "b"), Source(runtime, clip, "c") };
        foreach (var s in sources)
            s.Play();
        // The third source counts as playing although it has no voice, so game code that waits for
        // a sound sees the same state either way.
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        Assert.True(log.Contains(LogLevel.Warning, "All 2 audio voices are in use; 'c' plays silently."));

        // Once a voice is free again the next play gets it.
        sources[0].Stop();
        // The source left without a voice isn't given one by itself; it has to be played again
        // once another has stopped.
        sources[2].Play();
        Frames(runtime, 2);
        Assert.Equal(2, audio.Mixer.ActiveVoices);
    }

    [Fact]
    public void AnOutputThatCantStartFallsBackToSilenceAndCaptureStillWorks()
    {
        using var run = new CapturedRun();
        var broken = new BrokenOutput();
        // The refused output is disposed by UseOutput and replaced by a null output. The player is
        // told through a notice, and the log gets the device's name as well.
        Assert.False(run.Audio.UseOutput(broken));
        Assert.True(broken.Disposed);
        Assert.IsType<NullAudioOutput>(run.Audio.Output);
        Assert.True(run.Log.Contains(LogLevel.Warning, "Audio output 'test device' isn't available (no sound card); sound is off."));
        Assert.Equal(["Sound is off: no sound card."], PlayerNotices.Of(run.Runtime).Posted);

        // Mixing goes on without a device, so the capture still receives the sound.
        Source(run.Runtime, Sine(440, 1f)).Play();
        Frames(run.Runtime, 5);
        Assert.True(Rms(run.Finish()) > 0.3f);
    }

    [Fact]
    public void CaptureThatCantBeCreatedIsAnErrorNotACrash()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        var file = Path.Combine(Path.GetTempPath(), "drawfall-audio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "a file where a folder should be");
        try
        {
            // The target's parent is an ordinary file, so the capture file can't be created there.
            // The failure must come back as false and one logged error, not as an exception.
            Assert.False(AudioSystem.Of(runtime).StartCapture(Path.Combine(file, "out.wav")));
            Assert.False(AudioSystem.Of(runtime).IsCapturing);
            Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Audio capture couldn't start: ", StringComparison.Ordinal));
            // A frame after the failed start must still run without throwing.
            runtime.Frame(Dt);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void SteadyStateFramesDoNotAllocate()
    {
        using var run = new CapturedRun();
        var clip = Sine(440, 0.2f, rate: 22050);
        var sources = new AudioSource[8];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = Source(run.Runtime, clip, "s" + i);
            sources[i].Loop = i % 2 == 0;
            sources[i].Play();
        }

        // Warm-up outside the measurement: in these 30 frames the 0.2 s clips have looped or run
        // out.
        Frames(run.Runtime, 30);
        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                sources[i % 8].Volume = (i % 10) / 10f;
                // Source 1 doesn't loop, so playing it again puts the start of a voice, and later
                // its end, into the measured stretch.
                if (i % 15 == 1)
                    sources[1].Play();
                // Called directly, so that the audio system's own work is measured and not the
                // whole frame.
                run.Audio.EndFrame();
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// An output whose Start refuses with a reason. It records its disposal so that the test can
    /// see that the audio system cleaned it up.
    /// </summary>
    private sealed class BrokenOutput : IAudioOutput
    {
        public bool Disposed { get; private set; }

        public string Name => "test device";

        public bool PullsFromOwnThread => false;

        public bool Start(AudioMixer mixer, out string problem)
        {
            problem = "no sound card";
            return false;
        }

        public void Stop()
        {
        }

        public void Dispose() => Disposed = true;
    }
}
