using System.Globalization;
using System.Numerics;
using System.Text;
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
    private readonly Screen screen;
    private readonly float startTime;
    private readonly List<PointerEvent> events = [];
    private bool wasDown;
    private Vector2 lastPosition;

    private RunRecorder(IInputSource? inner, Screen screen, float startTime)
    {
        this.inner = inner;
        this.screen = screen;
        this.startTime = startTime;
    }

    public IReadOnlyList<PointerEvent> Events => events;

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

    public void Poll(RawInputFrame frame, float realTime)
    {
        inner?.Poll(frame, realTime);
        var down = frame.PointerDown;
        var position = ToReference(frame.PointerPosition, screen.Width, screen.Height);
        var time = realTime - startTime;
        if (down && !wasDown)
            events.Add(new PointerEvent(time, PointerEventType.Down, position.X, position.Y));
        else if (!down && wasDown)
            events.Add(new PointerEvent(time, PointerEventType.Up, position.X, position.Y));
        else if (down && position != lastPosition)
            events.Add(new PointerEvent(time, PointerEventType.Move, position.X, position.Y));
        wasDown = down;
        lastPosition = position;
    }

    public static Vector2 ToReference(Vector2 pixel, int width, int height)
    {
        var k = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        if (!(k > 0f))
            return pixel;
        return new Vector2(((pixel.X - (width / 2f)) / k) + (ReferenceWidth / 2f), ((pixel.Y - (height / 2f)) / k) + (ReferenceHeight / 2f));
    }

    /// <summary>
    /// The script as JSON. Times are rounded down to 0.1 ms so every event replays in the very frame it was recorded
    /// in, never one later.
    /// </summary>
    public static string Write(IReadOnlyList<PointerEvent> events)
    {
        var sb = new StringBuilder("[\n");
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var type = e.Type switch { PointerEventType.Down => "down", PointerEventType.Up => "up", _ => "move" };
            var time = Math.Max(0.0, Math.Floor(e.Time * 10000.0) / 10000.0);
            sb.Append(CultureInfo.InvariantCulture, $"  {{ \"t\": {time:0.####}, \"type\": \"{type}\", \"x\": {e.X:0.##}, \"y\": {e.Y:0.##} }}");
            sb.Append(i + 1 < events.Count ? ",\n" : "\n");
        }

        return sb.Append("]\n").ToString();
    }
}
