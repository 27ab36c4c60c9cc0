using System.Diagnostics;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Scenes;

namespace Drawfall.Bench.Rendering;

/// <summary>
/// Frame-time figures for the renderer in a hidden 540 x 960 window, uncapped (run under xvfb-run on machines without
/// a screen): a typical level (30 characters, 60 pegs, 5 walls rebuilt every frame), the same with a HUD of 30
/// widgets and 20 labels (and with 4x MSAA), a stress scene (200 characters, 100 pegs, 10 walls), and a pachinko board of
/// 50 falling characters and 100 pegs with the HUD (<see cref="PachinkoBoardScene"/>). Reports ms per
/// frame (median and p99), the time of our render submission (scene walk, grouping and draw calls up to the buffer
/// swap; software GL does vertex work inside the draw calls), the part of it before any GL call, and bytes allocated
/// per frame: the median frame's (a steady frame) and the mean over the measured frames (the whole frame loop, game
/// code included).
/// </summary>
public static class RenderQuickBench
{
    private const int WarmupFrames = 60;

    public const string NoDisplay = "no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")";

    /// <summary>The stdout line of a suite that did not run: which, and why.</summary>
    public static string SkippedLine(string suite, string why) => $"skipped {suite}: {why}";
    private const int MeasuredFrames = 300;

    public static IReadOnlyList<(string Name, double Value, string Unit)> Run(TextWriter? log = null)
    {
        var results = new List<(string, double, string)>();
        if (!DisplayCheck.HasDisplay())
        {
            log?.WriteLine(SkippedLine("render", NoDisplay));
            return results;
        }

        var typical = BenchScenes.Level(30, 60, 5);
        Measure("render_typical", typical, ui: false, msaa: false, results);
        Measure("render_typical_ui", typical, ui: true, msaa: false, results);
        Measure("render_stress", BenchScenes.Level(200, 100, 10), ui: false, msaa: false, results);
        Measure("render_pachinko_ui", PachinkoBoardScene.Build, ui: true, msaa: false, results);
        // Last: raylib keeps multisampling on for every later window of the process.
        Measure("render_typical_ui_msaa", typical, ui: true, msaa: true, results);
        return results;
    }

    private static void Measure(string name, Action<Scene> build, bool ui, bool msaa, List<(string, double, string)> results)
    {
        var runtime = new Runtime(1);
        runtime.Scenes.Register("Bench", scene =>
        {
            build(scene);
            if (ui)
                BenchScenes.Hud(scene);
        });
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

        if (ui)
            options.Overlays.Add(new UiPainter());
        if (DesktopHost.Run(runtime, options) != DesktopHost.ExitOk)
            return;
        results.Add((name + "_frame_ms_median", Percentile(frameMs, 0.5), "ms"));
        results.Add((name + "_frame_ms_p99", Percentile(frameMs, 0.99), "ms"));
        results.Add((name + "_submit_ms_median", Percentile(submitMs, 0.5), "ms"));
        results.Add((name + "_prepare_ms_median", Percentile(prepareMs, 0.5), "ms"));
        // A steady frame allocates nothing; the frames that grow a pool or a buffer on the way are in the mean.
        results.Add((name + "_frame_bytes", Percentile(allocated.Select(b => (double)b).ToArray(), 0.5), "B"));
        results.Add((name + "_frame_bytes_mean", allocated.Average(), "B"));

    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var index = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
