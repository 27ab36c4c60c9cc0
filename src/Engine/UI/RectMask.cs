using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the graphics below its object to its rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask : Component
{
}
