using System.Diagnostics;

namespace Drawfall.Bench.UI;

/// <summary>Quick figures of the headless UI frame (layout, hit tests, events, transitions) for --quick.</summary>
public static class UiQuickBench
{
    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var scene = new UiBenchScene();
        for (var i = 0; i < 600; i++)
            scene.Step();

        const int Frames = 6000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
            scene.Step();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        yield return ("ui_frame_us_30_widgets_20_labels", watch.Elapsed.TotalMicroseconds / Frames, "us");
        yield return ("ui_frame_bytes", (double)allocated / Frames, "B");
    }
}
