/*
 * Decodes a whole RIFF/WAVE file held in memory into an AudioClip of interleaved float samples.
 * TryDecode runs the steps in order: the RIFF header check, the chunk walk that finds the format
 * and sample bytes, the format check, then the conversion to float. Each step returns false with a
 * problem text, and the first failure ends the decode. The spans passed between steps are slices
 * of the input, so sample data is copied only once, into the result array. The format tags are
 * also used by WavWriter when it writes its header.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>RIFF/WAVE decoding. Problems are returned as text (without the file name), never thrown.</summary>
internal static class WavCodec
{
    public const ushort FormatPcm = 1;
    public const ushort FormatFloat = 3;
    public const ushort FormatExtensible = 0xFFFE;

    // Streaming writers put 0xFFFFFFFF in the data size when they could not seek back.
    private const uint UnknownSize = 0xFFFFFFFF;

    public static bool TryDecode(ReadOnlySpan<byte> data, string name, out AudioClip? clip, out string problem)
    {
        clip = null;
        // The short-circuit order matters: a step runs only if the one before succeeded, and
        // problem holds the text of the step that failed. A bad format is therefore reported ahead
        // of a missing data chunk.
        if (!CheckRiffHeader(data, out problem)
            || !FindChunks(data, out var fmt, out var samples, out var haveData, out problem)
            || !TryReadFormat(fmt, out var format, out problem))
        {
            return false;
        }

        if (!haveData)
        {
            problem = "no \"data\" chunk";
            return false;
        }

        // BlockAlign can't be zero here, since TryReadFormat has matched it to the channels and
        // bits. The division drops a trailing partial frame: 10 bytes of 16-bit stereo (block
        // align 4) give 2 frames and 4 floats, and the last 2 bytes are ignored.
        var frames = samples.Length / format.BlockAlign;
        var result = new float[frames * format.Channels];
        Convert(samples, result, format.Bits, format.IsFloat);
        clip = AudioClip.Wrap(name, format.Rate, format.Channels, result);
        return true;
    }

    private static bool CheckRiffHeader(ReadOnlySpan<byte> data, out string problem)
    {
        problem = "";
        if (data.Length < 12)
        {
            problem = $"truncated header: {data.Length} bytes, a WAV file starts with a 12-byte RIFF header";
            return false;
        }

        // The RIFF size in bytes 4 to 7 is not looked at; the chunk walk is bounded by the real
        // length of the data.
        if (!data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = $"not a WAV file: it starts with \"{Printable(data[..4])}\" ... \"{Printable(data.Slice(8, 4))}\", expected \"RIFF\" ... \"WAVE\"";
            return false;
        }

        return true;
    }

    /// <summary>Walks the chunks up to the data chunk; a missing "fmt " chunk is a problem, a missing data chunk is told to the caller.</summary>
    private static bool FindChunks(ReadOnlySpan<byte> data, out ReadOnlySpan<byte> fmt, out ReadOnlySpan<byte> samples, out bool haveData, out string problem)
    {
        fmt = ReadOnlySpan<byte>.Empty;
        samples = ReadOnlySpan<byte>.Empty;
        problem = "";
        var haveFmt = false;
        haveData = false;
        var offset = 12;
        // Fewer than 8 bytes left can't hold a chunk header, so they end the walk without a
        // problem. A missing pad byte after the last chunk puts offset one past the end, which
        // also ends it.
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var bodyStart = offset + 8;
            var available = data.Length - bodyStart;
            if (id.SequenceEqual("data"u8))
            {
                // Only the data chunk may have an unknown size; it then takes everything to the
                // end of the input.
                if (size == UnknownSize)
                    size = (uint)available;
                if (size > available)
                {
                    problem = $"truncated data: the data chunk declares {size} bytes but only {available} follow";
                    return false;
                }

                // The cast to int can't overflow because size is at most available. The walk stops
                // here, so a "fmt " chunk placed after the data is never seen.
                samples = data.Slice(bodyStart, (int)size);
                haveData = true;
                break;
            }

            if (size > available)
            {
                problem = $"truncated \"{Printable(id)}\" chunk: it declares {size} bytes but only {available} follow";
                return false;
            }

            if (id.SequenceEqual("fmt "u8))
            {
                // If the chunk repeats before the data, the last one wins.
                fmt = data.Slice(bodyStart, (int)size);
                haveFmt = true;
            }

            // Chunks are padded to an even length.
            offset = bodyStart + (int)size + (int)(size & 1);
        }

        if (!haveFmt)
        {
            problem = haveData ? "no \"fmt \" chunk before the data chunk" : "no \"fmt \" chunk";
            return false;
        }

        return true;
    }

    private static bool TryReadFormat(ReadOnlySpan<byte> fmt, out WavFormat format, out string problem)
    {
        format = default;
        problem = "";
        if (fmt.Length < 16)
        {
            problem = $"truncated \"fmt \" chunk: {fmt.Length} bytes, at least 16 expected";
            return false;
        }

        // Bytes 8 to 11, the byte rate, are skipped and not checked.
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == FormatExtensible)
        {
            // The tag read below sits at offset 24 and takes 2 bytes, hence 26.
            if (fmt.Length < 26)
            {
                problem = "truncated \"fmt \" chunk: the extensible format has no sub-format";
                return false;
            }

            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        var isFloat = tag == FormatFloat && bits == 32;
        // The rate cast may wrap for huge values, but FormatProblem tests the unsigned rate and
        // the caller drops the format on failure.
        format = new WavFormat(channels, (int)rate, blockAlign, bits, isFloat);
        problem = FormatProblem(tag, channels, rate, blockAlign, bits);
        return problem.Length == 0;
    }

    /// <summary>What makes a format unplayable, or "" when it is fine.</summary>
    private static string FormatProblem(ushort tag, int channels, uint rate, int blockAlign, int bits)
    {
        // The "or" patterns all belong to bits, so the tag test applies to each of the four sizes.
        var isInt = tag == FormatPcm && bits is 8 or 16 or 24 or 32;
        var isFloat = tag == FormatFloat && bits == 32;
        if (!isInt && !isFloat)
            return $"unsupported sample format: {FormatName(tag)} with {bits} bits per sample; PCM 8, 16, 24 or 32-bit, or 32-bit float, expected";
        if (channels == 0)
            return "zero channels";
        if (channels > 2)
            return $"{channels} channels: only mono and stereo are supported";
        if (rate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            return $"sample rate {rate} Hz is out of range ({AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate})";
        // Convert steps through the bytes by sample size alone, so padded frames must be refused
        // here. 24-bit stereo needs 2 * 3 = 6.
        if (blockAlign != channels * (bits / 8))
            return $"block align {blockAlign} doesn't match {channels} channel(s) of {bits} bits";
        return "";
    }

    /// <summary>
    /// Fills dst completely, so src must hold at least dst.Length samples of the given size.
    /// Channels stay interleaved.
    /// </summary>
    private static void Convert(ReadOnlySpan<byte> src, Span<float> dst, int bits, bool isFloat)
    {
        switch (bits)
        {
            case 8:
                // 8-bit WAV is unsigned with 128 as silence.
                for (var i = 0; i < dst.Length; i++)
                    dst[i] = (src[i] - 128) / 128f;
                break;
            // Dividing by 32768 maps -32768 to exactly -1, while 32767 stays just below 1.
            case 16:
                for (var i = 0; i < dst.Length; i++)
                    dst[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (var i = 0; i < dst.Length; i++)
                {
                    var p = i * 3;
                    // The sbyte cast on the top byte carries the sign into the upper bits: 00 00
                    // 80 becomes -8388608, which gives -1.
                    var v = src[p] | (src[p + 1] << 8) | ((sbyte)src[p + 2] << 16);
                    dst[i] = v / 8388608f;
                }

                break;
            default:
                if (isFloat)
                {
                    for (var i = 0; i < dst.Length; i++)
                    {
                        var v = BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]);
                        // NaN and infinities become silence; finite values beyond -1..1 are kept
                        // as they are.
                        dst[i] = float.IsFinite(v) ? v : 0f;
                    }
                }
                else
                {
                    // The division is done in double, so rounding to float happens once, at the
                    // end.
                    for (var i = 0; i < dst.Length; i++)
                        dst[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(src[(i * 4)..]) / 2147483648.0);
                }

                break;
        }
    }

    /// <summary>
    /// Used only in problem texts. For the extensible format the tag is already the sub-format's.
    /// </summary>
    private static string FormatName(ushort tag) => tag switch
    {
        FormatPcm => "PCM",
        FormatFloat => "IEEE float",
        2 => "ADPCM (format 2)",
        6 => "A-law (format 6)",
        7 => "mu-law (format 7)",
        0x55 => "MP3 (format 85)",
        _ => $"format {tag}",
    };

    /// <summary>
    /// Shows each byte outside printable ASCII as '?', so a problem text stays readable when the
    /// input is binary.
    /// </summary>
    private static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++)
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    private readonly record struct WavFormat(int Channels, int Rate, int BlockAlign, int Bits, bool IsFloat);
}
