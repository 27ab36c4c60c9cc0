/*
 * Checks the raylib output as an output of AudioSystem, with a sound device and without one; the
 * attribute on each test decides from a probe which of them run. The capture tests play a clip
 * from Tone through an AudioSource, capture the mix to a WAV, read it back and judge by Rms
 * whether sound got through. With a device they wait on the mixer's frame counter, and without one
 * the game's frames drive the mixing. Captures go under a folder that Dispose removes.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Desktop.Audio;

namespace Desktop.Tests.Audio;

/// <summary>
/// raylib's device fed by our mixer. The device runs on its own clock, so these tests wait until it has pulled
/// enough audio, with a generous deadline; they never sleep for a fixed time.
/// One class: raylib has a single device per process, so these must not run side by side.
/// </summary>
public sealed class RaylibAudioOutputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder name. Only the path
    /// is made here, not the directory.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drawfall-desktop-audio", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that captures nothing leaves no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [AudioDeviceFact]
    public void DeviceMixesOnItsOwnThreadAndTheCaptureTapsIt()
    {
        var runtime = new Runtime();
        var audio = AudioSystem.Of(runtime);
        // The using gives the device back even when an assertion fails; while it is held, another
        // output's Start is refused.
        using var output = new RaylibAudioOutput();
        Assert.True(audio.UseOutput(output));
        Assert.True(output.PullsFromOwnThread);
        var path = Path.Combine(folder, "device.wav");
        Assert.True(audio.StartCapture(path, WavSampleFormat.Float32));
        // The counter is static, so calls from before this point may be in it; only growth past
        // this value counts.
        var callbacksBefore = RaylibAudioOutput.CallbackCount;

        var source = runtime.CreateObject("tone").AddComponent<AudioSource>();
        source.Clip = Tone(440, 0.25f);
        // The clip lasts 0.25 s but half a second is awaited, so it must loop. 440 Hz for 0.25 s
        // is 110 whole cycles, which join without a click.
        source.Loop = true;
        source.Play();
        runtime.Frame(1f / 60f);
        // No further Frame call follows, so growth beyond this baseline comes from the device's
        // thread.
        var mixedBefore = audio.Mixer.MixedFrames;
        Assert.True(
            SpinWait.SpinUntil(() => audio.Mixer.MixedFrames - mixedBefore >= audio.SampleRate / 2, TimeSpan.FromSeconds(20)),
            "the sound device never pulled half a second of audio");
        // Stopping the capture drains what the device's thread left in the tap.
        audio.Dispose();

        Assert.True(RaylibAudioOutput.CallbackCount > callbacksBefore);
        Assert.Equal(0, RaylibAudioOutput.CallbackErrors);
        Assert.Equal(0, audio.Mixer.ErrorCount);
        Assert.True(AudioClip.TryLoadWav(path, out var captured, out var error), error);
        Assert.True(captured!.FrameCount >= audio.SampleRate / 2);
        // The tone's own level is about 0.35. The bound is far lower because the capture starts
        // before the source plays, so it may open with silence.
        Assert.True(Rms(captured.Samples) > 0.05f, "the device capture is silent");
    }

    [AudioDeviceFact]
    public void OnlyOneOutputHoldsTheDeviceAtATime()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        var first = new RaylibAudioOutput();
        try
        {
            Assert.True(first.Start(new AudioMixer(), out _));
            var second = new RaylibAudioOutput();
            Assert.False(second.Start(new AudioMixer(), out var problem));
            Assert.Equal("the sound device is already used by another output", problem);

            // The same refusal through AudioSystem must become a false result and a logged
            // warning, not an exception.
            Assert.False(AudioSystem.Of(runtime).UseOutput(new RaylibAudioOutput()));
            Assert.True(log.Contains(LogLevel.Warning,
                "Audio output 'raylib' isn't available (the sound device is already used by another output); sound is off."));
        }
        finally
        {
            first.Dispose();
        }

        // Released: the next one gets it.
        using var third = new RaylibAudioOutput();
        Assert.True(third.Start(new AudioMixer(), out _));
    }

    [NoAudioDeviceFact]
    public void WithoutADeviceTheGameRunsSilentlyAndStillCaptures()
    {
        var runtime = new Runtime();
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        var audio = AudioSystem.Of(runtime);
        Assert.False(audio.UseOutput(new RaylibAudioOutput()));
        // Either no backend is there at all, or one is there and refuses to open.
        Assert.Single(log.Messages(LogLevel.Warning), m => m is "Audio output 'raylib' isn't available (no sound device found); sound is off."
            or "Audio output 'raylib' isn't available (no sound device could be opened); sound is off.");
        Assert.IsType<NullAudioOutput>(audio.Output);

        var path = Path.Combine(folder, "silent.wav");
        Assert.True(audio.StartCapture(path));
        var source = runtime.CreateObject("tone").AddComponent<AudioSource>();
        // Half a second outlasts the 20 frames run below (a third of a second), so the tone fills
        // the capture without looping.
        source.Clip = Tone(440, 0.5f);
        source.Play();
        HeadlessRunner.Run(runtime, 20, 1f / 60f);
        audio.Dispose();

        Assert.True(AudioClip.TryLoadWav(path, out var captured, out var error), error);
        // One frame of 1/60 s at 48000 Hz is 800 samples, so the length is exact here, unlike with
        // a device's own clock.
        Assert.Equal(20 * 800, captured!.FrameCount);
        Assert.True(Rms(captured.Samples) > 0.3f);
    }

    /// <summary>
    /// Mono sine at 48000 Hz with a peak of 0.5, so its RMS is 0.5 / √2, about 0.354; the
    /// thresholds in the tests rest on that level.
    /// </summary>
    private static AudioClip Tone(float hz, float seconds)
    {
        var frames = (int)(seconds * 48000);
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
            data[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / 48000f);
        return AudioClip.Create("tone", 48000, 1, data);
    }

    /// <summary>
    /// Root mean square: the square root of the average squared sample. An empty span gives 0,
    /// where the division would give NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return samples.IsEmpty ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }
}
