using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Editor;

/// <summary>
/// Records the pointer during a test-play as a script that replays the run from the level's first frame: times from
/// the moment recording starts, positions in pixels of the 540 x 960 screen (the board and the centred buttons scale
/// with the shorter side, so a run made full screen replays at the default size). Wraps the input source it finds
/// and puts it back when stopped.
/// </summary>
public sealed class RunRecorder : IInputSource
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private readonly IInputSource? inner;
    private readonly RecordingInputSource recording;
    private readonly Screen screen;
    private readonly float startTime;

    private RunRecorder(IInputSource? inner, Screen screen, float startTime)
    {
        this.inner = inner;
        recording = new RecordingInputSource(inner ?? new ManualInputSource());
        this.screen = screen;
        this.startTime = startTime;
    }

    public static RunRecorder Start(Runtime runtime)
    {
        var input = InputSystem.Of(runtime);
        var recorder = new RunRecorder(input.Source, runtime.Screen, runtime.Clock.UnscaledTime);
        input.Source = recorder;
        return recorder;
    }

    public void Stop(Runtime runtime)
    {
        var input = InputSystem.Of(runtime);
        if (input.Source == this)
            input.Source = inner;
    }

    public void Poll(RawInputFrame frame, float realTime) => recording.Poll(frame, realTime);

    /// <summary>The run so far as a pointer script: times from the start of the recording, positions on the 540 x 960 screen.</summary>
    public string Write()
    {
        var events = new List<PointerEvent>(recording.Events.Count);
        foreach (var e in recording.Events)
        {
            var moved = e.Type == PointerEventType.Key ? e : Mapped(e);
            // Rounded down to the script's 0.1 ms, so the event replays in the frame it was recorded in, never one later.
            events.Add(moved with { Time = MathF.Max(0f, MathF.Floor((e.Time - startTime) * 10000f) / 10000f) });
        }

        return PointerScript.Write(events);
    }

    private PointerEvent Mapped(PointerEvent e)
    {
        var p = ToReference(new Vector2(e.X, e.Y), screen.Width, screen.Height);
        return e with { X = p.X, Y = p.Y };
    }

    public static Vector2 ToReference(Vector2 pixel, int width, int height)
    {
        var k = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        if (!(k > 0f))
            return pixel;
        return new Vector2(((pixel.X - (width / 2f)) / k) + (ReferenceWidth / 2f), ((pixel.Y - (height / 2f)) / k) + (ReferenceHeight / 2f));
    }
}
