using Engine.Core;

namespace Drawfall.Hosting;

/// <summary>
/// Runs the frame loop without a window or sound device: a fixed real delta per frame, so a run is a pure function
/// of (scene, seed, input script, frame count).
/// </summary>
public static class HeadlessHost
{
    public const int DefaultFrames = 600;

    /// <summary>Runs <paramref name="frames"/> frames; <paramref name="afterFrame"/> may stop the run early by returning false.</summary>
    public static int Run(Runtime runtime, int frames, float dt, Func<int, bool>? afterFrame = null) =>
        HeadlessRunner.Run(runtime, frames, dt, afterFrame);
}
