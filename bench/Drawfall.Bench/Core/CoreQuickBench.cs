using System.Diagnostics;
using Engine.Core;

namespace Drawfall.Bench.Core;

/// <summary>Quick figures of the frame loop for --quick.</summary>
public static class CoreQuickBench
{
    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var runtime = FrameLoopScene.Build();
        for (var i = 0; i < 200; i++)
            runtime.Frame(1f / 60f);

        const int Frames = 2000;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
            runtime.Frame(1f / 60f);
        watch.Stop();

        // Allocation of steady frames: the least of several runs, so a late tier-up compile does not count.
        var allocated = AllocationMeter.LeastAllocatedBy(
            () =>
            {
                for (var i = 0; i < Frames; i++)
                    runtime.Frame(1f / 60f);
            },
            warmups: 0,
            runs: 3);

        var calls = (double)Frames * FrameLoopScene.Objects * FrameLoopScene.ComponentsPerObject;
        yield return ("frame_loop_ns_per_component_update", watch.Elapsed.TotalNanoseconds / calls, "ns");
        yield return ("frame_loop_ms_per_frame_1000x3", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("frame_loop_bytes_per_steady_frame", (double)allocated / Frames, "B");
    }
}
