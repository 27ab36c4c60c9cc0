/*
 * Runs each row of Cases once per device. Play turns the script into changes on the manual source,
 * each followed by a frame; the manager's events go through Note into Journal, and the joined
 * journal is compared with the text in the row. InputRig owns the world, the source and the
 * manager, and other input tests build on it as well. It subscribes in its constructor, before any
 * frame runs, so the journal misses nothing from the first press onwards.
 */
using System.Globalization;
using System.Numerics;
using Engine.Input;
using GameInput;

namespace Game.Tests.GameInput;

/// <summary>
/// Tap, double tap and series timing, played through the engine's input on both devices. Scripts are
/// "seconds:action" on the real clock, one frame per dt, starting with a frame of 0 s so that the first press lands
/// at game time 0; the journal lists what the manager raised, with the game time of the frame.
/// </summary>
public sealed class InputTimingTests
{
    // name, real dt, time scale, script, journal, tap count after the script
    private static readonly (string Name, float Dt, float Scale, string Script, string Journal, int TapCount)[] Cases =
    [
        ("tap", 0.0625f, 1f, "0:down 0.3125:up",
            "down@0 up@0.3125 tap@0.3125", 1),
        ("a touch that moves is still a tap", 0.0625f, 1f, "0:down 0.0625:move 0.125:move 0.25:up",
            "down@0 up@0.25 tap@0.25", 1),
        // 4 x 0.175 s sums to 0.7f exactly, the default threshold.
        ("not a tap at exactly the threshold", 0.175f, 1f, "0:down 0.7:up",
            "down@0 up@0.7", 0),
        ("a tap one frame under the threshold", 0.175f, 1f, "0:down 0.525:up",
            "down@0 up@0.525 tap@0.525", 1),
        ("double tap, then a third quick touch", 0.0625f, 1f, "0:down 0.125:up 0.5:down 0.625:up 0.875:down 1:up",
            "down@0 up@0.125 tap@0.125 down@0.5 double@0.5 up@0.625 down@0.875 up@1", 3),
        ("the series closes once the window has passed with no finger down", 0.0625f, 1f, "0:down 0.125:up 0.8125:down 0.9375:up",
            "down@0 up@0.125 tap@0.125 down@0.8125 up@0.9375 tap@0.9375", 1),
        ("a press in the frame the window runs out is still a double tap", 0.0625f, 1f, "0:down 0.125:up 0.75:down 0.8125:up",
            "down@0 up@0.125 tap@0.125 down@0.75 double@0.75 up@0.8125", 2),
        ("a closed series stays closed", 0.0625f, 1f, "0:down 0.125:up 2:wait",
            "down@0 up@0.125 tap@0.125", 0),
        ("long press after a tap: double tap at the press, the release adds nothing, the series closes", 0.0625f, 1f,
            "0:down 0.125:up 0.5:down 1.5:up",
            "down@0 up@0.125 tap@0.125 down@0.5 double@0.5 up@1.5", 0),
        ("long press, then a tap opens a series", 0.0625f, 1f, "0:down 1:up 1.25:down 1.375:up",
            "down@0 up@1 down@1.25 up@1.375 tap@1.375", 1),
        ("time scale 2: 0.4 s of real time is 0.8 s of game time", 0.05f, 2f, "0:down 0.4:up",
            "down@0 up@0.8", 0),
        ("time scale 1: the same touch is a tap", 0.05f, 1f, "0:down 0.4:up",
            "down@0 up@0.4 tap@0.4", 1),
        ("time scale 0.5: 1.2 s of real time is a tap", 0.05f, 0.5f, "0:down 1.2:up",
            "down@0 up@0.6 tap@0.6", 1),
        ("a canceled touch ends like a released one", 0.0625f, 1f, "0:down 0.25:cancel",
            "down@0 up@0.25 tap@0.25", 1),
        ("nothing without input", 0.0625f, 1f, "1:wait",
            "", 0),
    ];

