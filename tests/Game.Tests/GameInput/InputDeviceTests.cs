/*
 * Drives the touch and mouse devices through an InputManager on an InputRig and checks touching
 * state, position, delta and pinch. Each test follows the same path: change the manual source, run
 * a frame, then read the manager, because a change becomes visible only once a frame has run. The
 * pinch tests also pin down how long one PinchInfo object lives, since callers may hold on to it
 * between frames. Where a theory takes mouseDevice, both devices must behave alike; the other
 * tests record where they differ.
 */
using System.Numerics;
using Engine.Core;
using GameInput;

namespace Game.Tests.GameInput;

public sealed class InputDeviceTests
{
    /// <summary>
    /// 1/16 s is exact in binary, so adding up frames brings in no rounding error.
    /// </summary>
    private const float Dt = 0.0625f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touch_event_listeners_see_the_flag_before_it_changes(bool mouseDevice)
    {
        var rig = new InputRig(mouseDevice);
        // A first frame has to run before the device is read, because InputDevice is null on a
        // manager that has not run yet.
        rig.World.Runtime.Frame(Dt);
        var device = rig.Manager.InputDevice!;
        var seen = new List<string>();
        // The handlers record IsTouching at the moment they are called. They see the state before
        // the change, false at the start and true at the end, while code that polls after the
        // frame sees the new state.
        device.OnTouchStarted += () => seen.Add($"started touching={device.IsTouching}");
        device.OnTouchEnded += () => seen.Add($"ended touching={device.IsTouching}");

        rig.Source.PointerDown = true;
        rig.World.Runtime.Frame(Dt);
        var whileDown = device.IsTouching;
        rig.Source.PointerDown = false;
        rig.World.Runtime.Frame(Dt);

        Assert.Equal(["started touching=False", "ended touching=True"], seen);
        Assert.True(whileDown);
        Assert.False(device.IsTouching);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Normalised_delta_divides_both_axes_by_the_screen_width(bool mouseDevice)
    {
        var rig = new InputRig(mouseDevice);
        rig.Source.Position = new Vector2(100, 200);
        rig.Source.PointerDown = true;
        rig.World.Runtime.Frame(Dt);
        rig.Source.Position = new Vector2(154, 308);
        rig.World.Runtime.Frame(Dt);

        Assert.Equal(new Vector2(54, 108), rig.Manager.TouchPositionDelta);
        var normalised = rig.Manager.TouchNormalizedDelta;
        // The rig's screen is 1080 x 1920, so 54 / 1080 = 0.05 and 108 / 1080 = 0.1. Dividing Y by
        // the height would give 0.05625 instead.
        Assert.Equal(0.05f, normalised.X, 1e-6f);
        Assert.Equal(0.1f, normalised.Y, 1e-6f);

        // Standing still: no movement.
        rig.World.Runtime.Frame(Dt);
        Assert.Equal(Vector2.Zero, rig.Manager.TouchPositionDelta);
    }

    [Fact]
    public void Touch_device_reports_nothing_without_a_finger_and_no_delta_with_two()
    {
        var rig = new InputRig(false);
        var raised = 0;
        rig.Manager.OnPressDown += _ => raised++;
        rig.Manager.OnPressUp += _ => raised++;
        // The source has a position but no finger is down, so the touch device must keep reporting
        // zero instead of passing it on.
        rig.Source.Position = new Vector2(300, 400);
        rig.World.Runtime.Frame(Dt);
        rig.World.Runtime.Frame(Dt);
        Assert.Equal(0, raised);
        Assert.False(rig.Manager.IsTouching);
        Assert.Equal(Vector2.Zero, rig.Manager.TouchScreenPos);

        rig.Source.PointerDown = true;
        // Both fingers land in the same frame. The reported position keeps following finger 0, yet
        // its move of (10, 20) yields no delta while a second finger is down.
        rig.Source.ExtraFingerDown[1] = true;
        rig.Source.ExtraFingerPosition[1] = new Vector2(500, 400);
        rig.World.Runtime.Frame(Dt);
        rig.Source.Position = new Vector2(310, 420);
        rig.World.Runtime.Frame(Dt);

        Assert.Equal(new Vector2(310, 420), rig.Manager.TouchScreenPos);
        Assert.Equal(Vector2.Zero, rig.Manager.TouchPositionDelta);
        // Only the first finger raised a press; the second adds no event of its own.
        Assert.Equal(1, raised);
    }

    // Finger 0 rests at (100, 300); finger 1 lands at start distance to its right, then moves to the next distance.
    [Theory]
    [InlineData(960, 100f, 110f, 0.1f)] // 10 px x 2 x 0.005
    [InlineData(480, 100f, 90f, -0.2f)]
    [InlineData(1920, 100f, 102f, 0.01f)] // exactly the dead zone: kept
    [InlineData(960, 100f, 99f, -0.01f)]
    [InlineData(1920, 100f, 101f, 0f)] // 0.005 is inside the dead zone
    [InlineData(1080, 100f, 100f, 0f)] // stationary
    public void Pinch_is_scaled_for_the_screen_with_a_dead_zone(int screenWidth, float start, float next, float expected)
    {
        // The expected values follow change x (1920 / width) x 0.005. At width 480, fingers 10 px
        // closer give -10 x 4 x 0.005 = -0.2. A result smaller than 0.01 in size becomes 0, while
        // one of exactly 0.01 is kept.
        var rig = new InputRig(false);
        rig.World.Runtime.Screen.Width = screenWidth;
        rig.Source.Position = new Vector2(100, 300);
        rig.Source.PointerDown = true;
        rig.World.Runtime.Frame(Dt);

        rig.Source.ExtraFingerDown[1] = true;
        rig.Source.ExtraFingerPosition[1] = new Vector2(100 + start, 300);
        rig.World.Runtime.Frame(Dt);
        var landed = rig.Manager.PinchInfo!;
        // The landing frame only records the distance.
        Assert.Equal(0f, landed.pinchDelta);
        Assert.Equal(Vector2.Zero, landed.pinchCenter);

        rig.Source.ExtraFingerPosition[1] = new Vector2(100 + next, 300);
        rig.World.Runtime.Frame(Dt);
        var pinch = rig.Manager.PinchInfo!;
        // The manager updates the same object from frame to frame while both fingers are down, so
        // a held reference shows live values.
        Assert.Same(landed, pinch);
        Assert.Equal(expected, pinch.pinchDelta, 1e-6f);
        // The center is the midpoint of the fingers: with next = 110 they are at x = 100 and 210,
        // which gives 155.
        Assert.Equal(new Vector2(100 + (next / 2f), 300), pinch.pinchCenter);

        // Lifting the second finger zeroes the delta and keeps the center.
        rig.Source.ExtraFingerDown[1] = false;
        rig.World.Runtime.Frame(Dt);
        Assert.Equal(0f, pinch.pinchDelta);
        Assert.Equal(new Vector2(100 + (next / 2f), 300), pinch.pinchCenter);

        // One finger again: a fresh record replaces it; the old one keeps its values.
        rig.World.Runtime.Frame(Dt);
        var fresh = rig.Manager.PinchInfo!;
        Assert.NotSame(pinch, fresh);
        Assert.Equal(Vector2.Zero, fresh.pinchCenter);
        Assert.Equal(new Vector2(100 + (next / 2f), 300), pinch.pinchCenter);
    }

    [Fact]
    public void Pinch_keeps_measuring_from_the_last_frame()
    {
        var rig = new InputRig(false);
        rig.World.Runtime.Screen.Width = 1920;
        rig.Source.PointerDown = true;
        rig.Source.Position = new Vector2(0, 0);
        rig.Source.ExtraFingerDown[1] = true;
        rig.Source.ExtraFingerPosition[1] = new Vector2(100, 0);
        rig.World.Runtime.Frame(Dt);
        var deltas = new List<float>();
        // The distance starts at 100, so the steps are 10, 20, 1 and -6 px, each times 0.005. The
        // single pixel falls in the dead zone and reports 0, but the stored distance still moves
        // on to 131. That is why the last step gives -0.03 and not the -0.025 that measuring from
        // 130 would give.
        foreach (var x in new[] { 110f, 130f, 131f, 125f })
        {
            rig.Source.ExtraFingerPosition[1] = new Vector2(x, 0);
            rig.World.Runtime.Frame(Dt);
            deltas.Add(rig.Manager.PinchInfo!.pinchDelta);
        }

        Assert.Equal([0.05f, 0.1f, 0f, -0.03f], deltas, new FloatTolerance(1e-6f));
    }

    [Fact]
    public void Mouse_device_pinches_with_the_wheel_at_the_cursor_without_a_dead_zone()
    {
        var rig = new InputRig(true);
        rig.World.Runtime.Frame(Dt);
        var pinch = rig.Manager.PinchInfo!;
        rig.Source.Position = new Vector2(200, 300);
        rig.Source.Wheel = 3f;
        rig.World.Runtime.Frame(Dt);
        // The wheel value is halved: 3 becomes 1.5. Below, 0.01 becomes 0.005, a size the touch
        // device would have dropped.
        Assert.Equal(1.5f, pinch.pinchDelta);
        Assert.Equal(new Vector2(200, 300), pinch.pinchCenter);

        rig.Source.Wheel = 0.01f;
        rig.World.Runtime.Frame(Dt);
        Assert.Equal(0.005f, pinch.pinchDelta);

        // The test does not reset the wheel, yet the delta returns to 0: a wheel value on the
        // source serves one frame only.
        rig.World.Runtime.Frame(Dt);
        Assert.Equal(0f, pinch.pinchDelta);
        Assert.Same(pinch, rig.Manager.PinchInfo);
    }

    [Fact]
    public void Mouse_device_delta_starts_from_the_origin()
    {
        var rig = new InputRig(true);
        // No button is pressed here. The mouse device still reports the cursor, and its first
        // delta is measured from (0, 0), so it equals the whole position.
        rig.Source.Position = new Vector2(40, 30);
        rig.World.Runtime.Frame(Dt);
        Assert.Equal(new Vector2(40, 30), rig.Manager.TouchPositionDelta);
        Assert.Equal(new Vector2(40, 30), rig.Manager.TouchScreenPos);
    }

    /// <summary>
    /// Each axis is mapped as 2 x position / size - 1. For (240, 405) on 960 x 540 that is 0.5 - 1
    /// = -0.5 and 1.5 - 1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(480f, 270f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(960f, 540f, 1f, 1f)]
    [InlineData(240f, 405f, -0.5f, 0.5f)]
    public void Normalised_pinch_center_spans_minus_one_to_one(float x, float y, float nx, float ny)
    {
        var screen = new Screen { Width = 960, Height = 540 };
        var pinch = new PinchInfo(screen) { pinchCenter = new Vector2(x, y) };
        Assert.Equal(new Vector2(nx, ny), pinch.normalizedCenter);
    }

    /// <summary>
    /// Lets Assert.Equal compare whole lists of floats within a margin.
    /// </summary>
    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Equality within a margin is not transitive, so no hash based on the value could agree
        /// with it; a constant keeps the rule that equal items share a hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
