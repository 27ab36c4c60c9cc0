using Engine.Desktop;
using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>
/// A window run does its two slow start-up parts side by side: the game boots (logs, data folder, content, the first
/// scene) on a worker thread while the main thread opens the window (the window system and the GL context, about
/// 0.1 s) and the UI fonts are rasterised on more workers (see <see cref="Engine.Desktop.UI.UiPainter.PrepareFonts"/>).
/// The window is made with the anti-aliasing choice read straight from the settings file, not waiting for the store.
/// Nothing in the boot touches raylib; the boot is handed to the main thread whole, before the first frame.
/// </summary>
internal static class WindowedStart
{
    public static int Run(LaunchOptions options)
    {
        var booting = Task.Factory.StartNew(
            () => (Failed: GameBoot.TryStart(options, Console.Out, out var boot), Boot: boot),
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);

        var contentRoot = options.ContentDir ?? GameBoot.DefaultContentRoot();
        EarlyWindow? window = null;
        DesktopHost.WindowFailure? failure = null;
        // Without content the boot stops at once, and there is no window to show.
        if (GameBoot.HasContent(contentRoot))
        {
            var msaa = AntialiasingSetting.Peek(options.Msaa, DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable));
            var host = DesktopLauncher.WindowOptions(options, msaa, contentRoot);
            var painter = DesktopLauncher.Painter(contentRoot);
            painter.PrepareFonts(DesktopLauncher.FirstFontSizes);
            failure = DesktopHost.OpenWindow(host);
            if (failure == null)
                window = new EarlyWindow(host, painter);
            else
                painter.Dispose();
        }

        var (code, started) = booting.GetAwaiter().GetResult();
        using (window)
        using (started)
        {
            if (started == null)
                return code;
            if (failure != null)
            {
                DesktopHost.Report(started.Runtime, failure);
                return 1;
            }

            return new RunSession(started, options, window).Run();
        }
    }
}
