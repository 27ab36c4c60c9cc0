using System.Diagnostics;
using Drawfall.Hosting;

namespace Drawfall.Bench.Core;

/// <summary>A real level stepped headless: game code, physics, UI and tweens together, without drawing.</summary>
public static class LevelQuickBench
{
    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "drawfall-bench-" + Environment.ProcessId);
        var options = new LaunchOptions { Scene = "Level_01", Headless = true, DataDir = dataDir };
        using var boot = GameBoot.Start(options, TextWriter.Null);
        if (boot == null)
            yield break;
        var runtime = boot.Runtime;
        for (var i = 0; i < 120; i++)
            runtime.Frame(1f / 60f);

        const int Frames = 300;
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            runtime.Frame(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        yield return ("level_01_headless_frame_ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("level_01_headless_frame_bytes", (double)allocated / Frames, "B");
    }
}
