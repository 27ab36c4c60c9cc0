using System.Runtime.ExceptionServices;
using Engine.Desktop;
using Engine.Desktop.UI;
using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>
/// A window run does its slow start-up parts side by side: the main thread goes straight to opening the window (the
/// window system and the GL context, about 0.1 s) while one worker boots the game (logs, data folder, content, the
/// first scene) and another makes the UI painter and has the first screens' fonts rasterised (see
/// <see cref="UiPainter.PrepareFonts"/>). The window is made with the anti-aliasing choice read straight from the
/// settings file, not waiting for the store. Nothing in the boot touches raylib; the boot and the painter are handed
/// to the main thread whole, before the first frame.
/// </summary>
internal static class WindowedStart
{
    public static int Run(LaunchOptions options)
    {
        var contentRoot = options.ContentDir ?? GameBoot.DefaultContentRoot();
        var booting = Worker<(int Failed, GameBoot? Boot)>.Start("boot", () => (GameBoot.TryStart(options, Console.Out, out var boot), boot));

        EarlyWindow? window = null;
        DesktopHost.WindowFailure? failure = null;
        // Without content the boot stops at once, and there is no window to show.
        if (GameBoot.HasContent(contentRoot))
        {
            var painting = Worker<UiPainter>.Start("ui fonts", () =>
            {
                var made = DesktopLauncher.Painter(contentRoot);
                made.PrepareFonts(DesktopLauncher.FirstFonts, DesktopLauncher.LaterFonts);
                return made;
            });
            var msaa = AntialiasingSetting.Peek(options.Msaa, DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable));
            var host = DesktopLauncher.WindowOptions(options, msaa, contentRoot);
            failure = DesktopHost.OpenWindow(host);
            var painter = painting.Result();
            if (failure == null)
                window = new EarlyWindow(host, painter);
            else
                painter.Dispose();
        }

        var (code, started) = booting.Result();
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

    /// <summary>A plain thread that makes one value; <see cref="Result"/> waits for it and throws what the work threw.</summary>
    private sealed class Worker<T>
    {
        private readonly Thread thread;
        private T? value;
        private ExceptionDispatchInfo? failure;

        private Worker(string name, Func<T> work)
        {
            thread = new Thread(() =>
            {
                try
                {
                    value = work();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            })
            { Name = name, IsBackground = true };
        }

        public static Worker<T> Start(string name, Func<T> work)
        {
            var worker = new Worker<T>(name, work);
            worker.thread.Start();
            return worker;
        }

        public T Result()
        {
            thread.Join();
            failure?.Throw();
            return value!;
        }
    }
}
