/*
 * Measures the wall mesh rebuild in two ways: averaged over whole strokes that grow point by
 * point, and repeated at a fixed length of 200 points. DrawStroke serves the first and starts with
 * a new extrusion each time; Rebuild serves the second and reuses one extrusion and mesh. Both
 * measurements finish before the first figure is yielded, so the consumer's work between figures
 * is not timed.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Interactables;

namespace Drawfall.Bench.Walls;

/// <summary>Quick figures of the wall mesh rebuild (geometry and mesh refill, no collider) for --quick.</summary>
public static class WallQuickBench
{
    private const int StrokePoints = 200;

    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var points = WallStroke.Points(StrokePoints);
        var log = new Logger();

        // Whole strokes drawn point by point: the mean cost of a recorded point over a 200-point stroke.
        const int Strokes = 40;
        // An untimed stroke first, so that first-call costs such as JIT compilation stay out of
        // the mean.
        DrawStroke(points, log);
        var watch = Stopwatch.StartNew();
        for (var s = 0; s < Strokes; s++)
            DrawStroke(points, log);
        watch.Stop();
        // Divides by 40 x 200 = 8000 points, including those for which Build returned false. It
        // must be worked out here, because the same stopwatch is restarted below.
        var meanMicroseconds = watch.Elapsed.TotalMicroseconds / (Strokes * StrokePoints);

        // The 200th point of a stroke whose buffers have grown: cost and allocation of one rebuild.
        var extrusion = new WallExtrusion();
        var stroke = new List<Vector3>(points);
        extrusion.Build(stroke, WallStroke.Thickness, WallStroke.Height, WallStroke.PlaneNormal, log);
        var mesh = extrusion.CreateMesh();
        // Lets the buffers and the refill path settle before time and allocations are counted.
        for (var i = 0; i < 200; i++)
            Rebuild(extrusion, stroke, mesh, log);

        const int Rebuilds = 4000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < Rebuilds; i++)
            Rebuild(extrusion, stroke, mesh, log);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        yield return ("wall_mesh_us_per_point_mean_200_stroke", meanMicroseconds, "us");
        yield return ("wall_mesh_us_per_point_at_200", watch.Elapsed.TotalMicroseconds / Rebuilds, "us");
        yield return ("wall_mesh_bytes_per_point_at_200", (double)allocated / Rebuilds, "B");
    }

    private static void DrawStroke(Vector3[] points, Logger log)
    {
        var extrusion = new WallExtrusion();
        var stroke = new List<Vector3>(points.Length);
        Mesh? mesh = null;
        foreach (var p in points)
        {
            stroke.Add(p);
            // No mesh work is done while the points so far yield no geometry; the first successful
            // build creates the mesh and later ones refill it.
            if (!extrusion.Build(stroke, WallStroke.Thickness, WallStroke.Height, WallStroke.PlaneNormal, log))
                continue;
            if (mesh == null)
                mesh = extrusion.CreateMesh();
            else
                extrusion.RefillMesh(mesh, log);
        }
    }

    private static void Rebuild(WallExtrusion extrusion, List<Vector3> stroke, Mesh mesh, Logger log)
    {
        extrusion.Build(stroke, WallStroke.Thickness, WallStroke.Height, WallStroke.PlaneNormal, log);
        extrusion.RefillMesh(mesh, log);
    }
}
