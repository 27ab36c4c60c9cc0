using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's raw input: the left button is the pointer (touch 0), positions
/// are converted to the bottom-left origin with y up, the wheel and the right and middle buttons pass through, and
/// keys map to <see cref="Key"/>. Key presses are also read from raylib's press queue, so a key tap shorter than a
/// frame still counts as pressed (raylib keeps no such queue for mouse buttons: a click shorter than a frame is not
/// seen). Losing focus while the pointer is held cancels the touch.
/// Reads raylib state polled by the previous EndDrawing; main thread only.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();
    private static readonly Key[] ByRaylibCode = BuildReverseMap();

    private bool pointerHeld;

    public void Poll(RawInputFrame frame, float realTime)
    {
        var mouse = Raylib.GetMousePosition();
        var height = Raylib.GetScreenHeight();
        frame.PointerPosition = new Vector2(mouse.X, height - mouse.Y);

        var down = (bool)Raylib.IsMouseButtonDown(RlMouseButton.Left);
        if (pointerHeld && !Raylib.IsWindowFocused())
        {
            frame.PointerCanceled = true;
            down = false;
        }

        frame.PointerDown = down;
        pointerHeld = down;
        frame.RightButtonDown = Raylib.IsMouseButtonDown(RlMouseButton.Right);
        frame.MiddleButtonDown = Raylib.IsMouseButtonDown(RlMouseButton.Middle);
        frame.Wheel = Raylib.GetMouseWheelMove();

        // Several raylib keys can stand for one of ours (both Enter keys, both Ctrl keys): held if any of them is.
        for (var i = 0; i < KeyMap.Length; i++)
            frame.SetKeyDown(KeyMap[i].Key, false);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (Raylib.IsKeyDown(KeyMap[i].Raylib))
                frame.SetKeyDown(KeyMap[i].Key, true);
        }

        // The queue holds every press since the last poll, including ones already released.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)ByRaylibCode.Length && ByRaylibCode[code] != Key.None)
                frame.AddKeyPress(ByRaylibCode[code]);
        }
    }

    /// <summary>The raylib key for an engine key (KeyboardKey.Null if it has none).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Key == key)
                return KeyMap[i].Raylib;
        }

        return KeyboardKey.Null;
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F1, Key.F1),
            (KeyboardKey.F2, Key.F2),
            (KeyboardKey.F3, Key.F3),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.F12, Key.F12),
            (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equal),
            (KeyboardKey.LeftControl, Key.Control),
            (KeyboardKey.RightControl, Key.Control),
        };
        for (var i = 0; i < 26; i++)
            map.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        return [.. map];
    }

    private static Key[] BuildReverseMap()
    {
        var max = 0;
        foreach (var (raylib, _) in KeyMap)
            max = Math.Max(max, (int)raylib);
        var reverse = new Key[max + 1];
        foreach (var (raylib, key) in KeyMap)
            reverse[(int)raylib] = key;
        return reverse;
    }
}
