using System.Runtime.InteropServices;

namespace Drawfall.Hosting;

/// <summary>
/// CPU time of the calling thread, where the system offers it (Linux): unlike the wall clock it does not count the
/// time the thread waited while others ran, so it compares two pieces of work fairly on a busy machine.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    private static readonly bool Available = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>Whether <see cref="Now"/> is thread CPU time (true) or falls back to the wall clock.</summary>
    public static bool IsCpuTime => Available;

    /// <summary>Seconds of CPU used by this thread so far, or wall seconds where that is not available.</summary>
    public static double Now()
    {
        if (Available && TryRead(out var seconds))
            return seconds;
        return TimeProvider.System.GetTimestamp() / (double)TimeProvider.System.TimestampFrequency;
    }

    private static bool TryRead(out double seconds)
    {
        seconds = 0;
        try
        {
            if (clock_gettime(ClockThreadCpuTime, out var spec) != 0)
                return false;
            seconds = spec.Seconds + (spec.Nanoseconds * 1e-9);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec spec);
}
