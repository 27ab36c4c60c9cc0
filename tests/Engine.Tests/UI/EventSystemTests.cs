/*
 * Drives pointer and key input through a UiWorld and checks which widget receives each press,
 * click, drag, hover and submit. The tests place widgets in reference pixels and point in screen
 * pixels, with y upwards, then compare click counters and recorder event lists with the expected
 * order. Down, MoveTo, Up and Tap take effect before they return, so results can be asserted
 * straight after them; Frames adds time for fades, key presses and layout. Each test has its own
 * world, so selection and hover do not carry over between tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    // 540 x 960 screen, scale 0.5: a 400 x 200 box at the canvas centre covers screen x 170..370, y 430..530.
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// The click count is returned as a function because the lambda keeps changing the captured
    /// local; returning the int itself would hand the caller a copy stuck at 0.
    /// </summary>
    private static (UiWorld World, Button Button, PressRecorder Recorder, Func<int> Clicks) OneButton()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var button = world.Button("button", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var recorder = button.GameObject.AddComponent<PressRecorder>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        return (world, button, recorder, () => clicks);
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_it_once()
    {
        var (world, _, recorder, clicks) = OneButton();
        world.Down(Centre);
        Assert.Equal(0, clicks());
        // Moves 30 pixels, past the drag threshold, but x = 300 is still inside 170..370. With no
        // drag handler involved, the release on the same button still counts as a click.
        world.MoveTo(Centre + new Vector2(30f, 0f));
        world.Up(Centre + new Vector2(30f, 0f));
        // Extra idle frames would expose a click that is sent again after the release.
        world.Frames(5);

        Assert.Equal(1, clicks());
        Assert.Equal(["down", "up", "click"], recorder.Events);
        // The press position stays where the pointer went down, although the release came 30
        // pixels to the right.
        Assert.Equal(Centre, recorder.LastPressPosition);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        // An offset of 300 reference pixels is 150 on screen, so a is centred at y = 480 + 150 =
        // 630 and b at 330.
        var a = world.Button("a", canvas, new Vector2(0f, 300f), new Vector2(400f, 200f));
        var b = world.Button("b", canvas, new Vector2(0f, -300f), new Vector2(400f, 200f));
        var recA = a.GameObject.AddComponent<PressRecorder>();
        var recB = b.GameObject.AddComponent<PressRecorder>();
        var clicks = 0;
        a.OnClick += () => clicks++;
        b.OnClick += () => clicks++;

        world.Down(new Vector2(270f, 630f));
        Assert.True(a.IsPressed);
        world.MoveTo(new Vector2(270f, 330f));
        world.Up(new Vector2(270f, 330f));

        Assert.Equal(0, clicks);
        Assert.False(a.IsPressed);
        // The release goes to the button that took the press, even though the pointer is now over
        // b. A click needs press and release on the same widget, so a gets none, and b, which
        // never saw a press, hears nothing.
        Assert.Equal(["down", "up"], recA.Events);
        Assert.Empty(recB.Events);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_reports_each_move_and_ends_on_release()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var panel = world.Panel("panel", canvas, Vector2.Zero, new Vector2(1000f, 1000f));
        var recorder = panel.GameObject.AddComponent<DragRecorder>();

        world.Down(new Vector2(100f, 300f));
        // Only 5 pixels from the press, below the threshold of 10, so no drag may start yet.
        world.MoveTo(new Vector2(105f, 300f));
        Assert.DoesNotContain("begin-drag", recorder.Events);
        // Now 20 pixels from the press: begin-drag and the first drag arrive together. The delta
        // counts from the previous pointer position, 120 - 105 = 15, not from the press at 100.
        world.MoveTo(new Vector2(120f, 300f));
        // The pointer rests for these frames, and no drag with a zero delta may be reported.
        world.Frames(2);
        world.MoveTo(new Vector2(150f, 310f));
        world.Up(new Vector2(150f, 310f));

        // The panel takes both the press and the drag, so the drag does not cancel its click. The
        // click comes after up and before end-drag, and handlers that rely on this order would
        // break if it changed.
        Assert.Equal(["down", "begin-drag", "drag", "drag", "up", "click", "end-drag"], recorder.Events);
        Assert.Equal([new Vector2(15f, 0f), new Vector2(30f, 10f)], recorder.DragDeltas);
        Assert.Equal(new Vector2(100f, 300f), recorder.LastPressPosition);
        Assert.Equal(new Vector2(150f, 310f), recorder.LastPosition);
    }

    [Fact]
    public void Dragging_the_parent_of_a_pressed_button_lets_the_button_go_without_a_click()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var pages = world.Panel("pages", canvas, Vector2.Zero, new Vector2(1080f, 1000f));
        var swiper = pages.GameObject.AddComponent<DragRecorder>();
        // The button is a child of the draggable panel, so the press lands on the button while the
        // drag is handled by its parent.
        var button = world.Button("level", pages, Vector2.Zero, new Vector2(400f, 200f));
        var clicks = 0;
        button.OnClick += () => clicks++;

        world.Down(Centre);
        Assert.True(button.IsPressed);
        // x = 210 is still inside the button (170..370). The press is therefore lost because the
        // parent began a drag, not because the pointer left the button.
        world.MoveTo(Centre - new Vector2(60f, 0f));
        Assert.False(button.IsPressed);
        world.Up(Centre - new Vector2(60f, 0f));

        Assert.Equal(0, clicks);
        // No down, up or click appears here: the press belonged to the button, and the parent
        // receives only the drag events.
        Assert.Equal(["begin-drag", "drag", "end-drag"], swiper.Events);

        // A tap on the same button still clicks it.
        world.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_no_click_and_shows_the_disabled_colour()
    {
        var (world, button, _, clicks) = OneButton();
        var image = (Image)button.TargetGraphic!;
        // A frame has to run first so that the button has applied its normal colour to the image.
        world.Frames();
        Assert.Equal(button.normalColor, image.TintColor);

        button.Interactable = false;
        world.Tap(Centre);
        // Enter covers the keyboard route as well, so a disabled button must refuse both a tap and
        // a submit.
        world.Pointer.PressKey(Key.Enter);
        // Ten frames give the fade to the disabled colour time to finish; the exact comparison
        // below would fail halfway through it.
        world.Frames(10);

        Assert.Equal(0, clicks());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.disabledColor, image.TintColor);
        // The drawn colour is the image's own colour times the tint. No canvas group is involved,
        // so no further alpha enters the product.
        Assert.Equal(image.color * button.disabledColor, image.DrawColor);

        button.Interactable = true;
        world.Frames(10);
        world.Tap(Centre);
        // The count is exactly one, so the tap and the key press made while disabled were dropped,
        // not kept for later.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Colour_follows_hover_and_press_and_fades_over_the_fade_duration()
    {
        var (world, button, _, _) = OneButton();
        var image = button.GetComponent<Image>()!;
        // Starts outside the button, so that the next move is a real change from normal to
        // highlighted.
        world.MoveTo(new Vector2(10f, 10f));
        Assert.Equal(button.normalColor, image.TintColor);

        world.MoveTo(Centre);
        // Right after the move the fade is still under way, so the tint has not reached its
        // target; six more frames complete it.
        Assert.NotEqual(button.highlightedColor, image.TintColor);
        world.Frames(6);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(button.highlightedColor, image.TintColor);

        world.Down(Centre);
        world.Frames(6);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.pressedColor, image.TintColor);

        // With no fade time the next state change must reach its colour at once, without extra
        // frames.
        button.fadeDuration = 0f;
        world.Up(Centre);
        // The pointer is still over the button after the release, so the state falls back to
        // highlighted, not to normal.
        Assert.Equal(button.highlightedColor, image.TintColor);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_click_through()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var below = world.Button("below", canvas, Vector2.Zero, new Vector2(400f, 200f));
        // Created after the button and covering the whole screen, the overlay is on top. Being
        // half transparent does not stop it from taking the pointer.
        var overlay = world.Panel("overlay", canvas, Vector2.Zero, new Vector2(1080f, 1920f), Color.Black.WithAlpha(0.5f));
        var group = new CanvasGroup();
        overlay.GameObject.AddComponent(group);
        var clicks = 0;
        below.OnClick += () => clicks++;

        world.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(overlay.GameObject, world.Events.PointerTarget);

        // The flag is changed on the live group and must count for the very next tap, which then
        // reaches the button below.
        group.blocksRaycasts = false;
        world.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(below.GameObject, world.Events.PointerTarget);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_disables_the_buttons_below_but_still_blocks()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        // The panel is a plain box, so the group is all it contributes; the hit itself comes from
        // the button inside it.
        var panel = world.Box("panel", canvas, Vector2.Zero, new Vector2(1000f, 1000f));
        var group = new CanvasGroup { interactable = false };
        panel.GameObject.AddComponent(group);
        var button = world.Button("button", panel, Vector2.Zero, new Vector2(400f, 200f));
        var clicks = 0;
        button.OnClick += () => clicks++;

        world.Tap(Centre);
        Assert.Equal(0, clicks);
        // IsInteractable() combines the button's own flag with the groups above it, while
        // Interactable reports only the own flag. The group must not overwrite that flag, or
        // enabling the group again could not restore the button.
        Assert.False(button.IsInteractable());
        Assert.True(button.Interactable);
        // The disabled button still counts as UI under the pointer, so it goes on blocking what
        // lies behind it.
        Assert.True(world.Events.IsPointerOverUI);

        group.interactable = true;
        world.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_submits_the_last_clicked_or_selected_widget()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var a = world.Button("a", canvas, new Vector2(0f, 300f), new Vector2(400f, 200f));
        var b = world.Button("b", canvas, new Vector2(0f, -300f), new Vector2(400f, 200f));
        var clicksA = 0;
        var clicksB = 0;
        a.OnClick += () => clicksA++;
        b.OnClick += () => clicksB++;

        // Nothing is selected yet, so Enter has no receiver and neither counter moves.
        world.Pointer.PressKey(Key.Enter);
        world.Frames();
        Assert.Equal((0, 0), (clicksA, clicksB));

        world.Tap(new Vector2(270f, 630f));
        Assert.Same(a, world.Events.CurrentSelected);
        world.Pointer.PressKey(Key.Enter);
        world.Frames();
        // Two for a: one click from the tap, which also selected it, and one from Enter.
        Assert.Equal((2, 0), (clicksA, clicksB));

        // Selecting from code moves the keyboard focus without a click, so only the Enter that
        // follows raises b's count.
        b.Select();
        world.Pointer.PressKey(Key.Enter);
        world.Frames();
        Assert.Equal((2, 1), (clicksA, clicksB));

        // An inactive widget must not receive the submit, even though it was the last one
        // selected.
        b.GameObject.SetActive(false);
        world.Pointer.PressKey(Key.Enter);
        world.Frames();
        Assert.Equal((2, 1), (clicksA, clicksB));
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var first = world.Button("first", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var second = world.Button("second", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var hits = new List<string>();
        first.OnClick += () => hits.Add("first");
        second.OnClick += () => hits.Add("second");

        world.Tap(Centre);
        // Index 0 puts second before first in sibling order, so first is now on top at the same
        // spot.
        second.Transform.SetSiblingIndex(0);
        world.Tap(Centre);

        var inner = world.Button("inner", first, Vector2.Zero, new Vector2(100f, 100f));
        inner.OnClick += () => hits.Add("inner");
        world.Tap(Centre);
        // inner is 50 screen pixels wide, x 245..295. At x = 350 the tap misses it but is still
        // inside first, which ends at 370.
        world.Tap(Centre + new Vector2(80f, 0f));

        Assert.Equal(["second", "first", "inner", "first"], hits);
    }

    [Fact]
    public void Higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var world = new UiWorld();
        // The canvas with the higher order is created first, so neither creation order nor its
        // reverse can produce the expected result by chance.
        var top = world.Canvas("top", sortingOrder: 5);
        var bottom = world.Canvas("bottom", sortingOrder: 0);
        var upper = world.Button("upper", top, Vector2.Zero, new Vector2(400f, 200f));
        var lower = world.Button("lower", bottom, Vector2.Zero, new Vector2(400f, 200f));
        var hits = new List<string>();
        upper.OnClick += () => hits.Add("upper");
        lower.OnClick += () => hits.Add("lower");

        world.Tap(Centre);
        // Lowering the order to -1, below bottom's 0, must reorder canvases that already exist.
        top.sortingOrder = -1;
        world.Tap(Centre);
        top.GameObject.SetActive(false);
        // An order of 10 would win if the canvas were active. Being inactive must outweigh it,
        // both for hits and in the system's canvas list.
        top.sortingOrder = 10;
        world.Tap(Centre);

        Assert.Equal(["upper", "lower", "lower"], hits);
        Assert.Equal([bottom], world.Runtime.GetSystem<UiSystem>()!.Canvases);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_raycast_targets_only()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        world.Panel("panel", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var labelBox = world.Box("label", canvas, new Vector2(0f, 600f), new Vector2(400f, 200f));
        // The label covers y 730..830 on screen, but text added this way takes no pointer hits, so
        // the move to y = 780 finds no UI.
        labelBox.GameObject.AddComponent(new Text { text = "Score" });

        world.MoveTo(Centre);
        Assert.True(world.Events.IsPointerOverUI);
        world.MoveTo(new Vector2(270f, 780f));
        Assert.False(world.Events.IsPointerOverUI);
        world.MoveTo(new Vector2(20f, 20f));
        Assert.False(world.Events.IsPointerOverUI);
        // The right edge is exclusive: the panel covers x from 170 up to but not including 370, so
        // 369.5 hits and 370 misses. Neighbouring rectangles then do not both claim their shared
        // edge.
        Assert.NotNull(world.Events.Raycast(new Vector2(369.5f, 480f)));
        Assert.Null(world.Events.Raycast(new Vector2(370f, 480f)));
    }

    [Fact]
    public void A_rect_mask_clips_hits_to_its_rectangle()
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var viewport = world.Box("viewport", canvas, Vector2.Zero, new Vector2(400f, 200f));
        viewport.GameObject.AddComponent<RectMask>();
        // The content spans x 220..620 on screen, while the viewport shows only 170..370. The
        // first tap at 270 lies in both; the second, at the content's own centre of 420, is
        // outside the mask and must miss.
        var content = world.Button("content", viewport, new Vector2(300f, 0f), new Vector2(800f, 200f));
        var clicks = 0;
        content.OnClick += () => clicks++;

        world.Tap(Centre);
        world.Tap(new Vector2(420f, 480f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_later_events_still_arrive()
    {
        var (world, button, recorder, clicks) = OneButton();
        // Added after the counting handler, so each click is counted before this one throws.
        button.OnClick += () => throw new InvalidOperationException("boom");

        world.Tap(Centre);
        world.Tap(Centre);

        Assert.Equal(2, clicks());
        Assert.Equal(2, world.Runtime.ExceptionCount);
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
        // Three events for each of two taps: the exception in the button's handler keeps neither
        // the recorder on the same object nor the second tap from getting its events.
        Assert.Equal(6, recorder.Events.Count);
    }

    [Fact]
    public void A_canceled_touch_releases_without_a_click()
    {
        var (world, button, recorder, clicks) = OneButton();
        var source = new CancelingPointer();
        // Replaces the world's usual pointer, so from here on the frames read Step and the Down
        // and Up helpers are not used.
        InputSystem.Of(world.Runtime).Source = source;

        source.Step = (true, false, Centre);
        world.Frames();
        // Canceled while still reported as down: the press must end here, and the plain release in
        // the next step must not turn into a click.
        source.Step = (true, true, Centre);
        world.Frames();
        source.Step = (false, false, Centre);
        world.Frames(2);

        Assert.Equal(0, clicks());
        Assert.False(button.IsPressed);
        Assert.Equal(["down", "up"], recorder.Events);
    }

    [Fact]
    public void A_button_destroyed_while_pressed_ends_the_press_quietly()
    {
        var (world, button, _, clicks) = OneButton();
        world.Down(Centre);
        // Destroyed between press and release, so the event system still has a press open on an
        // object that is gone. The release must neither click nor throw.
        world.Runtime.Destroy(button.GameObject);
        world.Up(Centre);
        world.Frames();

        Assert.Equal(0, clicks());
        Assert.Equal(0, world.Runtime.ExceptionCount);
        Assert.Null(world.Events.PointerTarget);
    }

    /// <summary>
    /// Input source that repeats Step on each poll until the test sets another. It can report a
    /// cancel together with a pointer that is still down.
    /// </summary>
    private sealed class CancelingPointer : IInputSource
    {
        public (bool Down, bool Cancel, Vector2 Position) Step { get; set; }

        public void Poll(RawInputFrame frame, float realTime)
        {
            frame.PointerDown = Step.Down;
            frame.PointerCanceled = Step.Cancel;
            frame.PointerPosition = Step.Position;
        }
    }

    // The drag starts once the pointer is the threshold's distance from the press, not a pixel later.
    [Theory]
    [InlineData(9.9f, 0f, false)]
    [InlineData(10f, 0f, true)]
    [InlineData(6f, 8f, true)]
    [InlineData(6f, 7.9f, false)]
    public void A_drag_begins_exactly_at_the_threshold_distance(float dx, float dy, bool drags)
    {
        var world = new UiWorld();
        var canvas = world.Canvas();
        var panel = world.Panel("panel", canvas, Vector2.Zero, new Vector2(1000f, 1000f));
        var recorder = panel.GameObject.AddComponent<DragRecorder>();
        // Pins the default that the cases above depend on; with another threshold their distances
        // would no longer sit on either side of it.
        Assert.Equal(10f, world.Events.DragThreshold);

        world.Down(new Vector2(100f, 300f));
        // The distance is the straight line from the press: (6, 8) gives exactly 10 and starts a
        // drag, (6, 7.9) gives about 9.92 and does not.
        world.MoveTo(new Vector2(100f + dx, 300f + dy));
        Assert.Equal(drags, recorder.Events.Contains("begin-drag"));
    }
}
