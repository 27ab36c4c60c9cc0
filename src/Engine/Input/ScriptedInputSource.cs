namespace Engine.Input;

/// <summary>
/// Replays a pointer script: each frame applies every event whose time has come. A key event presses its key and
/// keeps it down for its hold time (a hold of 0 is a press shorter than a frame); Ctrl of a chord is down with it.
/// </summary>
public sealed class ScriptedInputSource(IReadOnlyList<PointerEvent> events) : IInputSource
{
    private const float Slack = 1e-5f;

    // A hold read back from a script is rounded to 0.1 ms; half a millisecond still ends it in the frame it was recorded in.
    private const float ReleaseSlack = 5e-4f;

    private readonly List<(Key Key, float Until)> heldKeys = [];
    private int next;

    public bool IsFinished => next >= events.Count;

    public void Poll(RawInputFrame frame, float realTime)
    {
        ReleaseKeys(frame, realTime);
        while (next < events.Count && events[next].Time <= realTime + Slack)
        {
            var e = events[next++];
            if (e.Type == PointerEventType.Key)
            {
                PressKey(frame, e);
                continue;
            }

            frame.PointerPosition = new System.Numerics.Vector2(e.X, e.Y);
            frame.PointerDown = e.Type switch
            {
                PointerEventType.Down => true,
                PointerEventType.Up => false,
                _ => frame.PointerDown,
            };

            // A down and an up in the same frame would be lost; keep the up for the next frame.
            if (e.Type == PointerEventType.Down && next < events.Count && events[next].Type == PointerEventType.Up
                && events[next].Time <= realTime + Slack)
                break;
        }
    }

    private void PressKey(RawInputFrame frame, PointerEvent e)
    {
        var until = e.Time + e.Hold;
        frame.AddKeyPress(e.Key);
        if (e.Hold > 0f)
        {
            frame.SetKeyDown(e.Key, true);
            heldKeys.Add((e.Key, until));
        }

        // Ctrl is down at least in the frame of the press, so the game sees the chord.
        if (e.Ctrl)
        {
            frame.SetKeyDown(Key.Control, true);
            heldKeys.Add((Key.Control, until));
        }
    }

    /// <summary>Lets go of every key whose hold has run out (one held by a later press stays down).</summary>
    private void ReleaseKeys(RawInputFrame frame, float realTime)
    {
        for (var i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (heldKeys[i].Until < realTime + ReleaseSlack)
            {
                var key = heldKeys[i].Key;
                heldKeys.RemoveAt(i);
                if (!heldKeys.Exists(h => h.Key == key))
                    frame.SetKeyDown(key, false);
            }
        }
    }
}

/// <summary>
/// Wraps a source and records pointer transitions and key presses (with Ctrl chords and how long each key was
/// held) as a script that replays the same run.
/// </summary>
public sealed class RecordingInputSource(IInputSource inner) : IInputSource
{
    private readonly List<PointerEvent> events = [];
    private readonly bool[] keyWasDown = new bool[(int)Key.Count];
    private readonly int[] openPress = new int[(int)Key.Count];
    private bool wasDown;
    private System.Numerics.Vector2 lastPosition;

    public IReadOnlyList<PointerEvent> Events => events;

    public void Poll(RawInputFrame frame, float realTime)
    {
        inner.Poll(frame, realTime);
        // Scripts keep times to 0.1 ms; rounded down, an event replays in the very frame it was recorded in
        // (rounded up it could land just after that frame's time and wait for the next).
        realTime = MathF.Floor(realTime * 10000f) / 10000f;
        RecordKeys(frame, realTime);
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

    private void RecordKeys(RawInputFrame frame, float realTime)
    {
        for (var k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!KeyNames.IsNamed(key))
                continue;
            var down = frame.IsKeyDown(key);
            if (keyWasDown[k] && (!down || frame.WasKeyPressed(key)))
            {
                // The key came up (or went down again): its hold ends here.
                var press = events[openPress[k]];
                events[openPress[k]] = press with { Hold = realTime - press.Time };
                keyWasDown[k] = false;
            }

            if (frame.WasKeyPressed(key) || (down && !keyWasDown[k]))
            {
                openPress[k] = events.Count;
                events.Add(PointerEvent.KeyPress(realTime, key, frame.IsKeyDown(Key.Control)));
                keyWasDown[k] = down;
            }
        }
    }
}
