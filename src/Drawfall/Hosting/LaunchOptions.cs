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

    /// <summary>Developer keys (free coins, screenshots) work only with this set.</summary>
    public bool Dev { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool ShowHelp { get; init; }
}
