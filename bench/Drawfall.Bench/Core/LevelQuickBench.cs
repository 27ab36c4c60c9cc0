using Drawfall.Hosting;
using Engine.Core;

namespace Drawfall.Bench.Core;

/// <summary>A real level stepped headless: game code, physics, UI and tweens together, without drawing.</summary>
public static class LevelQuickBench
{
    public static IEnumerable<Figure> Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "drawfall-bench-" + Environment.ProcessId);
        var options = new LaunchOptions { Scene = "Level_01", Headless = true, DataDir = dataDir };
        using var boot = GameBoot.Start(options, TextWriter.Null);
        if (boot == null)
            yield break;
        var runtime = boot.Runtime;
        Frames(runtime, 120);

        // Frames 120-420: characters roll, fall and die, sequences start; 10 chunks of 30 frames, so a one-time
        // allocation (a pool or list growing the first time) stays in its chunk and out of the median.
        var play = Chunks.Measure(() => runtime.Frame(1f / 60f), chunks: 10, framesPerChunk: 30);
        Frames(runtime, 280);
        // Frames 700-1000: the level has ended and the scene idles.
        var idle = Chunks.Measure(() => runtime.Frame(1f / 60f), chunks: 10, framesPerChunk: 30);
        yield return Figure.Median("level_01_headless_frame_ms_in_play", play.MsPerFrame, "ms");
        yield return Figure.Median("level_01_headless_frame_bytes_in_play", play.BytesPerFrame, "B");
        yield return ("level_01_headless_frame_bytes_in_play_mean", play.BytesPerFrame.Average(), "B");
        yield return Figure.Median("level_01_headless_frame_ms_settled", idle.MsPerFrame, "ms");
        yield return Figure.Median("level_01_headless_frame_bytes_settled", idle.BytesPerFrame, "B");
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.Frame(1f / 60f);
    }

}
