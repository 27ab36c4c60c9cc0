using Drawfall.Hosting;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Input;

namespace Desktop.Tests.Rendering;

/// <summary>A shipped level booted from content and played in a hidden window with a pointer script, as a player sees it.</summary>
internal sealed class LevelWindowRun : IDisposable
{
    private readonly string dataDir = WindowRun.TempPath("data");

    public LevelWindowRun(string scene, IReadOnlyList<PointerEvent> script, int frames, Action<DesktopHostOptions>? configure = null)
    {
        Boot = GameBoot.Start(new LaunchOptions { Scene = scene, DataDir = dataDir }, TextWriter.Null) ?? throw new InvalidOperationException(scene + " did not boot");
        var shot = Path.Combine(dataDir, "shot.png");
        var options = new DesktopHostOptions
        {
            MaxFrames = frames,
            Hidden = true,
            FixedDeltaTime = 1f / 60f,
            ScreenshotPath = shot,
            Input = new ScriptedInputSource(script),
        };
        options.Overlays.Add(new UiPainter(Boot.Content.Assets.ContentRoot));
        configure?.Invoke(options);
        Exit = DesktopHost.Run(Boot.Runtime, options);
        Image = CapturedImage.FromPng(shot) ?? throw new InvalidOperationException("no screenshot");
    }

    public GameBoot Boot { get; }

    public Runtime Runtime => Boot.Runtime;

    public int Exit { get; }

    public CapturedImage Image { get; }

    /// <summary>The pixel at screen point (x, y), origin bottom-left.</summary>
    public (byte R, byte G, byte B, byte A) At(float x, float y) => Image.GetPixel((int)x, Image.Height - 1 - (int)y);

    /// <summary>A straight stroke from (x0, y0) to (x1, y1) in screen pixels, one move a frame; lifted only when asked.</summary>
    public static List<PointerEvent> Stroke(float x0, float y0, float x1, float y1, int moves, bool lift, float start = 0.2f)
    {
        var events = new List<PointerEvent> { new(start, PointerEventType.Down, x0, y0) };
        for (var i = 1; i <= moves; i++)
            events.Add(new(start + (i / 60f), PointerEventType.Move, x0 + ((x1 - x0) * i / moves), y0 + ((y1 - y0) * i / moves)));
        if (lift)
            events.Add(new(start + ((moves + 2) / 60f), PointerEventType.Up, x1, y1));
        return events;
    }

    public void Dispose()
    {
        Boot.Dispose();
        Directory.Delete(Path.GetDirectoryName(dataDir)!, recursive: true);
    }
}
