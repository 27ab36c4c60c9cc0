using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace GameInput.Detail;

/// <summary>
/// The mouse: the left button is the touch, the scroll wheel is the pinch (no dead zone) centred on the cursor.
/// </summary>
public sealed class MouseInputDevice : InputDeviceBase
{
    private const float WHEEL_PINCH_SCALE = 0.5f;

    private Vector2 lastFrameTouchPosition;
    private Vector2 touchPositionDelta;
    private readonly PinchInfo pinchInfo;

    private readonly InputSystem input;

    public MouseInputDevice(Runtime runtime)
    {
        input = InputSystem.Of(runtime);
        pinchInfo = new PinchInfo(runtime.Screen);
    }

    public override Vector2 TouchPosition => input.MousePosition;

    /// <summary>The cursor's movement between the last two device updates.</summary>
    public override Vector2 TouchPositionDelta => touchPositionDelta;

    public override PinchInfo PinchInfo => pinchInfo;

    public override void UpdateInputDevice()
    {
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            BeginTouch();
        }

        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            EndTouch();
        }

        var position = input.MousePosition;
        pinchInfo.pinchDelta = input.MouseWheel * WHEEL_PINCH_SCALE;
        pinchInfo.pinchCenter = position;

        touchPositionDelta = position - lastFrameTouchPosition;
        lastFrameTouchPosition = position;
    }
}
