namespace Drawfall.Bench.Core;

/// <summary>Quick figures of the frame loop for --quick: each the median of 10 chunks of 400 frames, with its spread.</summary>
public static class CoreQuickBench
{
    public static IEnumerable<Figure> Run()
    {
        var runtime = FrameLoopScene.Build();
        // Past the JIT's tiers.
        for (var i = 0; i < 1000; i++)
            runtime.Frame(1f / 60f);

        var chunks = Chunks.Measure(() => runtime.Frame(1f / 60f), chunks: 10, framesPerChunk: 400);
        var calls = (double)FrameLoopScene.Objects * FrameLoopScene.ComponentsPerObject;
        yield return Figure.Median("frame_loop_ns_per_component_update", chunks.MsPerFrame.Select(ms => ms * 1e6 / calls).ToList(), "ns");
        yield return Figure.Median("frame_loop_ms_per_frame_1000x3", chunks.MsPerFrame, "ms");
        yield return Figure.Median("frame_loop_bytes_per_steady_frame", chunks.BytesPerFrame, "B");
    }
}
