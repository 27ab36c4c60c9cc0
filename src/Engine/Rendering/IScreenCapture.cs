using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Saves what the screen shows: the window's renderer provides it; a headless runtime has none. A request is carried
/// out when the frame is drawn, as a PNG at scale times the screen resolution; the folder must exist.
/// </summary>
public interface IScreenCapture : IRuntimeSystem
{
    void RequestCapture(string path, float scale = 1f);
}
