/*
 * Tests the mixer at sample level: clips are played on numbered voices, Mix fills an interleaved
 * stereo buffer, and the numbers in it are compared with exact expectations. Play, Stop, SetGain
 * and the other controls go into a queue of limited size that Mix empties, so a command is heard
 * in the next mixed buffer and can be refused if nothing mixes. Changes of gain, stops and pauses
 * are spread over RampFrames frames. Left samples sit at even indexes, which is why a frame number
 * is doubled to reach its sample.
 */
using Engine.Audio;
using Engine.Core;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// A clip that holds one value throughout, so an output sample shows the gain applied to it
    /// directly and a ramp can be read off frame by frame.
    /// </summary>
    private static AudioClip Constant(float value, int frames = 48000, int rate = 48000) =>
        AudioClip.Create("dc", rate, 1, Enumerable.Repeat(value, frames).ToArray());

    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    [InlineData(48000)]
    public void ResamplingKeepsThePitch(int clipRate)
    {
        var mixer = new AudioMixer(48000);
        // At 1.2 s the clip outlasts the one second mixed below, so its end can't cost any cycles.
        mixer.Play(0, Sine(1000, 1.2f, clipRate), 1f, 1f, loop: false);
        var output = new float[48000 * 2];
        mixer.Mix(output);

        var crossings = 0;
        for (var f = 1; f < 48000; f++)
        {
            // A rise through zero on the left channel happens once per cycle, so a 1000 Hz tone
            // gives about 1000 in one second. A resampler that ignored the clip's rate would miss
            // by far: 22050 Hz data read at 48000 gives over 2100.
            if (output[(f - 1) * 2] < 0f && output[f * 2] >= 0f)
                crossings++;
        }

        Assert.InRange(crossings, 998, 1001);
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndMonoGoesToBoth()
    {
        var mixer = new AudioMixer(48000);
        var left = new float[2000];
        // Fills the even samples, the left channel, and leaves the right at zero. The mono clip
        // then adds 0.25 to both sides: 0.75 left, 0.25 right.
        for (var i = 0; i < left.Length; i += 2)
            left[i] = 0.5f;
        mixer.Play(0, AudioClip.Create("left", 48000, 2, left), 1f, 1f, loop: false);
        mixer.Play(1, Constant(0.25f), 1f, 1f, loop: false);
        var output = new float[200];
        mixer.Mix(output);
        for (var f = 0; f < 100; f++)
        {
            Assert.Equal(0.75f, output[f * 2]);
            Assert.Equal(0.25f, output[(f * 2) + 1]);
        }
    }

    [Fact]
    public void StopRampsDownInsteadOfClicking()
    {
        var mixer = new AudioMixer(48000);
        mixer.Play(3, Constant(0.5f), 1f, 1f, loop: true);
        var output = new float[400];
        mixer.Mix(output);
        mixer.Stop(3);
        mixer.Mix(output);

        var previous = 0.5f;
        for (var f = 0; f < AudioMixer.RampFrames; f++)
        {
            Assert.True(output[f * 2] < previous, $"frame {f} did not go down");
            previous = output[f * 2];
        }

        // Starts at the ramp's last frame, which has already reached exactly zero.
        for (var f = AudioMixer.RampFrames - 1; f < 200; f++)
            Assert.Equal(0f, output[f * 2]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void GainChangesRampToTheNewLevel()
    {
        var mixer = new AudioMixer(48000);
        mixer.Play(0, Constant(0.5f), 1f, 1f, loop: true);
        var output = new float[400];
        mixer.Mix(output);
        Assert.Equal(0.5f, output[^2]);
        mixer.SetGain(0, 0.5f);
        mixer.Mix(output);
        Assert.InRange(output[0], 0.25f, 0.5f);
        // The first left sample after the ramp has arrived at 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, output[AudioMixer.RampFrames * 2]);
        Assert.Equal(0.25f, output[^2]);
    }

    [Fact]
    public void AQuietMixPassesUntouchedScaledByTheMasterVolume()
    {
        var mixer = new AudioMixer(48000);
        mixer.Play(0, Constant(0.3f), 1f, 1f, loop: true);
        mixer.Play(1, Constant(0.5f), 1f, 1f, loop: true);
        var output = new float[20];
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0.8f, s, 5));
        // The ten frames mixed next are all expected at 0.8 * 0.5 = 0.4, so the master volume
        // applies from the first sample, without a ramp.
        mixer.MasterVolume = 0.5f;
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0.4f, s, 5));
        Assert.Equal(1f, mixer.LimiterGain);
    }

    [Fact]
    public void ACrowdLandingIsHeldUnderTheCeilingAndTheMixComesBackAfterIt()
    {
        var mixer = new AudioMixer(48000);
        // Sixteen loud hits at once for a tenth of a second over a quiet bed that goes on.
        for (var v = 0; v < 16; v++)
            mixer.Play(v, Sine(300 + (v * 37), 0.1f, 48000), 0.9f, 1f, loop: false);
        // The bed lasts two seconds, longer than the 0.1 s burst and the 0.5 s after it, so its
        // level at the end shows whether the limiter has let go.
        mixer.Play(20, Constant(0.1f, 48000 * 2), 1f, 1f, loop: false);
        var burst = new float[4800 * 2];
        mixer.Mix(burst);

        var peak = burst.Max(MathF.Abs);
        Assert.True(peak <= AudioMixer.LimiterCeiling + 1e-6f, $"the burst reached {peak}");
        Assert.True(peak > AudioMixer.LimiterCeiling * 0.95f, $"the burst should be held at the ceiling, not silenced ({peak})");
        Assert.True(mixer.LimiterGain < 0.5f);

        var after = new float[24000 * 2];
        mixer.Mix(after);
        Assert.True(mixer.LimiterGain > 0.99f, $"half a second later the gain is still {mixer.LimiterGain}");
        Assert.Equal(0.1f, after[^2], 2);
    }

    [Fact]
    public void PausedVoicesHoldTheirPlaceAndResumeWithoutAJump()
    {
        var mixer = new AudioMixer(48000);
        var ramp = new float[48000];
        // A sample's value is its own position in seconds, so the output tells where in the clip
        // the voice is reading.
        for (var i = 0; i < ramp.Length; i++)
            ramp[i] = i / 48000f;
        mixer.Play(0, AudioClip.Create("ramp", 48000, 1, ramp), 1f, 1f, loop: false);
        var output = new float[2000];
        mixer.Mix(output);
        mixer.Pause(0);
        mixer.Mix(output);
        // The mix before this one still holds the fade-out; this one overwrites the buffer and
        // must be pure silence.
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0f, s));
        mixer.Resume(0);
        mixer.Mix(output);
        // Position went on only through the 64-frame fade-out: about 1064 frames into the clip.
        var expected = (1000 + AudioMixer.RampFrames + AudioMixer.RampFrames) / 48000f;
        Assert.Equal(expected, output[AudioMixer.RampFrames * 2], 3);
    }

    [Fact]
    public void MixDoesNotAllocate()
    {
        var mixer = new AudioMixer(48000);
        var clip = Sine(440, 0.05f, 22050, channels: 2);
        // Even voices loop and odd ones run out, so the measured mixes cover both playing on and
        // ending.
        for (var v = 0; v < 32; v++)
            mixer.Play(v, clip, 0.1f, 1f + (v * 0.01f), loop: v % 2 == 0);
        var output = new float[512 * 2];
        mixer.Mix(output);
        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                mixer.SetGain(i % 32, 0.05f);
                if (i % 7 == 0)
                    mixer.Play(i % 32, clip, 0.1f, 1f, loop: false);
                mixer.Mix(output);
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFullCommandQueueRefusesCommandsAndCountsThem()
    {
        var mixer = new AudioMixer(48000);
        var accepted = 0;
        // Nothing mixes during the loop, so the queue fills up and the last ten commands are
        // refused.
        for (var i = 0; i < AudioMixer.CommandCapacity + 10; i++)
        {
            if (mixer.SetGain(0, 0.5f))
                accepted++;
        }

        Assert.Equal(AudioMixer.CommandCapacity, accepted);
        Assert.Equal(10, mixer.DroppedCommands);
        // Mixing a single stereo frame is enough to empty the queue and make room again.
        mixer.Mix(new float[2]);
        Assert.True(mixer.SetGain(0, 0.5f));
    }

    [Fact]
    public void DroppedCommandsAreReportedOnce()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        var audio = AudioSystem.Of(runtime);
        // Sends twice what the queue holds before the first frame. The three frames after it must
        // log one warning between them.
        for (var i = 0; i < AudioMixer.CommandCapacity * 2; i++)
            audio.Mixer.SetLoop(0, i % 2 == 0);
        Frames(runtime, 3);
        Assert.Single(log.Messages(LogLevel.Warning), "Audio commands were dropped: the mixer isn't draining its queue.");
    }

    [Fact]
    public void ControlAndMixingThreadsRunSideBySide()
    {
        // The main thread fires commands while another thread mixes, as with a sound device.
        var mixer = new AudioMixer(48000, voiceCount: 16);
        var clips = new[] { Sine(440, 0.01f, 22050), Sine(660, 0.02f, 48000, channels: 2), Constant(0.1f, 300) };
        // Shared by both threads and accessed through Volatile. The plain counter mixes needs no
        // such care, as it is read after Join.
        var done = 0;
        var mixes = 0;
        var mixing = new Thread(() =>
        {
            var buffer = new float[256 * 2];
            while (Volatile.Read(ref done) == 0)
            {
                mixer.Mix(buffer);
                mixes++;
            }

            // The stop commands were accepted before done was set, so these last mixes pick them
            // up and carry the fades to their end.
            mixer.Mix(buffer);
            mixer.Mix(buffer);
        });
        mixing.Start();
        var random = new GameRandom(7);
        var sent = 0;
        while (sent < 200_000)
        {
            var voice = random.Range(0, 16);
            var ok = random.Range(0, 4) switch
            {
                0 => mixer.Play(voice, clips[random.Range(0, 3)], random.Value, random.Range(0.5f, 2f), random.Value > 0.5f),
                1 => mixer.SetGain(voice, random.Value),
                2 => mixer.Pause(voice) && mixer.Resume(voice),
                _ => mixer.Stop(voice),
            };
            // Only accepted commands count towards the total. When the queue is full the thread
            // yields, giving the mixing thread a chance to drain it.
            if (ok)
                sent++;
            else
                Thread.Yield();
        }

        for (var v = 0; v < 16; v++)
        {
            // A refused stop has to be repeated, or a looping voice would go on and the final
            // count would not be zero.
            while (!mixer.Stop(v))
                Thread.Yield();
        }

        Volatile.Write(ref done, 1);
        mixing.Join();
        Assert.Equal(0, mixer.ErrorCount);
        Assert.True(mixes > 0);
        Assert.Equal(0, mixer.ActiveVoices);
    }
}
