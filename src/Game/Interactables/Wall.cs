namespace Interactables;

/// <summary>A drawn wall: its mesh comes from the stroke that made it (see <see cref="WallExtrusion"/>).</summary>
public sealed class Wall : PressableWall
{
}
