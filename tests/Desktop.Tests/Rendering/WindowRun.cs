using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Engine.Scenes;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>Runs a scene in a hidden 540 x 960 window with a fixed frame delta, as a player's run would draw it.</summary>
internal sealed class WindowRun
{
    private WindowRun(Runtime runtime, int exit, LogCapture log)
    {
        Runtime = runtime;
        Exit = exit;
        Log = log;
    }

    public Runtime Runtime { get; }

    public int Exit { get; }

    public LogCapture Log { get; }

    public Renderer3D Renderer => Runtime.GetSystem<Renderer3D>()!;

    public Camera Camera => Camera.Main(Runtime)!;

    public static WindowRun Start(Action<Scene> build, int frames, Action<DesktopHostOptions>? configure = null, Action<Runtime, int>? onFrame = null)
    {
        var runtime = new Runtime(1);
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        runtime.Scenes.Register("Test", build);
        Assert.True(runtime.LoadSceneNow("Test"));
        var options = new DesktopHostOptions { MaxFrames = frames, Hidden = true, FixedDeltaTime = 1f / 60f, OnFrame = onFrame };
        configure?.Invoke(options);
        var exit = DesktopHost.Run(runtime, options);
        return new WindowRun(runtime, exit, log);
    }

    /// <summary>The image pixel (column, row from the top) where a world point is drawn.</summary>
    public static (int X, int Y) PixelOf(Camera camera, Vector3 world, float scale = 1f)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)(screen.X * scale), (int)((camera.PixelHeight - screen.Y) * scale));
    }

    /// <summary>The screen point (bottom-left origin) at the centre of an image pixel.</summary>
    public static Vector2 ScreenPointOf(Camera camera, int x, int y) => new(x + 0.5f, camera.PixelHeight - (y + 0.5f));

    public static string TempPath(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "drawfall-render-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    public static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 120 && p.R > p.G + 50 && p.R > p.B + 50;

    /// <summary>Red in light or shadow (the cream board and purple wall are not).</summary>
    public static bool IsReddish((byte R, byte G, byte B, byte A) p) => p.R > 60 && p.R > p.G * 1.6f && p.R > p.B * 1.6f;

    /// <summary>The blue sphere (the sky is lighter and much less saturated).</summary>
    public static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 100 && p.R < 110 && p.B > p.R + 70 && p.B > p.G + 35;

    public static bool IsYellow((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < p.G - 60;

    /// <summary>Plays a raylib automation event (the input raylib reads on the next poll) without unsafe code.</summary>
    public static void Inject(int type, int p0 = 0, int p1 = 0)
    {
        ReadOnlySpan<int> words = [0, type, p0, p1, 0, 0];
        Raylib.PlayAutomationEvent(MemoryMarshal.Read<AutomationEvent>(MemoryMarshal.AsBytes(words)));
    }

    public const int KeyUp = 1;
    public const int KeyDown = 2;
    public const int MouseButtonUp = 5;
    public const int MouseButtonDown = 6;
    public const int MousePosition = 7;
    public const int MouseWheel = 8;
}
