using Drawfall.Hosting;
using Engine.Core;
using Engine.Input;
using Level;

namespace Drawfall.Bench.UI;

/// <summary>
/// Bytes per frame on every screen of the shipped game, run headless from its own content: the splash, the main
/// menu, the level select while its pages turn, the shop, a level while a wall is drawn, its pachinko board and its
/// results card. Each figure is the median frame's bytes over 120 frames (a buffer that grows now and then, as a wall's
/// does while it is drawn, shows in the mean, given too); frame_bytes_max_screens is the largest median.
/// </summary>
public static class ScreensQuickBench
{
    private const float Dt = 1f / 60f;

    public static IEnumerable<Figure> Run()
    {
        var figures = new List<Figure>();
        figures.AddRange(Screen("splash", null, null, static r => Frames(r, 20)));
        figures.AddRange(Screen("menu", null, null, static r => ToMenu(r, 60)));
        figures.AddRange(Screen("level_select", null, "tours/pages_back_and_forth.json", static r => ToMenu(r, 10)));
        figures.AddRange(Screen("shop", null, "tours/shop_buy_skin_and_play.json", static r => Frames(r, 175)));
        figures.AddRange(Screen("level_drawing", "Level_01", null, static r => Frames(r, 30), Stroke()));
        figures.AddRange(Screen("pachinko", "Level_01", "solutions/Level_01.json", static r => ToPhase(r, LevelPhase.Pachingo, 60)));
        figures.AddRange(Screen("results", "Level_01", "solutions/Level_01.json", static r => ToPhase(r, LevelPhase.Finish, 120)));
        foreach (var figure in figures)
            yield return figure;
        yield return ("frame_bytes_max_screens", figures.Where(f => !f.Name.EndsWith("_mean", StringComparison.Ordinal)).Max(f => f.Value), "B");
    }

    private static Figure[] Screen(string name, string? scene, string? script, Action<Runtime> arrive, List<PointerEvent>? events = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"drawfall-screens-{Environment.ProcessId}-{name}");
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        using var boot = GameBoot.Start(new LaunchOptions { Scene = scene, Headless = true, DataDir = dataDir }, TextWriter.Null)
            ?? throw new InvalidOperationException($"the game did not boot for the {name} screen");
        var runtime = boot.Runtime;
        if (script != null)
        {
            var path = Path.Combine(GameBoot.DefaultContentRoot(), script);
            if (!PointerScript.TryParse(File.ReadAllText(path), out var parsed, out var error))
                throw new InvalidOperationException($"{script}: {error}");
            events = parsed;
        }

        if (events != null)
            InputSystem.Of(runtime).Source = new ScriptedInputSource(events);
        arrive(runtime);
        var frames = Chunks.Measure(() => runtime.Frame(Dt), chunks: 120, framesPerChunk: 1);
        return
        [
            new($"frame_bytes_{name}", Stats.Median(frames.BytesPerFrame), "B"),
            new($"frame_bytes_{name}_mean", frames.BytesPerFrame.Average(), "B"),
        ];
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.Frame(Dt);
    }

    private static void ToMenu(Runtime runtime, int framesAfter)
    {
        for (var i = 0; i < 600 && runtime.ActiveScene.Name != "MainScreen_Scene"; i++)
            runtime.Frame(Dt);
        Frames(runtime, framesAfter);
    }

    private static void ToPhase(Runtime runtime, LevelPhase phase, int framesAfter)
    {
        for (var i = 0; i < 3000 && runtime.FindFirst<LevelManager>()?.LevelPhase != phase; i++)
            runtime.Frame(Dt);
        Frames(runtime, framesAfter);
    }

    /// <summary>A long wavy stroke across Level_01's drawing area, one move a frame, from half a second on.</summary>
    private static List<PointerEvent> Stroke()
    {
        var events = new List<PointerEvent> { new(0.5f, PointerEventType.Down, 40f, 420f) };
        for (var i = 1; i < 400; i++)
        {
            var x = 40f + (i % 200 < 100 ? i % 100 : 100 - (i % 100)) * 4.5f;
            events.Add(new(0.5f + (i * Dt), PointerEventType.Move, x, 420f + (MathF.Sin(i * 0.2f) * 60f)));
        }

        return events;
    }
}
