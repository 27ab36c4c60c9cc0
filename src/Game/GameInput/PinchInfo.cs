using System.Numerics;
using Engine.Core;

namespace GameInput;

/// <summary>
/// A two-finger gesture as the input device saw it in the latest frame: <see cref="pinchDelta"/> is the change of the
/// finger distance, scaled for the screen (positive when the fingers spread), <see cref="pinchCenter"/> the midpoint
/// of the fingers in screen pixels.
/// </summary>
public sealed class PinchInfo
{
    public float pinchDelta;

    public Vector2 pinchCenter;

    private readonly Screen screen;

    public PinchInfo(Screen screen) => this.screen = screen;

    /// <summary>The center in -1..+1 per axis: the screen's middle is (0, 0), its edges are -1 and +1.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Named as gameplay code and content use it.")]
    public Vector2 normalizedCenter => new(
        ((pinchCenter.X / screen.Width) - 0.5f) * 2f,
        ((pinchCenter.Y / screen.Height) - 0.5f) * 2f);
}
