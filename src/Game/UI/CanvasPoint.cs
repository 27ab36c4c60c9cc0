using System.Numerics;
using Engine.UI;

namespace UI;

/// <summary>
/// Screen pixels to a canvas's own reference pixels, measured from its bottom-left corner. A canvas kept to a centred
/// 9:16 area does not start at the screen's corner, so a label pinned to a world point must take that offset off.
/// </summary>
internal static class CanvasPoint
{
    public static Vector2 FromScreen(Canvas canvas, Vector2 screen)
    {
        var area = canvas.Area;
        var origin = new Vector2(
            (Math.Max(0, canvas.Runtime.Screen.Width) - area.X) * 0.5f,
            (Math.Max(0, canvas.Runtime.Screen.Height) - area.Y) * 0.5f);
        return (screen - origin) / canvas.ScaleFactor;
    }
}
