namespace Engine.Core;

/// <summary>
/// Measures the bytes a piece of code allocates on the calling thread, for zero-allocation checks that must not flake.
/// The runtime's own one-off work (a tier-up compile, a first use of a type, a collection's bookkeeping) can land in
/// any single run; a real allocation lands in every run. So the code runs a few times unmeasured first, then the
/// least of several measured runs counts. Under a loaded machine the runtime's tier-ups trickle in over many runs, so
/// up to <see cref="DefaultRuns"/> runs are measured, stopping at the first that allocates nothing.
/// </summary>
public static class AllocationMeter
{
    public const int DefaultWarmups = 3;
    public const int DefaultRuns = 25;

    public static long LeastAllocatedBy(Action action, int warmups = DefaultWarmups, int runs = DefaultRuns)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = 0; i < warmups; i++)
            action();
        var least = long.MaxValue;
        for (var r = 0; r < runs; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0)
                break;
        }

        return least;
    }
}
