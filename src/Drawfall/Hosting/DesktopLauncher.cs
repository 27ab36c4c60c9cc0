using Engine.Audio;
using Engine.Desktop;
using Engine.Desktop.Audio;
using Engine.Desktop.UI;
using Engine.Input;

namespace Drawfall.Hosting;

/// <summary>Runs the game in a window with the raylib backend.</summary>
internal static class DesktopLauncher
{
    /// <summary>What the window is opened with: its size, anti-aliasing, the content's icon.</summary>
    public static DesktopHostOptions WindowOptions(LaunchOptions options, bool msaa, string contentRoot) => new()
    {
        Width = options.Width,
        Height = options.Height,
        FitToMonitor = options.FitWindowToMonitor,
        Msaa = msaa,
        IconPath = Path.Combine(contentRoot, "icon.png"),
    };

    /// <summary>
    /// Returns the number of frames run, or -1 when no window could be opened. <paramref name="outputFailed"/> is
    /// true when the screenshot could not be written. Draws in <paramref name="window"/> when one is open already.
    /// </summary>
    public static int Run(GameBoot boot, LaunchOptions options, EarlyWindow? window, IInputSource? scripted, out RecordingInputSource? recorder, out bool outputFailed)
    {
        recorder = null;
        IInputSource source = scripted ?? new RaylibInputSource();
        if (options.RecordFile != null)
            source = recorder = new RecordingInputSource(source);

        var frames = 0;
        var times = options.FrameTimesFile != null ? new FrameTimes() : null;
        if (times != null)
            boot.Runtime.AddSystem(times);
        // An anti-aliasing flag is kept for later runs (a window opened early was made with it already).
        var msaa = AntialiasingSetting.Resolve(options.Msaa, boot.Store);
        var host = window?.Take() ?? WindowOptions(options, msaa, boot.Content.Assets.ContentRoot);
        // A replayed script plays on the fixed clock, as headless, so the window shows the run the script records
        // however fast this machine draws.
        host.FixedDeltaTime = scripted != null ? options.Dt : null;
        host.MaxFrames = options.Frames;
        host.ScreenshotPath = options.ScreenshotFile;
        host.ScreenshotScale = options.ScreenshotScale;
        host.Input = source;
        host.OnFrame = (_, ran) =>
        {
            frames = ran;
            times?.EndFrame(ran);
        };
        var ui = window?.Painter ?? Painter(boot.Content.Assets.ContentRoot);
        host.Overlays.Add(ui);
        host.Overlays.Add(new NoticePainter(ui));
        // Without a sound device the mixer keeps running silently (and --audio-capture still records).
        AudioSystem.Of(boot.Runtime).UseOutput(new RaylibAudioOutput());
        var exit = window != null ? DesktopHost.RunInOpenWindow(boot.Runtime, host) : DesktopHost.Run(boot.Runtime, host);
        outputFailed = exit == DesktopHost.ExitOutputFailed;
        if (times != null)
            outputFailed |= !TryWrite(boot, options.FrameTimesFile!, times.ToCsv());
        return exit is DesktopHost.ExitNoDisplay or DesktopHost.ExitWindowFailed ? -1 : frames;
    }

    /// <summary>
    /// The label fonts rasterised while the window opens: the splash's title, tagline and notice at window heights up
    /// to full HD. The rest up to 64 px follow once the first frame is on screen (larger labels load on first use).
    /// </summary>
    public static readonly LabelFont[] FirstFonts = [new(20, Bold: true), new(32, Bold: false), new(16, Bold: false)];

    public static readonly LabelFont[] LaterFonts = [.. LabelFont.BothFaces(20, 32, 16, 24, 40, 48, 12, 64).Except(FirstFonts)];

    /// <summary>The UI painter, with the fonts shipped beside the game (else the system's).</summary>
    public static UiPainter Painter(string contentRoot) => new(contentRoot, ShippedFont("DejaVuSans.ttf"), ShippedFont("DejaVuSans-Bold.ttf"));

    /// <summary>A font file in the fonts folder beside the game (the release archives carry one), else null: the system's.</summary>
    private static string? ShippedFont(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
        return File.Exists(path) ? path : null;
    }

    private static bool TryWrite(GameBoot boot, string path, string text)
    {
        try
        {
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            boot.Runtime.Log.PlayerError($"Frame times could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
