/*
 * Holds input state set by calling code and copies it into the raw frame when InputSystem polls.
 * Pointer, finger and held-key state persists until changed, while key presses, wheel and cancel
 * are used up by one poll.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Input set directly by code, one frame at a time (tests, tools). Key presses last one frame.</summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];

    public bool PointerDown { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Ends the current touch as canceled in the next frame.</summary>
    public bool CancelNext { get; set; }

    public bool[] ExtraFingerDown { get; } = new bool[InputSystem.MaxTouches];

    public Vector2[] ExtraFingerPosition { get; } = new Vector2[InputSystem.MaxTouches];

    public float Wheel { get; set; }

    public void Hold(Key key, bool down)
    {
        if (down)
            held.Add(key);
        else
            held.Remove(key);
    }

    /// <summary>
    /// Reports a press without holding the key, so GetKeyDown is true for one frame while GetKey
    /// stays false unless Hold is also used.
    /// </summary>
    public void Press(Key key) => pressed.Add(key);

    public void Poll(RawInputFrame frame, float realTime)
    {
        frame.PointerDown = PointerDown;
        frame.PointerPosition = Position;
        frame.PointerCanceled = CancelNext;
        CancelNext = false;
        // Starts at 1 because finger 0 is the pointer; element 0 of the extra arrays is ignored.
        for (var f = 1; f < InputSystem.MaxTouches; f++)
        {
            frame.ExtraFingerDown[f] = ExtraFingerDown[f];
            frame.ExtraFingerPosition[f] = ExtraFingerPosition[f];
        }

        frame.Wheel = Wheel;
        Wheel = 0;
        for (var k = 1; k < (int)Key.Count; k++)
            frame.SetKeyDown((Key)k, held.Contains((Key)k));
        foreach (var key in pressed)
            frame.AddKeyPress(key);
        pressed.Clear();
    }
}
