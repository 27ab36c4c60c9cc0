using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory: float PCM frames (interleaved when stereo) at its own sample rate.
/// A clip never changes after it is made, so the mixer may read it from the audio thread.
/// Clips are compared by identity.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Sample rates outside this range are refused: nothing we make or play lives outside it.</summary>
    public const int MinSampleRate = 1000;

    public const int MaxSampleRate = 384000;

    private readonly float[] samples;

    private AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The interleaved samples, nominally in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] SampleArray => samples;

    /// <summary>Makes a clip from interleaved samples (copied). A trailing partial frame is dropped.</summary>
    /// <exception cref="ArgumentException">Channels other than 1 or 2, or a sample rate out of range.</exception>
    public static AudioClip Create(string name, int sampleRate, int channels, ReadOnlySpan<float> interleaved)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentException($"A clip has 1 or 2 channels, not {channels}.", nameof(channels));
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentException($"Sample rate {sampleRate} Hz is out of range ({MinSampleRate}..{MaxSampleRate}).", nameof(sampleRate));
        var frames = interleaved.Length / channels;
        return new AudioClip(name, sampleRate, channels, interleaved[..(frames * channels)].ToArray());
    }

    /// <summary>Takes ownership of <paramref name="interleaved"/> without copying (decoders and generators).</summary>
    internal static AudioClip Wrap(string name, int sampleRate, int channels, float[] interleaved) =>
        new(name, sampleRate, channels, interleaved);

    /// <summary>
    /// Loads a WAV file: PCM 8, 16, 24 or 32-bit integer, or 32-bit float; mono or stereo. Never throws: a missing,
    /// unreadable or damaged file gives false and an error naming the file and what is wrong with it.
    /// The clip is named after the file, without its extension.
    /// </summary>
    public static bool TryLoadWav(string path, out AudioClip? clip, out string error)
    {
        clip = null;
        if (!RegularFile.TryReadAllBytes(path, RegularFile.SoundLimit, out var bytes, out var readError))
        {
            error = $"{path}: couldn't read the file ({readError})";
            return false;
        }

        if (!WavCodec.TryDecode(bytes, Path.GetFileNameWithoutExtension(path), out clip, out var problem))
        {
            error = $"{path}: {problem}";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>Decodes WAV bytes held in memory; like <see cref="TryLoadWav"/> but the error names <paramref name="name"/>.</summary>
    public static bool TryDecodeWav(ReadOnlySpan<byte> data, string name, out AudioClip? clip, out string error)
    {
        if (WavCodec.TryDecode(data, name, out clip, out var problem))
        {
            error = "";
            return true;
        }

        error = $"{name}: {problem}";
        return false;
    }

    public override string ToString() => Name;
}
