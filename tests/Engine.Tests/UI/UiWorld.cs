/*
 * Supports the UI tests with a headless runtime whose input a test controls frame by frame.
 * UiWorld installs a TestPointer as the input source, builds canvases, boxes, images and buttons,
 * and turns gestures into pointer state followed by one frame, during which the runtime polls that
 * state. The recorders are components that a test adds to an object to log the pointer events
 * delivered to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Pointer and keys set by a test; each poll reports the current state and the keys pressed since the last poll.</summary>
internal sealed class TestPointer : IInputSource
{
    private readonly List<Key> pressed = [];

    public bool IsDown { get; set; }

    public Vector2 Position { get; set; }

    public void PressKey(Key key) => pressed.Add(key);

    /// <summary>
    /// Position and IsDown persist from poll to poll, while the key list is emptied after being
    /// copied, so one PressKey call is reported in one poll only.
    /// </summary>
    public void Poll(RawInputFrame frame, float realTime)
    {
        frame.PointerDown = IsDown;
        frame.PointerPosition = Position;
        foreach (var key in pressed)
            frame.AddKeyPress(key);
        pressed.Clear();
    }
}

/// <summary>A headless runtime with a screen size, a test pointer and helpers to build UI trees.</summary>
internal sealed class UiWorld
{
    public const float Dt = HeadlessRunner.DefaultDelta;

    private readonly HeadlessRunner runner = new(1, Dt);

    /// <summary>
    /// Field and property initialisers run before this body, so the runner and the pointer already
    /// exist. The size is set before any frame, and a test can change it later between frames.
    /// </summary>
    public UiWorld(int width = 540, int height = 960)
    {
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        InputSystem.Of(Runtime).Source = Pointer;
    }

    public Runtime Runtime => runner.Runtime;

    public TestPointer Pointer { get; } = new();

    public LogCapture Log => runner.Log;

    public EventSystem Events => EventSystem.Of(Runtime);

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = Runtime.CreateObject(name);
        var canvas = new Canvas { sortingOrder = sortingOrder };
        obj.AddComponent(canvas);
        return canvas;
    }

    /// <summary>An object with a rectangle under <paramref name="parent"/>.</summary>
    public RectTransform Box(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var obj = Runtime.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchorMin, anchorMax, pivot, position, sizeDelta);
        return rect;
    }

    /// <summary>A centre-anchored box at <paramref name="position"/> (reference pixels from the parent's centre).</summary>
    public RectTransform Box(string name, Component parent, Vector2 position, Vector2 size) =>
        Box(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// Null stands for white, as Color.White is no compile-time constant and cannot be the default
    /// itself.
    /// </summary>
    public Image Panel(string name, Component parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var rect = Box(name, parent, position, size);
        var image = new Image { color = color ?? Color.White };
        rect.GameObject.AddComponent(image);
        return image;
    }

    public Button Button(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = Panel(name, parent, position, size);
        return image.GameObject.AddComponent<Button>();
    }

    public void Frames(int count = 1) => runner.Frames(count);

    public void Down(Vector2 screen)
    {
        Pointer.Position = screen;
        Pointer.IsDown = true;
        Frames();
    }

    /// <summary>
    /// Leaves IsDown alone, so the same call hovers before a press and drags after one. Coordinates
    /// are screen pixels, unlike the reference pixels of Box.
    /// </summary>
    public void MoveTo(Vector2 screen)
    {
        Pointer.Position = screen;
        Frames();
    }

    public void Up(Vector2 screen)
    {
        Pointer.Position = screen;
        Pointer.IsDown = false;
        Frames();
    }

    /// <summary>
    /// Press and release need a frame each: if both were set before a single frame, the release
    /// would overwrite the press before a poll saw it.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        Down(screen);
        Up(screen);
    }
}

/// <summary>Records the press events its object receives, in order.</summary>
internal class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = [];

    public Vector2 LastPressPosition { get; private set; }

    public Vector2 LastPosition { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Record("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Record("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Record("click", eventData);

    /// <summary>
    /// Both positions are overwritten by each event, so they describe the latest one only, while
    /// Events keeps the full order.
    /// </summary>
    protected void Record(string name, PointerEventData data)
    {
        Events.Add(name);
        LastPressPosition = data.PressPosition;
        LastPosition = data.Position;
    }
}

/// <summary>Records press and drag events, and the delta of every drag.</summary>
internal sealed class DragRecorder : PressRecorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<Vector2> DragDeltas { get; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Record("begin-drag", eventData);

    /// <summary>
    /// Adds one delta per "drag" entry; the other events go to Events only, so the two lists do not
    /// share indexes.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        Record("drag", eventData);
        DragDeltas.Add(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Record("end-drag", eventData);
}
