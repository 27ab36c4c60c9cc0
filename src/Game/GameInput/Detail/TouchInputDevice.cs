using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace GameInput.Detail;

/// <summary>
/// The touch screen: the first touch is the pointer, the first two touches make the pinch. On the desktop the engine
/// feeds touch 0 from the left mouse button.
/// </summary>
public sealed class TouchInputDevice : InputDeviceBase
{
    // The pinch is measured against a full HD width so that the same finger motion gives the same value on any screen.
    private const float REFERENCE_WIDTH = 1920f;
    private const float PINCH_SCALE = 0.005f;
    private const float PINCH_DEAD_ZONE = 0.01f;

    private PinchInfo pinchInfo;
    private float lastFramPinchDistance;

    private readonly InputSystem input;
    private readonly Screen screen;

    public TouchInputDevice(Runtime runtime)
    {
        input = InputSystem.Of(runtime);
        screen = runtime.Screen;
        pinchInfo = new PinchInfo(screen);
    }

    /// <summary>The first touch's position; (0, 0) when no finger touches.</summary>
    public override Vector2 TouchPosition => input.TouchCount == 0 ? Vector2.Zero : input.GetTouch(0).Position;

    /// <summary>The first touch's movement as the platform reports it, only while exactly one finger touches.</summary>
    public override Vector2 TouchPositionDelta => input.TouchCount == 1 ? input.GetTouch(0).DeltaPosition : Vector2.Zero;

    /// <summary>Replaced by a fresh record in every frame with exactly one finger down (kept when it is still fresh).</summary>
    public override PinchInfo PinchInfo => pinchInfo;

    public override void UpdateInputDevice()
    {
        var count = input.TouchCount;
        if (count == 0)
            return;

        var first = input.GetTouch(0);
        switch (first.Phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                EndTouch();
                break;
            case TouchPhase.Began:
                BeginTouch();
                break;
        }

        if (count == 1)
        {
            // A record that still holds a fresh one's values is as good as a fresh one: no new one every frame.
            if (pinchInfo.pinchDelta != 0f || pinchInfo.pinchCenter != Vector2.Zero)
                pinchInfo = new PinchInfo(screen);
            return;
        }

        var second = input.GetTouch(1);
        switch (second.Phase)
        {
            case TouchPhase.Began:
                lastFramPinchDistance = Vector2.Distance(first.Position, second.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                var distance = Vector2.Distance(first.Position, second.Position);
                pinchInfo.pinchDelta = distance - lastFramPinchDistance;
                lastFramPinchDistance = distance;
                pinchInfo.pinchDelta *= REFERENCE_WIDTH / screen.Width;
                pinchInfo.pinchDelta *= PINCH_SCALE;
                if (MathF.Abs(pinchInfo.pinchDelta) < PINCH_DEAD_ZONE)
                    pinchInfo.pinchDelta = 0f;
                pinchInfo.pinchCenter = (first.Position + second.Position) / 2f;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                pinchInfo.pinchDelta = 0f;
                break;
        }
    }
}
