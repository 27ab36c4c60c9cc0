/*
 * Times one frame of the shared scene with its allocations; 60 frames run in setup first, so
 * first-frame work stays out of the figures.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Drawfall.Bench.Core;

[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = FrameLoopScene.Build();
        for (var i = 0; i < 60; i++)
            runtime.Frame(1f / 60f);
    }

    /// <summary>One frame of the 1000-object scene (3000 component calls).</summary>
    [Benchmark]
    public void Frame() => runtime.Frame(1f / 60f);
}
