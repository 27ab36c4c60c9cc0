using BenchmarkDotNet.Attributes;

namespace Drawfall.Bench.UI;

/// <summary>One headless frame of a level's UI: layout pass, hit tests, events and selectable transitions.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private UiBenchScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new UiBenchScene();
        for (var i = 0; i < 240; i++)
            scene.Step();
    }

    [Benchmark]
    public void UiFrame() => scene.Step();
}
