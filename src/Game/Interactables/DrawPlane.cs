namespace Interactables;

/// <summary>The level's drawing surface: points stay inside the drawing box, and every wall rebuild logs its normals.</summary>
public sealed class DrawPlane : DrawSurfaceBase
{
}
