using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameInput.Detail;

namespace GameInput;

/// <summary>
/// The scene's one reader of the pointer. Raises press down, press up, tap and double tap with the pointer's screen
/// position (pixels, origin bottom-left, y up) and answers questions about the current touch.
/// <para>A tap is decided by duration alone, on the game clock: a touch released less than <see cref="tapThreshold"/>
/// seconds after it began, however far it moved. Press down and press up come for every touch. A tap series opens
/// with the first quick release (which raises <see cref="OnTapped"/>), counts later quick releases, and closes in the
/// first frame with no finger down once more than <see cref="doubleTapThreshold"/> seconds have passed since the
/// latest touch began. A press while the series holds exactly one tap raises <see cref="OnDoubleTapped"/> at the
/// press, not at its release.</para>
/// Events are raised synchronously from this component's frame update, in the order press down, double tap for a
/// press and press up, tap for a release. Main thread only.
/// </summary>
public sealed class InputManager : Component
{
    public event Action<Vector2>? OnTapped;

    public event Action<Vector2>? OnDoubleTapped;

    public event Action<Vector2>? OnPressDown;

    public event Action<Vector2>? OnPressUp;

    /// <summary>Seconds of game time: a touch shorter than this is a tap.</summary>
    public float tapThreshold = 0.7f;

    /// <summary>Seconds of game time after the latest touch began during which a tap series stays open.</summary>
    public float doubleTapThreshold = 0.7f;

    /// <summary>
    /// Off (the default, and what ships): the touch device, which on the desktop the engine feeds from the left mouse
    /// button as touch 0. On: the mouse device, which reads the left button and the cursor directly and turns the
    /// scroll wheel into the pinch. Read once, when the manager starts.
    /// </summary>
    public bool useMouseDevice;

    /// <summary>
    /// On (the default): a touch that begins on a UI element that takes the pointer (a button, a panel) belongs to the
    /// UI, and the level never sees it: no press, no stroke, no tap.
    /// </summary>
    public bool ignoreTouchesOnUI = true;

    private InputDeviceBase? inputDevice;
    private float touchStartTime;
    private int tapCount;
    private Camera? mainCamera;
    private int cameraFrame = -1;
    private Ray touchRay;
    private Vector2 touchRayPoint;
    private int touchRayFrame = -1;

    /// <summary>The device, from the manager's start on; null before.</summary>
    public InputDeviceBase? InputDevice => inputDevice;

    public bool IsTouching => inputDevice?.IsTouching ?? false;

    public Vector2 TouchScreenPos => inputDevice?.TouchPosition ?? Vector2.Zero;

    public Vector2 TouchPositionDelta => inputDevice?.TouchPositionDelta ?? Vector2.Zero;

    /// <summary>The movement in screen widths: both components are divided by the screen's width.</summary>
    public Vector2 TouchNormalizedDelta => TouchPositionDelta / Runtime.Screen.Width;

    /// <summary>The device's current pinch record (null before the manager starts). Fetch it again every frame.</summary>
    public PinchInfo? PinchInfo => inputDevice?.PinchInfo;

    internal int TapCount => tapCount;

    /// <summary>
    /// The ray from the main camera through a screen point, false when there is no camera. The camera is looked up
    /// once a frame and the ray of the latest point is kept for the frame, so every reader of the touch shares one.
    /// </summary>
    public bool TryGetTouchRay(Vector2 screenPosition, out Ray ray)
    {
        var frame = Runtime.Clock.FrameCount;
        if (cameraFrame != frame || mainCamera == null || mainCamera.IsDestroyed)
        {
            mainCamera = Camera.Main(Runtime);
            cameraFrame = frame;
            touchRayFrame = -1;
        }

        if (mainCamera == null)
        {
            ray = default;
            return false;
        }

        if (touchRayFrame != frame || touchRayPoint != screenPosition)
        {
            touchRay = mainCamera.ScreenPointToRay(screenPosition);
            touchRayPoint = screenPosition;
            touchRayFrame = frame;
        }

        ray = touchRay;
        return true;
    }

    /// <summary>The ray under the current touch; see <see cref="TryGetTouchRay(Vector2, out Ray)"/>.</summary>
    public bool TryGetTouchRay(out Ray ray) => TryGetTouchRay(TouchScreenPos, out ray);

    protected override void Start()
    {
        inputDevice = useMouseDevice ? new MouseInputDevice(Runtime) : new TouchInputDevice(Runtime);
        if (ignoreTouchesOnUI)
        {
            var events = EventSystem.Of(Runtime);
            inputDevice.TouchBelongsElsewhere = () => events.PressBeganOverUI;
        }

        inputDevice.OnTouchStarted += HandleTouchStarted;
        inputDevice.OnTouchEnded += HandleTouchEnded;
    }

    protected override void Update()
    {
        if (inputDevice == null)
            return;

        inputDevice.UpdateInputDevice();

        // After the device update, so a press in the very frame the window runs out still counts as a double tap.
        if (tapCount >= 1 && Time.Time - touchStartTime > doubleTapThreshold && !inputDevice.IsTouching)
            tapCount = 0;
    }

    private void HandleTouchStarted()
    {
        var position = TouchScreenPos;
        OnPressDown?.Invoke(position);
        if (tapCount == 1)
            OnDoubleTapped?.Invoke(position);
        touchStartTime = Time.Time;
    }

    private void HandleTouchEnded()
    {
        var position = TouchScreenPos;
        OnPressUp?.Invoke(position);
        if (Time.Time - touchStartTime < tapThreshold)
        {
            if (tapCount == 0)
                OnTapped?.Invoke(position);
            tapCount++;
        }
    }
}
