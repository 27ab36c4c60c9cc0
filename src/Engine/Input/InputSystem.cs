using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>What a backend reports of the pointer, mouse and keyboard at the start of a frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's raw state. <paramref name="realTime"/> is real seconds since the run started.</summary>
    void Poll(RawInputFrame frame, float realTime);
}

/// <summary>Raw state of one frame, written by an input source.</summary>
public sealed class RawInputFrame
{
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysPressed = new bool[(int)Key.Count];

    /// <summary>Pointer (primary mouse button or finger) held down, and where (screen pixels, bottom-left origin).</summary>
    public bool PointerDown { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>Set when the backend lost the pointer (window focus lost while held): the touch ends as canceled.</summary>
    public bool PointerCanceled { get; set; }

    /// <summary>Extra fingers (1..4) for multi-touch backends and tests; finger 0 is the pointer above.</summary>
    public bool[] ExtraFingerDown { get; } = new bool[InputSystem.MaxTouches];

    public Vector2[] ExtraFingerPosition { get; } = new Vector2[InputSystem.MaxTouches];

    public bool RightButtonDown { get; set; }

    public bool MiddleButtonDown { get; set; }

    public float Wheel { get; set; }

    public bool IsKeyDown(Key key) => keysDown[(int)key];

    public bool WasKeyPressed(Key key) => keysPressed[(int)key];

    public void SetKeyDown(Key key, bool down) => keysDown[(int)key] = down;

    /// <summary>Marks a key as pressed this frame (also when it was released again before the frame).</summary>
    public void AddKeyPress(Key key) => keysPressed[(int)key] = true;

    internal void ClearTransient()
    {
        Array.Clear(keysPressed);
        Wheel = 0;
        PointerCanceled = false;
    }
}

/// <summary>
/// The engine's input state for the current frame: the pointer as touch 0 (phases began, moved, stationary, ended,
/// canceled), mouse buttons and wheel, keys held and keys that went down this frame. Polled first in every frame.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputSystem : IFrameStartSystem
{
    private readonly Runtime runtime;
    private readonly RawInputFrame raw = new();
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysPressed = new bool[(int)Key.Count];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mousePressed = new bool[3];
    private readonly bool[] mouseReleased = new bool[3];
    private readonly bool[] fingerActive = new bool[MaxTouches];
    private readonly Touch[] fingers = new Touch[MaxTouches];
    private readonly Touch[] ordered = new Touch[MaxTouches];
    private int touchCount;

    private InputSystem(Runtime runtime) => this.runtime = runtime;

    public const int MaxTouches = 5;

    public static InputSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new InputSystem(r));

    /// <summary>Where raw input comes from; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Number of touches this frame: fingers that are down, and those that ended this frame.</summary>
    public int TouchCount => touchCount;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    public bool IsTouchSupported => true;

    /// <summary>The touch at <paramref name="index"/> (0 .. TouchCount-1), ordered by finger id.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), "No touch with that index this frame.");
        return ordered[index];
    }

    public bool GetMouseButton(MouseButton button) => mouseDown[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => mousePressed[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => mouseReleased[(int)button];

    public bool GetKey(Key key) => keysDown[(int)key];

    public bool GetKeyDown(Key key) => keysPressed[(int)key];

    public void BeginFrame()
    {
        raw.ClearTransient();
        Source?.Poll(raw, runtime.Clock.UnscaledTime);

        for (var k = 0; k < keysDown.Length; k++)
        {
            var down = raw.IsKeyDown((Key)k);
            keysPressed[k] = raw.WasKeyPressed((Key)k) || (down && !previousKeys[k]);
            keysDown[k] = down;
            previousKeys[k] = down;
        }

        var previousPosition = MousePosition;
        MousePosition = raw.PointerPosition;
        MouseDelta = MousePosition - previousPosition;
        MouseWheel = raw.Wheel;
        UpdateButton(0, raw.PointerDown);
        UpdateButton(1, raw.RightButtonDown);
        UpdateButton(2, raw.MiddleButtonDown);
        UpdateTouch();
    }

    private void UpdateButton(int index, bool down)
    {
        mousePressed[index] = down && !mouseDown[index];
        mouseReleased[index] = !down && mouseDown[index];
        mouseDown[index] = down;
    }

    private void UpdateTouch()
    {
        UpdateFinger(0, raw.PointerDown, raw.PointerPosition, raw.PointerCanceled);
        for (var f = 1; f < MaxTouches; f++)
            UpdateFinger(f, raw.ExtraFingerDown[f], raw.ExtraFingerPosition[f], false);

        touchCount = 0;
        for (var f = 0; f < MaxTouches; f++)
        {
            if (fingerActive[f])
                ordered[touchCount++] = fingers[f];
        }
    }

    private void UpdateFinger(int finger, bool down, Vector2 position, bool canceled)
    {
        if (fingerActive[finger] && fingers[finger].Phase is TouchPhase.Ended or TouchPhase.Canceled)
            fingerActive[finger] = false;

        if (!fingerActive[finger])
        {
            if (down && !canceled)
            {
                fingers[finger] = new Touch(finger, position, Vector2.Zero, TouchPhase.Began);
                fingerActive[finger] = true;
            }

            return;
        }

        var delta = position - fingers[finger].Position;
        TouchPhase phase;
        if (canceled)
            phase = TouchPhase.Canceled;
        else if (!down)
            phase = TouchPhase.Ended;
        else
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        fingers[finger] = new Touch(finger, position, delta, phase);
    }
}
