using Engine.Core;

namespace Engine.Desktop;

/// <summary>
/// Draws 2D on top of the 3D scene each frame (the UI). The renderer calls it after the 3D pass, with raylib's 2D
/// state restored: top-left origin, y down, in target pixels. The target is <c>runtime.Screen</c> scaled by
/// <c>pixelScale</c> (1 in the window; the capture scale for screenshots), so a painter multiplies its
/// screen positions and sizes by <c>pixelScale</c> and picks font sizes for it.
/// </summary>
public interface IOverlayPainter
{
    void Draw(Runtime runtime, float pixelScale);
}
