namespace Drawfall.Bench.UI;

/// <summary>
/// Quick figures of the headless UI frame (layout, hit tests, events, transitions) for --quick: each the median of 10
/// chunks of 600 frames, with its spread.
/// </summary>
public static class UiQuickBench
{
    public static IEnumerable<Figure> Run()
    {
        var scene = new UiBenchScene();
        for (var i = 0; i < 2000; i++)
            scene.Step();

        var chunks = Chunks.Measure(scene.Step, chunks: 10, framesPerChunk: 600);
        yield return Figure.Median("ui_frame_us_30_widgets_20_labels", chunks.MsPerFrame.Select(ms => ms * 1000.0).ToList(), "us");
        yield return Figure.Median("ui_frame_bytes", chunks.BytesPerFrame, "B");
    }
}
