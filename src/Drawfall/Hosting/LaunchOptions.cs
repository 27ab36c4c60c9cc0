namespace Drawfall.Hosting;

/// <summary>Everything the command line can set. Defaults give the windowed game at the splash scene.</summary>
public sealed record LaunchOptions
{
    public const string DefaultScene = "Splash_Scene";

    public string? Scene { get; init; }

    public string? ContentDir { get; init; }

    public string? DataDir { get; init; }

    public int Seed { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public float Dt { get; init; } = 1f / 60f;

    public string? InputFile { get; init; }

    public string? RecordFile { get; init; }

    public string? ReportFile { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>Where a window run writes its frame times (CSV), or null.</summary>
    public string? FrameTimesFile { get; init; }

    public float ScreenshotScale { get; init; } = 1f;

    public string? AudioCaptureFile { get; init; }

    public bool CheckContent { get; init; }

    /// <summary>A level file to play instead of the first scene (--level).</summary>
    public string? LevelFile { get; init; }

    /// <summary>A level file to check and replay its solution (--check-level).</summary>
    public string? CheckLevelFile { get; init; }

    /// <summary>Reload the running level when its files change (--watch).</summary>
    public bool Watch { get; init; }

    /// <summary>4x multisampled window: on, off, or null for the saved setting (off when none is saved).</summary>
    public bool? Msaa { get; init; }

    /// <summary>Every log line on the console, each time (otherwise warnings and errors, repeats held back).</summary>
    public bool Verbose { get; init; }

    /// <summary>Developer keys (free coins, screenshots) work only with this set.</summary>
    public bool Dev { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when --width or --height was given: the window keeps that size instead of following the monitor.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Whether the first window is sized from the monitor: only for plain play, where no pointer script, recording or
    /// screenshot depends on the window's pixels and no size was asked for.
    /// </summary>
    public bool FitWindowToMonitor => !SizeGiven && InputFile == null && RecordFile == null && ScreenshotFile == null;

    public bool ShowHelp { get; init; }
}
