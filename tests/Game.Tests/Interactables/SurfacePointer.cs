/*
 * Drives a level's input as a finger would, taking world x and y on the plane of the drawing
 * surface.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Interactables;

namespace Game.Tests.Interactables;

/// <summary>The pointer of a level run, placed by world positions on a drawing surface's plane; each step runs a frame.</summary>
internal sealed class SurfacePointer
{
    private readonly LevelRun run;
    private readonly DrawSurfaceBase surface;
    private readonly ManualInputSource pointer = new();

    public SurfacePointer(LevelRun run, DrawSurfaceBase surface)
    {
        this.run = run;
        this.surface = surface;
        // Replaces the run's input source, so the pointer made last for a run is the one in
        // control.
        InputSystem.Of(run.Runtime).Source = pointer;
    }

    public void Down(float x, float y)
    {
        // Placed before pressing, so the press is first seen at the new position and not at the
        // old one.
        Place(x, y);
        pointer.PointerDown = true;
        run.Frames(1);
    }

    public void Move(float x, float y)
    {
        Place(x, y);
        run.Frames(1);
    }

    public void Up()
    {
        pointer.PointerDown = false;
        run.Frames(1);
    }

    /// <summary>
    /// Runs steps + 2 frames and ends exactly on (x1, y1): from x 0 to 1 in 4 steps it visits 0.25,
    /// 0.5, 0.75 and 1. Zero steps only press and release.
    /// </summary>
    public void Stroke(float x0, float y0, float x1, float y1, int steps)
    {
        Down(x0, y0);
        for (var i = 1; i <= steps; i++)
            Move(x0 + ((x1 - x0) * i / steps), y0 + ((y1 - y0) * i / steps));
        Up();
    }

    private void Place(float x, float y)
    {
        var p = Camera.Main(run.Runtime)!.WorldToScreenPoint(new Vector3(x, y, surface.Transform.Position.Z));
        pointer.Position = new Vector2(p.X, p.Y);
    }
}
