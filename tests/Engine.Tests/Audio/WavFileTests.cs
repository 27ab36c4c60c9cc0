/*
 * Tests reading and writing of WAV data, from round trips through WavWriter to files the decoder
 * must refuse. For decoder tests the bytes are put together here by Wav, which joins the output of
 * Fmt and Chunk through Riff, so they don't depend on the writer. BadFiles starts from one valid
 * file and damages copies of it, or builds a bad header directly, and pairs each with the message
 * expected. The decoder reports failure through its return value and error text, not by throwing.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, WavSampleFormat.Pcm16)]
    [InlineData(2, WavSampleFormat.Pcm16)]
    [InlineData(1, WavSampleFormat.Float32)]
    [InlineData(2, WavSampleFormat.Float32)]
    public void RoundTripKeepsRateChannelsAndSamples(int channels, WavSampleFormat format)
    {
        var data = new float[200 * channels];
        // Odd samples are halved and inverted, so in the stereo cases left and right differ and
        // swapped channels would be noticed.
        for (var i = 0; i < data.Length; i++)
            data[i] = MathF.Sin(i * 0.37f) * 0.9f * (i % 2 == 0 ? 1f : -0.5f);
        // The first two samples sit at full scale, where 16-bit rounding is at its worst.
        data[0] = 1f;
        data[1] = -1f;
        var original = AudioClip.Create("tone", 22050, channels, data);

        var bytes = WavWriter.Encode(original, format);
        Assert.True(AudioClip.TryDecodeWav(bytes, "tone", out var decoded, out var error), error);

        Assert.Equal(22050, decoded!.SampleRate);
        Assert.Equal(channels, decoded.Channels);
        Assert.Equal(200, decoded.FrameCount);
        // In 16 bits, 1.0 comes back as 32767 / 32768, one step off, which fits in the 1.5 steps
        // allowed. Float samples must come back unchanged.
        var tolerance = format == WavSampleFormat.Pcm16 ? 1.5f / 32768f : 0f;
        for (var i = 0; i < data.Length; i++)
            Assert.InRange(decoded.Samples[i], data[i] - tolerance, data[i] + tolerance);
    }

    [Fact]
    public void SavedFileLoadsByPathAndIsNamedAfterIt()
    {
        var folder = Path.Combine(Path.GetTempPath(), "drawfall-audio-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "sub", "boing.wav");
        try
        {
            // Neither the folder nor its "sub" folder exists yet, so Save has to create both.
            WavWriter.Save(path, AudioTestKit.Sine(440, 0.1f, 22050), WavSampleFormat.Pcm16);
            // The file is a 44-byte header and 2205 mono samples of 2 bytes each, 4454 bytes in
            // all.
            Assert.Equal(44 + (2205 * 2), new FileInfo(path).Length);
            Assert.True(AudioClip.TryLoadWav(path, out var clip, out var error), error);
            Assert.Equal("boing", clip!.Name);
            Assert.Equal(2205, clip.FrameCount);
            Assert.Equal(0.1f, clip.Length, 4);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WriterClampsOutOfRangeSamplesInto16Bits()
    {
        // Values beyond full scale are held at 32767 on both sides, so -3 gives -32767 and not
        // -32768. NaN is written as 0.
        var clip = AudioClip.Create("hot", 8000, 1, [2f, -3f, float.NaN, 0.5f]);
        Assert.True(AudioClip.TryDecodeWav(WavWriter.Encode(clip), "hot", out var back, out _));
        Assert.Equal(32767 / 32768f, back!.Samples[0]);
        Assert.Equal(-32767 / 32768f, back.Samples[1]);
        Assert.Equal(0f, back.Samples[2]);
        Assert.Equal(0.5f, back.Samples[3], 3);
    }

    // Files written byte by byte here, not by our writer, so a decoder mistake can't hide behind a matching encoder.
    public static TheoryData<string, ushort, int, byte[], float[]> IntegerAndFloatEncodings => new()
    {
        { "8-bit unsigned", 1, 8, [128, 255, 0, 192], [0f, 127 / 128f, -1f, 0.5f] },
        { "16-bit", 1, 16, [0x00, 0x40, 0x00, 0x80, 0xFF, 0x7F], [0.5f, -1f, 32767 / 32768f] },
        { "24-bit", 1, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0, 0xFF, 0xFF, 0xFF], [0.5f, -0.5f, -1 / 8388608f] },
        { "32-bit int", 1, 32, [0x00, 0x00, 0x00, 0x40, 0x00, 0x00, 0x00, 0x80], [0.5f, -1f] },
        { "32-bit float", 3, 32, [0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x80, 0xBE], [0.5f, -0.25f] },
        { "extensible 16-bit", 0xFFFE, 16, [0x00, 0xC0, 0x00, 0x20], [-0.5f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(IntegerAndFloatEncodings))]
    public void DecodesEverySupportedEncoding(string label, ushort tag, int bits, byte[] body, float[] expected)
    {
        var bytes = Wav(tag, channels: 1, rate: 8000, bits, body);
        Assert.True(AudioClip.TryDecodeWav(bytes, label, out var clip, out var error), error);
        // The comparison is exact, which works because integer samples are divided by powers of
        // two. In 8 bits silence is 128, so 192 gives (192 - 128) / 128 = 0.5.
        Assert.Equal(expected, clip!.Samples.ToArray());
    }

    [Fact]
    public void SkipsUnknownChunksAndTheirPadding()
    {
        // A 3-byte "LIST" chunk is padded to 4 before the data chunk.
        var bytes = Wav(1, 2, 8000, 16, [0x00, 0x40, 0x00, 0xC0], extraChunk: ("LIST", [1, 2, 3]));
        Assert.True(AudioClip.TryDecodeWav(bytes, "padded", out var clip, out var error), error);
        // With two channels the two samples form a single frame. A decoder that missed the padding
        // byte would look for the next chunk one byte too early and never find the data.
        Assert.Equal(2, clip!.Channels);
        Assert.Equal([0.5f, -0.5f], clip.Samples.ToArray());
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // A valid 48-byte file: 12 bytes of RIFF header, 24 of format chunk and 12 of data chunk.
        // The variants below are copies, so each differs from it in one respect only.
        var good = Wav(1, 1, 8000, 16, [0, 0, 0, 0]);
        var wrongMagic = (byte[])good.Clone();
        "OggS"u8.CopyTo(wrongMagic);
        var noWave = (byte[])good.Clone();
        "AVI "u8.CopyTo(noWave.AsSpan(8));
        // The data chunk still declares 4 bytes, but the last 2 are gone.
        var truncatedData = good[..^2];
        var badAlign = (byte[])good.Clone();
        // Offset 32 is the block align field: 12 bytes of RIFF header, 8 of chunk header and 12
        // into the format body. The right value for 16-bit mono is 2.
        BinaryPrimitives.WriteUInt16LittleEndian(badAlign.AsSpan(32), 4);
        // Each row holds a label, the bytes and a part of the expected message. In the last row
        // the cut at 20 leaves the 8-byte chunk header and 12 of the 16 bytes it declares.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "truncated header: 0 bytes" },
            { "truncated header", good[..7], "truncated header: 7 bytes" },
            { "wrong magic", wrongMagic, "not a WAV file: it starts with \"OggS\"" },
            { "not WAVE", noWave, "expected \"RIFF\" ... \"WAVE\"" },
            { "ADPCM", Wav(2, 1, 8000, 4, [0, 0]), "unsupported sample format: ADPCM (format 2) with 4 bits per sample" },
            { "12-bit PCM", Wav(1, 1, 8000, 12, [0, 0]), "unsupported sample format: PCM with 12 bits per sample" },
            { "64-bit float", Wav(3, 1, 8000, 64, new byte[8]), "unsupported sample format: IEEE float with 64 bits per sample" },
            { "zero channels", Wav(1, 0, 8000, 16, [0, 0]), "zero channels" },
            { "six channels", Wav(1, 6, 8000, 16, new byte[12]), "6 channels: only mono and stereo are supported" },
            { "zero sample rate", Wav(1, 1, 0, 16, [0, 0]), "sample rate 0 Hz is out of range" },
            { "truncated data", truncatedData, "truncated data: the data chunk declares 4 bytes but only 2 follow" },
            { "bad block align", badAlign, "block align 4 doesn't match 1 channel(s) of 16 bits" },
            { "no fmt chunk", Riff(Chunk("data", [0, 0])), "no \"fmt \" chunk before the data chunk" },
            { "no data chunk", Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16))), "no \"data\" chunk" },
            { "short fmt chunk", Riff(Chunk("fmt ", new byte[10]), Chunk("data", [0, 0])), "truncated \"fmt \" chunk: 10 bytes" },
            { "chunk past the end", Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16))[..20]), "truncated \"fmt \" chunk: it declares 16 bytes" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveAClearErrorAndNoClip(string label, byte[] bytes, string expected)
    {
        var ok = AudioClip.TryDecodeWav(bytes, label + ".wav", out var clip, out var error);
        Assert.False(ok);
        Assert.Null(clip);
        // The name passed in must lead the message, so a log line tells which file was bad. The
        // rest is matched by a fragment, which leaves the wording around it free.
        Assert.StartsWith(label + ".wav: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void MissingFileNamesThePath()
    {
        var path = Path.Combine(Path.GetTempPath(), "drawfall-audio-tests", "does-not-exist", "x.wav");
        Assert.False(AudioClip.TryLoadWav(path, out var clip, out var error));
        Assert.Null(clip);
        // Here the message starts with the full path and not just the clip's name, so the reader
        // can see where the file was looked for.
        Assert.StartsWith(path + ": couldn't read the file", error);
    }

    private static byte[] Wav(ushort tag, int channels, int rate, int bits, byte[] body, (string Id, byte[] Body)? extraChunk = null)
    {
        var fmt = Chunk("fmt ", Fmt(tag, channels, rate, bits));
        var data = Chunk("data", body);
        // The extra chunk goes between format and data, so the decoder has to step over it to
        // reach the samples.
        return extraChunk is { } extra ? Riff(fmt, Chunk(extra.Id, extra.Body), data) : Riff(fmt, data);
    }

    private static byte[] Fmt(ushort tag, int channels, int rate, int bits)
    {
        var extensible = tag == 0xFFFE;
        var fmt = new byte[extensible ? 40 : 16];
        // Whole-number division: 12-bit mono gives 1 and 4-bit mono gives 0. The tests expect such
        // files to be refused for their sample format, not for this value.
        var align = channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            // The extensible form adds 22 bytes after this size field, which makes 40 in all. The
            // real format tag, 1 for PCM, goes at offset 24 as the start of the sub-format, and
            // the other added bytes stay zero.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), 1);
        }

        return fmt;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks take up an even number of bytes, but the length field holds the unpadded
        // size: a 3-byte body declares 3 and takes up 4, for a chunk of 12 bytes.
        var padded = body.Length + (body.Length & 1);
        var chunk = new byte[8 + padded];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    private static byte[] Riff(params byte[][] chunks)
    {
        // The declared size counts the 4 bytes of "WAVE" and the chunks, but not the 8 bytes
        // before them. For the valid file above that is 40 of 48.
        var size = 4 + chunks.Sum(c => c.Length);
        var file = new byte[8 + size];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)size);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        var offset = 12;
        // Chunks are laid down in the order given, which lets a test leave one out or put them in
        // an unusual order.
        foreach (var c in chunks)
        {
            c.CopyTo(file, offset);
            offset += c.Length;
        }

        return file;
    }
}
