/*
 * Supplies the audio tests with sine clips, level measures and a runtime whose mix is written to a
 * WAV file. CapturedRun starts recording in its constructor, the test steps its Runtime through
 * Frames, and Finish closes the file and reads it back as samples for Rms and Peak. Dispose shuts
 * the audio down before it removes the temp folder.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

/// <summary>Clips made in code, capture read-back and level measures for the audio tests.</summary>
internal static class AudioTestKit
{
    public const float Dt = 1f / 60f;

    public static AudioClip Sine(float hz, float seconds, int rate = 48000, int channels = 1, float amplitude = 0.5f, string name = "sine")
    {
        // The length is cut to whole frames: 0.1 s at 22050 Hz gives 2205.
        var frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            var v = amplitude * MathF.Sin(2f * MathF.PI * hz * f / rate);
            // Each channel gets the same value, so a stereo clip carries the mono signal twice.
            for (var c = 0; c < channels; c++)
                data[(f * channels) + c] = v;
        }

        return AudioClip.Create(name, rate, channels, data);
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
            return 0f;
        // The sum is kept in double so that long captures don't lose small squares to rounding.
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        // A NaN sample makes the result NaN, so it can't pass for silence.
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static void Frames(Runtime runtime, int count, float dt = Dt) => HeadlessRunner.Run(runtime, count, dt);

    public static AudioSource Source(Runtime runtime, AudioClip? clip, string name = "source")
    {
        var source = runtime.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}

/// <summary>A headless runtime whose audio is captured as float WAV into a private temp folder.</summary>
internal sealed class CapturedRun : IDisposable
{
    /// <summary>
    /// The names are written in full because the Path property hides System.IO.Path in this class.
    /// The GUID keeps runs from sharing a file.
    /// </summary>
    private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "drawfall-audio-tests", Guid.NewGuid().ToString("N"));

    public CapturedRun(int seed = 1)
    {
        Runtime = new Runtime(seed);
        // The log sink goes in before the audio system is fetched, so warnings from its setup are
        // caught too.
        Runtime.Log.AddSink(Log);
        Audio = AudioSystem.Of(Runtime);
        Path = System.IO.Path.Combine(folder, "capture.wav");
        Assert.True(Audio.StartCapture(Path, WavSampleFormat.Float32));
    }

    public Runtime Runtime { get; }

    public AudioSystem Audio { get; }

    public LogCapture Log { get; } = new();

    public string Path { get; }

    /// <summary>Samples per frame of 1/60 s at 48 kHz stereo.</summary>
    public static int SamplesPerFrame => 800 * 2;

    /// <summary>Finishes the capture and returns every interleaved stereo sample it holds.</summary>
    public float[] Finish()
    {
        // The capture has to be stopped before the file is read back. The checks on channels and
        // rate guard the sample arithmetic of FramesOf.
        Audio.StopCapture();
        Assert.True(AudioClip.TryLoadWav(Path, out var clip, out var error), error);
        Assert.Equal(2, clip!.Channels);
        Assert.Equal(Audio.SampleRate, clip.SampleRate);
        return clip.Samples.ToArray();
    }

    /// <summary>The samples of frames [first, first + count) of a 1/60 s run.</summary>
    public static ReadOnlySpan<float> FramesOf(float[] samples, int first, int count) =>
        samples.AsSpan(first * SamplesPerFrame, count * SamplesPerFrame);

    public void Dispose()
    {
        Audio.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
