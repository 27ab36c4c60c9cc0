namespace Engine.Input;

/// <summary>Replays a pointer script: each frame applies every event whose time has come.</summary>
public sealed class ScriptedInputSource(IReadOnlyList<PointerEvent> events) : IInputSource
{
    private int next;

    public bool IsFinished => next >= events.Count;

    public void Poll(RawInputFrame frame, float realTime)
    {
        while (next < events.Count && events[next].Time <= realTime + 1e-5f)
        {
            var e = events[next++];
            frame.PointerPosition = new System.Numerics.Vector2(e.X, e.Y);
            frame.PointerDown = e.Type switch
            {
                PointerEventType.Down => true,
                PointerEventType.Up => false,
                _ => frame.PointerDown,
            };

            // A down and an up in the same frame would be lost; keep the up for the next frame.
            if (e.Type == PointerEventType.Down && next < events.Count && events[next].Type == PointerEventType.Up
                && events[next].Time <= realTime + 1e-5f)
                break;
        }
    }
}

/// <summary>Wraps a source and records pointer transitions as a script that replays the same run.</summary>
public sealed class RecordingInputSource(IInputSource inner) : IInputSource
{
    private readonly List<PointerEvent> events = [];
    private bool wasDown;
    private System.Numerics.Vector2 lastPosition;

    public IReadOnlyList<PointerEvent> Events => events;

    public void Poll(RawInputFrame frame, float realTime)
    {
        inner.Poll(frame, realTime);
        var down = frame.PointerDown;
        var position = frame.PointerPosition;
        if (down && !wasDown)
            events.Add(new PointerEvent(realTime, PointerEventType.Down, position.X, position.Y));
        else if (!down && wasDown)
            events.Add(new PointerEvent(realTime, PointerEventType.Up, position.X, position.Y));
        else if (down && position != lastPosition)
            events.Add(new PointerEvent(realTime, PointerEventType.Move, position.X, position.Y));
        wasDown = down;
        lastPosition = position;
    }

    public string ToJson() => PointerScript.Write(events);
}
