using Engine.Desktop;
using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>
/// A window run does its two slow start-up parts side by side: the game boots (logs, data folder, content, the first
/// scene) on a worker thread while the main thread opens the window (the window system and the GL context, about
/// 0.1 s). The window waits only for the data folder, whose settings hold the anti-aliasing choice it is made with.
/// Nothing in the boot touches raylib; the boot is handed to the main thread whole, before the first frame. The UI
/// fonts are rasterised meanwhile too (see <see cref="Engine.Desktop.UI.UiPainter.PrepareFonts"/>).
/// </summary>
internal static class WindowedStart
{
    public static int Run(LaunchOptions options)
    {
        // Set once the boot has its data folder and content to load (the store); a boot that ends before that opens no window.
        var storeOpened = new TaskCompletionSource<(bool Booting, SettingsStore? Store)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var booting = Task.Factory.StartNew(
            () =>
            {
                try
                {
                    var failed = GameBoot.TryStart(options, Console.Out, out var boot, saveFolderOpened: store => storeOpened.TrySetResult((true, store)));
                    return (Failed: failed, Boot: boot);
                }
                finally
                {
                    storeOpened.TrySetResult((false, null));
                }
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);

        var (hasContent, store) = storeOpened.Task.GetAwaiter().GetResult();
        EarlyWindow? window = null;
        DesktopHost.WindowFailure? failure = null;
        if (hasContent)
        {
            var contentRoot = options.ContentDir ?? GameBoot.DefaultContentRoot();
            var host = DesktopLauncher.WindowOptions(options, store, contentRoot);
            // The first screen's fonts are rasterised on worker threads while the window opens.
            var painter = DesktopLauncher.Painter(contentRoot);
            painter.PrepareFonts();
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
