using Engine.Core;
using Engine.Input;
using Engine.Scenes;

namespace Drawfall.Bench.UI;

/// <summary>
/// The level-select page and the shop page of <see cref="MenuScenes"/> run headless with a pointer that hovers, taps
/// and drags (<see cref="PointerLoop"/>): microseconds and bytes per frame (layout, hit tests, events, the crowd's
/// idle), each the median of 10 chunks of 3000 frames after 2000 frames of warm-up.
/// </summary>
public static class MenuQuickBench
{
    public static IEnumerable<Figure> Run()
    {
        foreach (var figure in Measure("menu_level_select_20_buttons", MenuScenes.LevelSelect))
            yield return figure;
        foreach (var figure in Measure("menu_shop_8_items_6_crowd", MenuScenes.Shop))
            yield return figure;
    }

    private static IEnumerable<Figure> Measure(string name, Action<Scene> build)
    {
        var runtime = new Runtime(5);
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        var pointer = new PointerLoop();
        InputSystem.Of(runtime).Source = pointer;
        runtime.Scenes.Register("Menu", build);
        runtime.LoadSceneNow("Menu");
        void Frame()
        {
            pointer.Advance();
            runtime.Frame(1f / 60f);
        }

        for (var i = 0; i < 2000; i++)
            Frame();
        var chunks = Chunks.Measure(Frame, chunks: 10, framesPerChunk: 3000);
        yield return Figure.Median(name + "_frame_us", chunks.MsPerFrame.Select(ms => ms * 1000.0).ToList(), "us");
        yield return Figure.Median(name + "_frame_bytes", chunks.BytesPerFrame, "B");
    }
}
