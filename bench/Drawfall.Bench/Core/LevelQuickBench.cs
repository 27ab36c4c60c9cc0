using System.Diagnostics;
using Drawfall.Hosting;
using Engine.Core;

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
        Frames(runtime, 120);

        // Frames 120-420: characters roll, fall and die, sequences start.
        var (playMs, playBytes) = Measure(runtime, 300);
        Frames(runtime, 280);
        // Frames 700-1000: the level has ended and the scene idles.
        var (idleMs, idleBytes) = Measure(runtime, 300);
        yield return ("level_01_headless_frame_ms_in_play", playMs, "ms");
        yield return ("level_01_headless_frame_bytes_in_play", playBytes, "B");
        yield return ("level_01_headless_frame_ms_settled", idleMs, "ms");
        yield return ("level_01_headless_frame_bytes_settled", idleBytes, "B");
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.Frame(1f / 60f);
    }

    private static (double Ms, double Bytes) Measure(Runtime runtime, int frames)
    {
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(runtime, frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        return (watch.Elapsed.TotalMilliseconds / frames, (double)allocated / frames);
    }
}
