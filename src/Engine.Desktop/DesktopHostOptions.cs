using Engine.Core;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>How <see cref="DesktopHost.Run"/> opens the window and runs the loop.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Drawfall";

    /// <summary>PNG shown as the window's icon (RGBA); none, or a file that cannot be read, keeps the system's.</summary>
    public string? IconPath { get; set; }

    /// <summary>Window size in screen pixels (portrait 540 x 960 by default).</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Save the last frame here (PNG) when the run ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Screenshot size as a multiple of the window size (2 gives twice the width and height).</summary>
    public float ScreenshotScale { get; set; } = 1f;

    /// <summary>Where input comes from instead of the window's mouse and keyboard (a pointer script).</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Open the window hidden (automated runs); drawing and screenshots still work.</summary>
    public bool Hidden { get; set; }

    public bool Resizable { get; set; } = true;

    public bool VSync { get; set; } = true;

    /// <summary>Frame pacing; 0 runs uncapped (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>
    /// 4x multisampling in the window. Off by default: on software GL it costs about 3 ms a frame, and screenshots are
    /// smoothed anyway (drawn at twice the size and averaged down). raylib cannot take it back: once a window of the
    /// process had it, later windows of the same process have it too.
    /// </summary>
    public bool Msaa { get; set; }

    /// <summary>
    /// Size the window from its monitor instead of <see cref="Width"/> x <see cref="Height"/>: 85 % of the monitor's
    /// height, 9 : 16, centred (a 540 x 960 window does not fit a 1366 x 768 laptop screen).
    /// </summary>
    public bool FitToMonitor { get; set; }

    /// <summary>Feed the loop this delta each frame instead of the measured real time (reproducible windowed runs).</summary>
    public float? FixedDeltaTime { get; set; }

    /// <summary>Drawn over the 3D scene every frame, in order (the UI painter); disposable ones are disposed before the window closes.</summary>
    public List<IOverlayPainter> Overlays { get; } = [];

    /// <summary>Called after every frame with the runtime and the number of frames run so far.</summary>
    public Action<Runtime, int>? OnFrame { get; set; }
}
