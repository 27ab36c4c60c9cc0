using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Interactables;

namespace Drawfall.Bench.Walls;

/// <summary>
/// One recorded point of a 200-point stroke as the game pays for it: the mesh refill and the collider rebuild of a
/// wall that stands in a physics world, measured over the last points of the stroke.
/// </summary>
public static class WallPointQuickBench
{
    private const int StrokePoints = 200;
    private const int MeasuredPoints = 20;

    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var points = WallStroke.Points(StrokePoints);
        Measure(points, out _, out _);
        Measure(points, out var microseconds, out var bytes);
        yield return ("wall_point_us_mesh_and_collider_at_200", microseconds, "us");
        yield return ("wall_point_bytes_mesh_and_collider_at_200", bytes, "B");
    }

    private static void Measure(Vector3[] points, out double microsecondsPerPoint, out double bytesPerPoint)
    {
        var runtime = new Runtime(1);
        var log = runtime.Log;
        var physics = PhysicsWorld.Of(runtime);
        var wall = runtime.CreateObject("Wall");
        var filter = wall.AddComponent<MeshFilter>();
        var collider = wall.AddComponent<MeshCollider>();
        var extrusion = new WallExtrusion();
        var stroke = new List<Vector3>(points.Length);
        Mesh? mesh = null;
        var watch = new Stopwatch();
        long allocated = 0;
        for (var i = 0; i < points.Length; i++)
        {
            stroke.Add(points[i]);
            var measured = i >= points.Length - MeasuredPoints;
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (measured)
                watch.Start();
            if (extrusion.Build(stroke, WallStroke.Thickness, WallStroke.Height, WallStroke.PlaneNormal, log))
            {
                if (mesh == null)
                    mesh = extrusion.CreateMesh();
                else
                    extrusion.RefillMesh(mesh, log);
                filter.Mesh = mesh;
                collider.Mesh = mesh;
                // The collider is rebuilt when the world next syncs; a ray cast forces that, as the next step would.
                physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out _, 1f);
            }

            if (measured)
            {
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        microsecondsPerPoint = watch.Elapsed.TotalMicroseconds / MeasuredPoints;
        bytesPerPoint = (double)allocated / MeasuredPoints;
    }
}
