using System.Numerics;
using Engine.Input;

namespace Drawfall.Bench.UI;

/// <summary>
/// A pointer that goes through a fixed 120-frame loop over a 540 x 960 screen: it hovers across, taps a button in the
/// middle, then drags across the lower half. <see cref="Advance"/> moves it one frame on.
/// </summary>
internal sealed class PointerLoop : IInputSource
{
    public const int LoopFrames = 120;

    /// <summary>The frame within the loop, 0 to <see cref="LoopFrames"/> - 1.</summary>
    public int Frame { get; private set; }

    public void Advance() => Frame = (Frame + 1) % LoopFrames;

    public void Poll(RawInputFrame raw, float realTime)
    {
        // 0..39 hover across, 40..59 tap a button, 60..119 drag across the grid.
        bool down;
        Vector2 position;
        if (Frame < 40)
        {
            down = false;
            position = new Vector2(20f + (Frame * 12f), 480f);
        }
        else if (Frame < 60)
        {
            down = Frame < 50;
            position = new Vector2(270f, 480f);
        }
        else
        {
            down = Frame < 118;
            position = new Vector2(100f + ((Frame - 60) * 5f), 300f);
        }

        raw.PointerDown = down;
        raw.PointerPosition = position;
    }
}