    /// <summary>
    /// Passes only the name and the device flag as test data; the row itself is looked up by name
    /// later. Names must therefore be unique, because a second row with the same name would never
    /// be reached.
    /// </summary>
    public static TheoryData<string, bool> Rows()
    {
        var data = new TheoryData<string, bool>();
        foreach (var c in Cases)
        {
            data.Add(c.Name, false);
            data.Add(c.Name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Timing_table(string name, bool mouseDevice)
    {
        var row = Array.Find(Cases, c => c.Name == name);
        var rig = new InputRig(mouseDevice);
        // Set before the first frame, so it holds for the whole script. Taps are judged in game
        // time: 0.4 s of real time at scale 2 counts as 0.8 s, which is over the 0.7 s threshold
        // and so no tap.
        rig.World.Runtime.Clock.TimeScale = row.Scale;

        rig.Play(row.Dt, row.Script);

        // The text also fixes the order within a frame: down comes before double, and up before
        // tap. After a tap released at 0.125 s, a press at 0.75 s still makes a double tap, while
        // one at 0.8125 s starts a new series.
        Assert.Equal(row.Journal, string.Join(' ', rig.Journal));
        // Read after the last frame, so it is 0 when the series has closed by then. A third quick
        // touch raises neither tap nor double, but it does raise the count to 3.
        Assert.Equal(row.TapCount, rig.Manager.TapCount);
        Assert.False(rig.Manager.IsTouching);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Events_carry_the_pointer_position_of_their_frame(bool mouseDevice)
    {
        var rig = new InputRig(mouseDevice);
        var seen = new List<string>();
        rig.Manager.OnPressDown += p => seen.Add($"down{p}");
        rig.Manager.OnDoubleTapped += p => seen.Add($"double{p}");
        rig.Manager.OnPressUp += p => seen.Add($"up{p}");
        rig.Manager.OnTapped += p => seen.Add($"tap{p}");

        rig.Source.Position = new Vector2(10, 20);
        rig.Source.PointerDown = true;
        rig.World.Runtime.Frame(0.0625f);
        // Moves while the pointer is held. No event may carry (30, 40): the release reports the
        // position of its own frame, for up and tap alike.
        rig.Source.Position = new Vector2(30, 40);
        rig.World.Runtime.Frame(0.0625f);
        rig.Source.PointerDown = false;
        rig.Source.Position = new Vector2(50, 60);
        rig.World.Runtime.Frame(0.0625f);
        rig.Source.Position = new Vector2(70, 80);
        rig.Source.PointerDown = true;
        rig.World.Runtime.Frame(0.0625f);

        Assert.Equal(["down<10, 20>", "up<50, 60>", "tap<50, 60>", "down<70, 80>", "double<70, 80>"], seen);
        Assert.True(rig.Manager.IsTouching);
        Assert.Equal(new Vector2(70, 80), rig.Manager.TouchScreenPos);
        Assert.Equal(rig.Manager.TouchScreenPos, rig.Manager.InputDevice!.TouchPosition);
    }

    [Fact]
    public void The_touch_device_ships_and_the_setting_selects_the_mouse_device()
    {
        var touch = new InputRig(false);
        var mouse = new InputRig(true);
        // The device does not exist on a fresh manager; it appears during a frame, chosen by
        // useMouseDevice.
        Assert.Null(new InputManager().InputDevice);

        touch.World.Runtime.Frame(0.0625f);
        mouse.World.Runtime.Frame(0.0625f);

        Assert.IsType<global::GameInput.Detail.TouchInputDevice>(touch.Manager.InputDevice);
        Assert.IsType<global::GameInput.Detail.MouseInputDevice>(mouse.Manager.InputDevice);
    }
}

/// <summary>An input manager on a headless runtime, fed by a manual input source, with a journal of its events.</summary>
internal sealed class InputRig
{
    /// <summary>
    /// Wires everything up before a frame can run. The device flag is set in the initializer, ahead
    /// of AddComponent, so it is already in place when the component is attached.
    /// </summary>
    public InputRig(bool mouseDevice)
    {
        World.Runtime.Screen.Width = 1080;
        World.Runtime.Screen.Height = 1920;
        InputSystem.Of(World.Runtime).Source = Source;
        var obj = World.Runtime.CreateObject("InputManager");
        Manager = new InputManager { useMouseDevice = mouseDevice };
        obj.AddComponent(Manager);
        Manager.OnPressDown += _ => Note("down");
        Manager.OnPressUp += _ => Note("up");
        Manager.OnTapped += _ => Note("tap");
        Manager.OnDoubleTapped += _ => Note("double");
    }

    /// <summary>
    /// The initializers of World, Source and Journal run before the constructor body, which relies
    /// on them.
    /// </summary>
    public TestWorld World { get; } = new();

    public ManualInputSource Source { get; } = new();

    public InputManager Manager { get; }

    /// <summary>
    /// Entries have the form "event@time" and stand in the order in which they were raised.
    /// </summary>
    public List<string> Journal { get; } = [];

    /// <summary>
    /// Plays "seconds:action ..." (down, up, cancel, move, wait) on the real clock: a first frame of 0 s, then one
    /// frame of <paramref name="dt"/> per step, each action applied just before the frame it falls on.
    /// </summary>
    public void Play(float dt, string script)
    {
        var steps = new List<(int Frame, string Action)>();
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var seconds = double.Parse(parts[0], CultureInfo.InvariantCulture);
            // dt is a float, so a quotient such as 0.525 / 0.175 may miss 3 by a hair; rounding
            // gives the intended frame.
            var frame = (int)Math.Round(seconds / dt);
            // Rejects a time between two frames instead of shifting it silently. With dt 0.0625, a
            // step at 0.1 s would round to frame 2, which is 0.125 s.
            Assert.True(Math.Abs((frame * (double)dt) - seconds) < 1e-6, $"{token} does not fall on a frame of {dt} s");
            steps.Add((frame, parts[1]));
        }

        // Takes the final entry as the end of the script, so steps must be written in time order.
        // An earlier step listed after a later one would never be applied and would hold up those
        // behind it. An empty script still plays the frame of 0 s.
        var last = steps.Count == 0 ? 0 : steps[^1].Frame;
        var next = 0;
        for (var frame = 0; frame <= last; frame++)
        {
            // A loop, not a single test, because several actions may share a frame.
            while (next < steps.Count && steps[next].Frame == frame)
                Apply(steps[next++].Action);
            World.Runtime.Frame(frame == 0 ? 0f : dt);
        }
    }

    private void Apply(string action)
    {
        switch (action)
        {
            case "down":
                Source.PointerDown = true;
                break;
            case "up":
                Source.PointerDown = false;
                break;
            case "cancel":
                // Cancelling both flags the source and lifts the pointer; the journal then matches
                // that of a normal release.
                Source.CancelNext = true;
                Source.PointerDown = false;
                break;
            case "move":
                Source.Position += new Vector2(100, 0);
                break;
            // Changes nothing; its time only extends the script, so that idle frames are played up
            // to it.
            case "wait":
                break;
            default:
                // A misspelt action stops the test instead of passing as a wait.
                throw new ArgumentException($"unknown action '{action}'");
        }
    }

    /// <summary>
    /// Writes game time with at most four decimals and a dot in all cultures, so 0.3125 appears in
    /// full, small float errors vanish and the text matches the expected journals.
    /// </summary>
    private void Note(string what) =>
        Journal.Add(string.Create(CultureInfo.InvariantCulture, $"{what}@{World.Runtime.Clock.Time:0.####}"));
}
