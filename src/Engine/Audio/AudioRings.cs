namespace Engine.Audio;

internal enum AudioCommandKind : byte
{
    Play,
    Stop,
    Pause,
    Resume,
    SetGain,
    SetPitch,
    SetLoop,
    Seek,
}

internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public int Voice;
    public AudioClip? Clip;
    public float Gain;
    public float Pitch;
    public bool Loop;
    public double Position;
}

/// <summary>
/// Fixed-size single-producer/single-consumer queue of mixer commands: the main thread writes, the mixing thread
/// reads. No locks, no allocation; a full queue refuses the command.
/// </summary>
internal sealed class AudioCommandRing
{
    private readonly AudioCommand[] slots;
    private readonly int mask;
    private long head;
    private long tail;

    public AudioCommandRing(int capacityPowerOfTwo)
    {
        slots = new AudioCommand[capacityPowerOfTwo];
        mask = capacityPowerOfTwo - 1;
    }

    public int Capacity => slots.Length;

    /// <summary>Producer side.</summary>
    public bool TryEnqueue(in AudioCommand command)
    {
        var h = head;
        if (h - Volatile.Read(ref tail) >= slots.Length)
            return false;
        slots[h & mask] = command;
        Volatile.Write(ref head, h + 1);
        return true;
    }

    /// <summary>Consumer side: takes the oldest command, releasing its slot's clip reference.</summary>
    public bool TryDequeue(out AudioCommand command)
    {
        var t = tail;
        if (t == Volatile.Read(ref head))
        {
            command = default;
            return false;
        }

        ref var slot = ref slots[t & mask];
        command = slot;
        slot.Clip = null;
        Volatile.Write(ref tail, t + 1);
        return true;
    }
}

/// <summary>
/// Single-producer/single-consumer ring of float samples: the mixing thread writes what it produced, the main
/// thread drains it into the capture file. When full, the newest samples are dropped and counted.
/// </summary>
internal sealed class SampleRing
{
    private readonly float[] buffer;
    private long head;
    private long tail;
    private long dropped;

    public SampleRing(int capacity) => buffer = new float[capacity];

    public long Dropped => Volatile.Read(ref dropped);

    /// <summary>Producer side.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        var h = head;
        var free = buffer.Length - (int)(h - Volatile.Read(ref tail));
        var count = Math.Min(free, samples.Length);
        if (count < samples.Length)
            Interlocked.Add(ref dropped, samples.Length - count);
        var start = (int)(h % buffer.Length);
        var first = Math.Min(count, buffer.Length - start);
        samples[..first].CopyTo(buffer.AsSpan(start));
        samples[first..count].CopyTo(buffer);
        Volatile.Write(ref head, h + count);
    }

    /// <summary>Consumer side: copies up to <paramref name="destination"/>.Length samples and returns how many.</summary>
    public int Read(Span<float> destination)
    {
        var t = tail;
        var available = (int)(Volatile.Read(ref head) - t);
        var count = Math.Min(available, destination.Length);
        var start = (int)(t % buffer.Length);
        var first = Math.Min(count, buffer.Length - start);
        buffer.AsSpan(start, first).CopyTo(destination);
        buffer.AsSpan(0, count - first).CopyTo(destination[first..]);
        Volatile.Write(ref tail, t + count);
        return count;
    }
}
