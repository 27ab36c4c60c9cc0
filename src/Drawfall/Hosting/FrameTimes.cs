using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Drawfall.Hosting;

/// <summary>
/// Records how long each frame of a window run took, for --frame-times: when the frame began (milliseconds since the
/// process started), its wall milliseconds from the start of the frame to the end of its drawing, and the CPU
/// milliseconds the game thread used in that time (the wall time where the system does not give it). Frame 1 comes
/// after the window has opened; its start is the start-up a player waits through.
/// </summary>
internal sealed class FrameTimes : IFrameStartSystem
{
    private readonly StringBuilder lines = new("frame,start_ms,wall_ms,cpu_ms\n");
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private long frameStamp;
    private double frameCpu;
    private double frameStartMs;

    public void BeginFrame()
    {
        frameStartMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
        frameStamp = Stopwatch.GetTimestamp();
        frameCpu = ThreadClock.Now();
    }

    /// <summary>Called when frame <paramref name="frame"/> has been drawn.</summary>
    public void EndFrame(int frame)
    {
        var cpu = (ThreadClock.Now() - frameCpu) * 1000.0;
        var wall = Stopwatch.GetElapsedTime(frameStamp).TotalMilliseconds;
        lines.Append(CultureInfo.InvariantCulture, $"{frame},{frameStartMs:0.#},{wall:0.###},{cpu:0.###}\n");
    }

    public string ToCsv() => lines.ToString();
}
