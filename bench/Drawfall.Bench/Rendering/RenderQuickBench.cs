using System.Diagnostics;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Scenes;

namespace Drawfall.Bench.Rendering;

/// <summary>
/// Frame-time figures for the renderer in a hidden 540 x 960 window, uncapped (run under xvfb-run on machines without
/// a screen): a typical level (30 characters, 60 pegs, 5 walls rebuilt every frame) and a stress scene (200
/// characters, 100 pegs, 10 walls). Reports ms per frame (median and p99), the CPU time of our render submission,
/// and bytes allocated per frame in steady state.
/// </summary>
public static class RenderQuickBench
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;

    public static IReadOnlyList<(string Name, double Value, string Unit)> Run(TextWriter? log = null)
    {
        var results = new List<(string, double, string)>();
        if (!DisplayCheck.HasDisplay())
        {
            log?.WriteLine("render benchmarks skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return results;
        }

        Measure("render.typical", BenchScenes.Level(30, 60, 5), msaa: false, results);
        Measure("render.stress", BenchScenes.Level(200, 100, 10), msaa: false, results);
        Measure("render.typical.msaa", BenchScenes.Level(30, 60, 5), msaa: true, results);
        return results;
    }

    private static void Measure(string name, Action<Scene> build, bool msaa, List<(string, double, string)> results)
    {
        var runtime = new Runtime(1);
        runtime.Scenes.Register("Bench", build);
        runtime.LoadSceneNow("Bench");

        var frameMs = new double[MeasuredFrames];
        var submitMs = new double[MeasuredFrames];
        var prepareMs = new double[MeasuredFrames];
        var allocated = new long[MeasuredFrames];
        long lastStamp = 0;
        long lastBytes = 0;
        var options = new DesktopHostOptions
        {
            MaxFrames = WarmupFrames + MeasuredFrames,
            Hidden = true,
            TargetFps = 0,
            VSync = false,
            Msaa = msaa,
            FixedDeltaTime = 1f / 60f,
            OnFrame = (r, frame) =>
            {
                var now = Stopwatch.GetTimestamp();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var i = frame - WarmupFrames - 1;
                if (i >= 0)
                {
                    var stats = r.GetSystem<Renderer3D>()!.Stats;
                    frameMs[i] = Stopwatch.GetElapsedTime(lastStamp, now).TotalMilliseconds;
                    submitMs[i] = stats.SubmitMilliseconds;
                    prepareMs[i] = stats.PrepareMilliseconds;
                    allocated[i] = bytes - lastBytes;
                }

                lastStamp = now;
                lastBytes = bytes;
            },
        };

        if (DesktopHost.Run(runtime, options) != DesktopHost.ExitOk)
            return;
        results.Add((name + ".frame.median", Percentile(frameMs, 0.5), "ms"));
        results.Add((name + ".frame.p99", Percentile(frameMs, 0.99), "ms"));
        results.Add((name + ".submit.median", Percentile(submitMs, 0.5), "ms"));
        results.Add((name + ".prepare.median", Percentile(prepareMs, 0.5), "ms"));
        results.Add((name + ".alloc.per-frame", allocated.Average(), "bytes"));

    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
