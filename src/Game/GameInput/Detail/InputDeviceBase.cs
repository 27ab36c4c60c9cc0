using System.Numerics;

namespace GameInput.Detail;

/// <summary>
/// One pointer, whether a touch screen or a mouse. <see cref="UpdateInputDevice"/> is called once per frame by the
/// input manager; the touch events are raised inside it, before <see cref="IsTouching"/> changes, so their listeners
/// still see the old value. Positions are screen pixels (origin bottom-left, y up). Main thread only.
/// </summary>
public abstract class InputDeviceBase
{
    public event Action? OnTouchStarted;

    public event Action? OnTouchEnded;

    public bool IsTouching { get; protected set; }

    public abstract Vector2 TouchPosition { get; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public abstract Vector2 TouchPositionDelta { get; }

    /// <summary>The current pinch record; a device may replace it, so read it again each frame.</summary>
    public abstract PinchInfo PinchInfo { get; }

    public abstract void UpdateInputDevice();

    /// <summary>
    /// Asked when a touch begins: true when it belongs to something else (a press on a button or a panel), in which
    /// case the whole touch is ignored: no start, no end, <see cref="IsTouching"/> stays false.
    /// </summary>
    public Func<bool>? TouchBelongsElsewhere { get; set; }

    private bool ignoringTouch;

    /// <summary>A touch began: raise <see cref="OnTouchStarted"/>, then set <see cref="IsTouching"/>, unless it is ignored.</summary>
    protected void BeginTouch()
    {
        if (TouchBelongsElsewhere?.Invoke() == true)
        {
            ignoringTouch = true;
            return;
        }

        ignoringTouch = false;
        RaiseTouchStarted();
        IsTouching = true;
    }

    /// <summary>The touch ended: raise <see cref="OnTouchEnded"/>, then clear <see cref="IsTouching"/>, unless it was ignored.</summary>
    protected void EndTouch()
    {
        if (ignoringTouch)
        {
            ignoringTouch = false;
            return;
        }

        RaiseTouchEnded();
        IsTouching = false;
    }

    protected void RaiseTouchStarted() => OnTouchStarted?.Invoke();

    protected void RaiseTouchEnded() => OnTouchEnded?.Invoke();
}
