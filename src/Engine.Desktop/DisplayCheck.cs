using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened. raylib crashes the process (it cannot be caught) when it starts without a
/// display, so the host asks first: on Linux, an X server must answer on $DISPLAY (GLFW here has no Wayland backend;
/// XWayland sets DISPLAY).
/// <para>An X server started without -noreset (xvfb-run's default) resets whenever its last client leaves and refuses
/// connections for a moment. So the check retries for up to a second, and the host keeps its probe connection open
/// until the window is up, so the server cannot reset between the check and raylib's own connection.</para>
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";

    private const int Attempts = 20;
    private const int RetryMilliseconds = 50;

    // Xlib is not thread-safe until XInitThreads; test discovery may ask from several threads at once.
    private static readonly Lock XLock = new();

    public static bool HasDisplay()
    {
        using var connection = Connect();
        return connection != null;
    }

    /// <summary>A live connection to the display (dispose it once the window is open), or null when there is none.</summary>
    public static IDisposable? Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new X11Connection(0, 0, 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        lock (XLock)
        {
            for (var attempt = 0; attempt < Attempts; attempt++)
            {
                var connection = X11Connection.TryOpen();
                if (connection != null)
                    return connection;
                Thread.Sleep(RetryMilliseconds);
            }
        }

        return null;
    }

    private sealed class X11Connection(nint library, nint display, nint close) : IDisposable
    {
        private nint library = library;
        private nint display = display;

        public static unsafe X11Connection? TryOpen()
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
                return null;
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(x11);
                return null;
            }

            var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0)
            {
                NativeLibrary.Free(x11);
                return null;
            }

            return new X11Connection(x11, display, close);
        }

        public unsafe void Dispose()
        {
            lock (XLock)
            {
                if (display != 0)
                    _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
                if (library != 0)
                    NativeLibrary.Free(library);
                display = 0;
                library = 0;
            }
        }
    }
}
