using System.Diagnostics;
using Engine.Core;
using Engine.Desktop.Rendering;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a runtime in a raylib window: opens it (title, size, resizable, vsync, 60 fps pacing), routes the window's
/// input (or a script) into <see cref="InputSystem"/>, sets <see cref="Runtime.Screen"/> from the window every frame,
/// and steps <see cref="Runtime.Frame"/> with the real frame time; the <see cref="Renderer3D"/> draws inside each
/// frame. F11 and <see cref="Screen.WantsFullScreen"/> toggle borderless full screen; <see cref="Runtime.Quit"/> ends the loop; raylib's own Escape-closes and F12-screenshot keys are off (Escape and
/// F12 reach the game as keys). Without a display it prints <see cref="DisplayCheck.NoDisplayMessage"/> and returns
/// <see cref="ExitNoDisplay"/> before touching raylib.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;

    /// <summary>The run finished but the screenshot could not be written.</summary>
    public const int ExitOutputFailed = 1;

    public const int ExitNoDisplay = 2;

    public const int ExitWindowFailed = 3;

    public static int Run(Runtime runtime, DesktopHostOptions options)
    {
        if (OpenWindow(options) is { } failure)
            return Report(runtime, failure);
        return RunInOpenWindow(runtime, options);
    }

    /// <summary>Why the window did not open: the exit code and the line for the log.</summary>
    public sealed record WindowFailure(int Exit, string Message);

    /// <summary>Logs why the window did not open and gives the exit code.</summary>
    public static int Report(Runtime runtime, WindowFailure failure)
    {
        if (failure.Exit == ExitNoDisplay)
            runtime.Log.Error(failure.Message);
        else
            runtime.Log.PlayerError(failure.Message);
        return failure.Exit;
    }

    /// <summary>
    /// Opens the window as the options ask, with no runtime needed yet (the game can boot meanwhile); null when it
    /// opened. Then <see cref="RunInOpenWindow"/> runs a runtime in it, or <see cref="CloseWindow"/> closes it.
    /// </summary>
    public static WindowFailure? OpenWindow(DesktopHostOptions options)
    {
        // Held until the window is up: see DisplayCheck on X servers that reset.
        var display = DisplayCheck.Connect();
        if (display == null)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return new WindowFailure(ExitNoDisplay, DisplayCheck.NoDisplayMessage);
        }

        var flags = (ConfigFlags)0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        display.Dispose();
        if (!Raylib.IsWindowReady())
            return new WindowFailure(ExitWindowFailed, "The window could not be opened.");

        // raylib keeps config flags for the whole process; drop the ones an earlier window asked for and this one did not.
        foreach (var flag in (ReadOnlySpan<ConfigFlags>)[ConfigFlags.HiddenWindow, ConfigFlags.VSyncHint, ConfigFlags.ResizableWindow])
        {
            if ((flags & flag) == 0 && Raylib.IsWindowState(flag))
                Raylib.ClearWindowState(flag);
        }

        if (options.FitToMonitor)
            FitWindowToMonitor();
        SetWindowIcon(options.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null);
        RaylibFileGuard.Install();
        // The pace is set after the first frame: that frame goes on screen as soon as it is drawn, with no wait behind it.
        Raylib.SetTargetFPS(0);
        return null;
    }

    /// <summary>Closes a window <see cref="OpenWindow"/> opened that no runtime will run in.</summary>
    public static void CloseWindow() => Raylib.CloseWindow();

    /// <summary>Runs <paramref name="runtime"/> in the window <see cref="OpenWindow"/> opened, and closes it at the end.</summary>
    public static int RunInOpenWindow(Runtime runtime, DesktopHostOptions options)
    {
        var renderer = new Renderer3D(runtime, options.Overlays);
        runtime.AddSystem(renderer);
        var input = InputSystem.Of(runtime);
        var previousSource = input.Source;
        input.Source = options.Input ?? new RaylibInputSource();
        try
        {
            RunFrames(runtime, renderer, options);
            return options.ScreenshotPath != null && !renderer.LastCaptureSucceeded ? ExitOutputFailed : ExitOk;
        }
        finally
        {
            input.Source = previousSource;
            renderer.Dispose();
            ReleaseOverlays(runtime, options.Overlays);
            Raylib.CloseWindow();
        }
    }

    private static void SetWindowIcon(string? path)
    {
        if (path == null || !RegularFile.IsRegularWithin(path, RegularFile.ContentLimit))
            return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
            return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Share of the monitor's height a window sized from the monitor takes.</summary>
    public const float MonitorHeightShare = 0.85f;

    /// <summary>The 9 : 16 window size for a monitor: <see cref="MonitorHeightShare"/> of its height, narrowed to fit its width.</summary>
    public static (int Width, int Height) WindowSizeFor(int monitorWidth, int monitorHeight)
    {
        var height = (int)MathF.Round(monitorHeight * MonitorHeightShare);
        var width = (int)MathF.Round(height * 9f / 16f);
        if (width > monitorWidth * MonitorHeightShare)
        {
            width = (int)MathF.Round(monitorWidth * MonitorHeightShare);
            height = (int)MathF.Round(width * 16f / 9f);
        }

        return (Math.Max(64, width), Math.Max(64, height));
    }

    private static void FitWindowToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return;
        var (width, height) = WindowSizeFor(monitorWidth, monitorHeight);
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((monitorWidth - width) / 2), (int)origin.Y + ((monitorHeight - height) / 2));
    }

    /// <summary>Steps the runtime until the window closes or the frame budget is spent, then takes the screenshot asked for.</summary>
    private static void RunFrames(Runtime runtime, Renderer3D renderer, DesktopHostOptions options)
    {
        var frames = 0;
        var captured = false;
        var last = Stopwatch.GetTimestamp();
        var appliedFullScreen = false;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (options.MaxFrames is not { } max || frames < max))
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
                runtime.Screen.WantsFullScreen = !runtime.Screen.WantsFullScreen;
            // Toggle only when the wish changes, so a window manager that refuses does not make it flicker.
            if (runtime.Screen.WantsFullScreen != appliedFullScreen)
            {
                appliedFullScreen = runtime.Screen.WantsFullScreen;
                if (appliedFullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                    Raylib.ToggleBorderlessWindowed();
            }

            runtime.Screen.HasFocus = Raylib.IsWindowFocused();
            runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
            runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
            runtime.Screen.IsFullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

            // The last frame of a bounded run is captured as it is drawn.
            if (options.ScreenshotPath != null && options.MaxFrames is { } limit && frames == limit - 1)
            {
                renderer.RequestCapture(options.ScreenshotPath, options.ScreenshotScale);
                captured = true;
            }

            var now = Stopwatch.GetTimestamp();
            var delta = options.FixedDeltaTime ?? (frames == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
            runtime.Frame(delta);
            frames++;
            if (frames == 1)
                Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
            options.OnFrame?.Invoke(runtime, frames);
        }

        // A run ended by closing the window (or with no frames) captures the scene as it stands.
        if (options.ScreenshotPath != null && (!captured || renderer.HasPendingCapture))
            renderer.SaveCapture(options.ScreenshotPath, options.ScreenshotScale);
    }

    /// <summary>Painters hold GPU resources (fonts, textures) of this window: they are freed while it exists.</summary>
    private static void ReleaseOverlays(Runtime runtime, List<IOverlayPainter> overlays)
    {
        foreach (var overlay in overlays)
        {
            try
            {
                (overlay as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                runtime.Log.Error($"Overlay {overlay.GetType().Name} failed to release its resources: {e.Message}");
            }
        }
    }
}
