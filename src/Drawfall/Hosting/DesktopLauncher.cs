using Engine.Input;

namespace Drawfall.Hosting;

/// <summary>Runs the game in a window with the raylib backend.</summary>
internal static class DesktopLauncher
{
    /// <summary>Returns the number of frames run, or -1 when no window could be opened.</summary>
    public static int Run(GameBoot boot, LaunchOptions options, IInputSource? scripted, out RecordingInputSource? recorder)
    {
        recorder = null;
        _ = scripted;
        boot.Runtime.Log.Error("The window backend is not part of this build yet; run with --headless.");
        return -1;
    }
}
