using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

// raylib keeps one window and one GL context per process: window tests must never run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Desktop.Tests;

/// <summary>
/// These tests open and close many windows in one process, which the game never does. Closing the last window lets
/// the GL loader unload the driver, and a later window could then call into a driver mapped at a new address
/// (an intermittent crash inside InitWindow). Holding the GL libraries loaded for the whole process keeps them where
/// they are.
/// </summary>
internal static class GlLibrariesHeld
{
    private static readonly string[] Libraries =
    [
        "libGLdispatch.so.0", "libglapi.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
    ];

#pragma warning disable CA2255 // a test assembly's own set-up, before any test opens a window
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (var library in Libraries)
            NativeLibrary.TryLoad(library, out _);
    }
}
