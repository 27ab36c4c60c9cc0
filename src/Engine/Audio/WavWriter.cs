using System.Buffers.Binary;

namespace Engine.Audio;

public enum WavSampleFormat
{
    /// <summary>16-bit signed integer PCM (readable everywhere; samples are clamped to [-1, 1]).</summary>
    Pcm16 = 0,

    /// <summary>32-bit IEEE float: exactly what the mixer produced.</summary>
    Float32 = 1,
}

/// <summary>
/// Writes a WAV file as float frames arrive. The header's sizes are brought up to date on every
/// <see cref="Flush"/>, so a run that ends without <see cref="Dispose"/> still leaves a readable file.
/// Main thread only; <see cref="Write"/> does not allocate.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderSize = 44;
    private const int ChunkSamples = 4096;

    private readonly Stream stream;
    private readonly byte[] scratch;
    private long dataBytes;
    private bool headerDirty = true;

    private WavWriter(Stream stream, int sampleRate, int channels, WavSampleFormat format)
    {
        this.stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
        Format = format;
        scratch = new byte[ChunkSamples * BytesPerSample];
        WriteHeader();
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public WavSampleFormat Format { get; }

    /// <summary>Frames written so far.</summary>
    public long FrameCount => dataBytes / (BytesPerSample * Channels);

    private int BytesPerSample => Format == WavSampleFormat.Pcm16 ? 2 : 4;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>, making its folder if needed.</summary>
    /// <exception cref="IOException">The file can't be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file can't be created.</exception>
    public static WavWriter Create(string path, int sampleRate, int channels, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        Validate(sampleRate, channels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        return new WavWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate, channels, format);
    }

    /// <summary>Writes to a seekable stream the caller owns (it is disposed with the writer).</summary>
    public static WavWriter Create(Stream stream, int sampleRate, int channels, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        Validate(sampleRate, channels);
        if (!stream.CanSeek || !stream.CanWrite)
            throw new ArgumentException("A WAV writer needs a writable, seekable stream.", nameof(stream));
        return new WavWriter(stream, sampleRate, channels, format);
    }

    /// <summary>Encodes a whole clip as WAV bytes.</summary>
    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        using var memory = new MemoryStream();
        using (var writer = Create(memory, clip.SampleRate, clip.Channels, format))
        {
            writer.Write(clip.Samples);
            writer.Flush();
            return memory.ToArray();
        }
    }

    /// <summary>Saves a clip as a WAV file.</summary>
    /// <exception cref="IOException">The file can't be written.</exception>
    public static void Save(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        using var writer = Create(path, clip.SampleRate, clip.Channels, format);
        writer.Write(clip.Samples);
    }

    /// <summary>Appends interleaved samples; a trailing partial frame is written as it is, so pass whole frames.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        while (!interleaved.IsEmpty)
        {
            var count = Math.Min(interleaved.Length, ChunkSamples);
            var part = interleaved[..count];
            var bytes = scratch.AsSpan(0, count * BytesPerSample);
            if (Format == WavSampleFormat.Pcm16)
            {
                for (var i = 0; i < count; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * 2)..], ToPcm16(part[i]));
            }
            else
            {
                for (var i = 0; i < count; i++)
                    BinaryPrimitives.WriteSingleLittleEndian(bytes[(i * 4)..], part[i]);
            }

            stream.Write(bytes);
            dataBytes += bytes.Length;
            interleaved = interleaved[count..];
            headerDirty = true;
        }
    }

    /// <summary>Brings the header's sizes up to date and flushes the file.</summary>
    public void Flush()
    {
        if (headerDirty)
        {
            var end = stream.Position;
            stream.Position = 0;
            WriteHeader();
            stream.Position = end;
        }

        stream.Flush();
    }

    public void Dispose()
    {
        Flush();
        stream.Dispose();
    }

    internal static short ToPcm16(float sample)
    {
        if (!(sample > -1f))
            return sample < 0f ? (short)-32767 : (short)0;
        if (sample >= 1f)
            return 32767;
        return (short)MathF.Round(sample * 32767f);
    }

    private static void Validate(int sampleRate, int channels)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentException($"A WAV writer takes 1 or 2 channels, not {channels}.", nameof(channels));
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw new ArgumentException($"Sample rate {sampleRate} Hz is out of range.", nameof(sampleRate));
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        var blockAlign = Channels * BytesPerSample;
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderSize);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderSize - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], Format == WavSampleFormat.Pcm16 ? WavCodec.FormatPcm : WavCodec.FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)(BytesPerSample * 8));
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        stream.Write(h);
        headerDirty = false;
    }
}
