/*
 * Feeds an InputSystem from sources driven by hand or by script and checks the touches, buttons
 * and keys it reports. State set on a source shows up in the InputSystem when the runtime next
 * runs a frame, so tests change the source, run a frame and then read. The later tests cover
 * scripts: PointerScript parses and writes events, ScriptedInputSource plays them, and
 * RecordingInputSource wraps another source and keeps what passed through. Their expected values
 * depend on frames of 1/60 s.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// The source is set before the first frame, so the frames of a test read no other one.
    /// </summary>
    private static (Runtime Runtime, InputSystem Input, ManualInputSource Source) Make()
    {
        var runtime = new Runtime(1);
        var input = InputSystem.Of(runtime);
        var source = new ManualInputSource();
        input.Source = source;
        return (runtime, input, source);
    }

    [Fact]
    public void Pointer_becomes_touch_zero_with_began_moved_stationary_ended()
    {
        var (runtime, input, source) = Make();
        var phases = new List<(TouchPhase, Vector2)>();
        // Sets the source, runs one frame and notes the touch if one is listed. The release step
        // is still noted, since the touch is listed once more as Ended.
        void Step(bool down, float x)
        {
            source.PointerDown = down;
            source.Position = new Vector2(x, 10);
            runtime.Frame(1f / 60f);
            if (input.TouchCount > 0)
                phases.Add((input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        }

        Step(false, 0);
        // x goes from 0 to 5 here, but a new touch starts with a zero delta. The next steps give 8
        // - 5 = 3, then 0, then 9 - 8 = 1.
        Step(true, 5);
        Step(true, 8);
        Step(true, 8);
        Step(false, 9);
        Step(false, 9);
        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(3, 0)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, new Vector2(1, 0))],
            phases);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Cancel_ends_the_touch_as_canceled_and_a_second_finger_is_listed_after_the_first()
    {
        var (runtime, input, source) = Make();
        source.PointerDown = true;
        runtime.Frame(0.01f);
        source.ExtraFingerDown[1] = true;
        source.ExtraFingerPosition[1] = new Vector2(100, 100);
        runtime.Frame(0.01f);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(1, input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        // PointerDown is still true, so it is the cancel that ends the touch.
        source.CancelNext = true;
        runtime.Frame(0.01f);
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Mouse_buttons_and_keys_report_the_frame_they_went_down()
    {
        var (runtime, input, source) = Make();
        source.PointerDown = true;
        source.Hold(Key.Space, true);
        // A press goes down and up within one frame, so GetKeyDown is true while GetKey is already
        // false. A held key stays down into the next frame.
        source.Press(Key.Enter);
        runtime.Frame(0.01f);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.False(input.GetKey(Key.Enter));
        runtime.Frame(0.01f);
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        source.PointerDown = false;
        runtime.Frame(0.01f);
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void A_recorded_run_replays_as_the_same_pointer_script()
    {
        var events = new List<PointerEvent>
        {
            new(0.05f, PointerEventType.Down, 10, 20),
            new(0.1f, PointerEventType.Move, 30, 40),
            new(0.2f, PointerEventType.Up, 30, 40),
        };
        Assert.True(PointerScript.TryParse(PointerScript.Write(events), out var parsed, out _));
        var runtime = new Runtime(1);
        var recorder = new RecordingInputSource(new ScriptedInputSource(parsed));
        InputSystem.Of(runtime).Source = recorder;
        // 30 frames of 1/60 s cover 0.5 s, past the last event at 0.2 s. The event types and the
        // last position are compared, not the times.
        HeadlessRunner.Run(runtime, 30, 1f / 60f);
        Assert.Equal([PointerEventType.Down, PointerEventType.Move, PointerEventType.Up], recorder.Events.Select(e => e.Type));
        Assert.Equal(new Vector2(30, 40), new Vector2(recorder.Events[^1].X, recorder.Events[^1].Y));
    }

    /// <summary>
    /// The second value must appear in the reason that TryParse gives, so rewording an error can
    /// break a row. 1e39 is valid JSON but beyond the range of a float, and the ud800 and udc00
    /// rows carry half a surrogate pair as a JSON escape.
    /// </summary>
    [Theory]
    [InlineData("{}", "list")]
    [InlineData("[{\"t\":0,\"type\":\"tap\",\"x\":1,\"y\":2}]", "type 'tap'")]
    [InlineData("[{\"t\":0,\"type\":\"down\",\"x\":1}]", "event 0")]
    [InlineData("[oops", "not valid JSON")]
    [InlineData("[{\"t\":-1,\"type\":\"down\",\"x\":1,\"y\":1}]", "finite")]
    [InlineData("[{\"t\":0,\"type\":\"\\ud800\",\"x\":1,\"y\":1}]", "not valid Unicode")]
    [InlineData("[{\"t\":0,\"type\":\"down\\udc00\",\"x\":1,\"y\":1}]", "not valid Unicode")]
    [InlineData("[{\"t\":1e39,\"type\":\"down\",\"x\":1,\"y\":1}]", "finite")]
    [InlineData("[1, 2]", "event 0")]
    [InlineData("[{\"t\":0,\"type\":\"key\"}]", "key name")]
    [InlineData("[{\"t\":0,\"type\":\"key\",\"key\":\"ctrl+\"}]", "key name")]
    [InlineData("[{\"t\":0,\"type\":\"key\",\"key\":\"hyper\"}]", "key name")]
    [InlineData("[{\"t\":0,\"type\":\"key\",\"key\":\"a\",\"hold\":-1}]", "hold")]
    public void Bad_scripts_are_refused_with_a_reason(string json, string fragment)
    {
        Assert.False(PointerScript.TryParse(json, out _, out var error));
        Assert.Contains(fragment, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Key_events_press_their_key_with_ctrl_held_for_the_chord_and_hold_as_long_as_asked()
    {
        const string script = """
            [ { "t": 0.05, "type": "down", "x": 5, "y": 6 },
              { "t": 0.1, "type": "key", "key": "ctrl+z" },
              { "t": 0.2, "type": "key", "key": "Space", "hold": 0.1 } ]
            """;
        Assert.True(PointerScript.TryParse(script, out var events, out var error), error);
        var runtime = new Runtime(1);
        var input = InputSystem.Of(runtime);
        input.Source = new ScriptedInputSource(events);
        var pressed = new List<(int Frame, Key Key, bool Ctrl)>();
        var spaceHeld = 0;
        // Counting from 1 makes frame n end at n/60 s, so 0.1 s is frame 6 and 0.2 s is frame 12.
        for (var frame = 1; frame <= 30; frame++)
        {
            runtime.Frame(1f / 60f);
            // Z is asked before Control, which fixes their order in the expected list for frame 6.
            foreach (var key in new[] { Key.Z, Key.Space, Key.Control })
            {
                if (input.GetKeyDown(key))
                    pressed.Add((frame, key, input.GetKey(Key.Control)));
            }

            spaceHeld += input.GetKey(Key.Space) ? 1 : 0;
        }

        // Ctrl goes down with Z in frame 6 (t = 0.1) and comes up with it; the pointer was not touched.
        Assert.Equal([(6, Key.Z, true), (6, Key.Control, true), (12, Key.Space, false)], pressed);
        // A hold of 0.1 s is 6 frames, 12 to 17.
        Assert.Equal(6, spaceHeld);
        // The script has no up event after the down at 0.05 s, so the button is still held at (5,
        // 6).
        Assert.True(input.GetMouseButton(MouseButton.Left));
        Assert.Equal(new Vector2(5, 6), input.MousePosition);
    }

    [Fact]
    public void A_recording_of_keys_and_pointer_replays_to_the_same_recording()
    {
        var hand = new ManualInputSource();
        var runtime = new Runtime(1);
        var recorder = new RecordingInputSource(hand);
        InputSystem.Of(runtime).Source = recorder;
        void Frames(int n)
        {
            HeadlessRunner.Run(runtime, n, 1f / 60f);
        }

        Frames(3);
        hand.Position = new Vector2(40, 50);
        hand.PointerDown = true;
        Frames(2);
        hand.PointerDown = false;
        // Control and Z go down in the same frame, and the recording shows them as one ctrl+z
        // event.
        hand.Hold(Key.Control, true);
        hand.Press(Key.Z);
        Frames(1);
        hand.Hold(Key.Control, false);
        Frames(4);
        hand.Hold(Key.Space, true);
        Frames(20);
        hand.Hold(Key.Space, false);
        hand.Press(Key.Escape);
        Frames(5);

        var first = recorder.ToJson();
        Assert.Contains("\"key\": \"ctrl+z\"", first, StringComparison.Ordinal);
        // Space was held for 20 frames, and 20/60 = 0.3333 s. Escape was just pressed, so its
        // event carries no hold.
        Assert.Contains("\"key\": \"space\", \"hold\": 0.3333", first, StringComparison.Ordinal);
        Assert.Contains("\"key\": \"escape\" }", first, StringComparison.Ordinal);

        Assert.True(PointerScript.TryParse(first, out var parsed, out var error), error);
        var replay = new Runtime(1);
        var rerecorder = new RecordingInputSource(new ScriptedInputSource(parsed));
        InputSystem.Of(replay).Source = rerecorder;
        // The recorded run took 3 + 2 + 1 + 4 + 20 + 5 = 35 frames; 40 let the script play out,
        // and the idle frames at the end must add no events.
        HeadlessRunner.Run(replay, 40, 1f / 60f);
        // The whole text is compared, times and holds included, so replayed events have to land on
        // the frames they were recorded in.
        Assert.Equal(first, rerecorder.ToJson());
    }
}
