using System.Diagnostics;

namespace Drawfall.Bench;

/// <summary>
/// Runs frames in equal chunks and keeps each chunk's milliseconds and bytes per frame, so a figure can be the median
/// of the chunks with their spread: a one-time allocation or a slow moment lands in one chunk and not in the median.
/// </summary>
public sealed class Chunks
{
    public List<double> MsPerFrame { get; } = [];

    public List<double> BytesPerFrame { get; } = [];

    public static Chunks Measure(Action frame, int chunks, int framesPerChunk)
    {
        var result = new Chunks();
        for (var c = 0; c < chunks; c++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < framesPerChunk; i++)
                frame();
            var elapsed = Stopwatch.GetElapsedTime(start);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            result.MsPerFrame.Add(elapsed.TotalMilliseconds / framesPerChunk);
            result.BytesPerFrame.Add((double)allocated / framesPerChunk);
        }

        return result;
    }
}
