using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Interactables;

namespace Drawfall.Bench.Walls;

/// <summary>
/// One recorded point of a stroke as the game pays for it: the mesh refill and the collider rebuild of a wall that
/// stands in a physics world, timed point by point over the last points of strokes of 50, 200 and 800 points
/// (median and 90th percentile of the points of several strokes), with the bytes a point allocates (the median point,
/// and the mean, which counts the points where a buffer grows), and the gen-0 collections of 20 whole 200-point strokes.
/// </summary>
public static class WallPointQuickBench
{
    private const int MeasuredPoints = 20;
    private static readonly int[] Lengths = [50, 200, 800];

    public static IEnumerable<Figure> Run()
    {
        // Warm the JIT past its tiers on every path a point takes.
        for (var i = 0; i < 6; i++)
            DrawStroke(WallStroke.Points(200), null, null, null);

        foreach (var length in Lengths)
        {
            var points = WallStroke.Points(length);
            var times = new List<double>();
            var strokeMedians = new List<double>();
            var bytes = new List<double>();
            var pointBytes = new List<double>();
            var strokes = length >= 800 ? 5 : 9;
            for (var s = 0; s < strokes; s++)
            {
                var strokeTimes = new List<double>(MeasuredPoints);
                DrawStroke(points, strokeTimes, bytes, pointBytes);
                times.AddRange(strokeTimes);
                strokeMedians.Add(Stats.Median(strokeTimes));
            }

            var median = Stats.Median(times);
            if (length == 200)
            {
                // The historical names: a point at 200, as a median over the points of several strokes.
                yield return new Figure("wall_point_us_mesh_and_collider_at_200", median, "us", Stats.Spread(strokeMedians), strokes);
                yield return Figure.Median("wall_point_bytes_mesh_and_collider_at_200", pointBytes, "B");
            }

            yield return new Figure($"wall_point_us_median_at_{length}", median, "us", Stats.Spread(strokeMedians), strokes);
            yield return ($"wall_point_us_p90_at_{length}", Stats.Percentile(times, 0.9), "us");
            yield return ($"wall_point_bytes_at_{length}", Stats.Median(pointBytes), "B");
            yield return ($"wall_point_bytes_mean_at_{length}", Stats.Median(bytes), "B");
        }

        var gen0 = GC.CollectionCount(0);
        for (var s = 0; s < 20; s++)
            DrawStroke(WallStroke.Points(200), null, null, null);
        yield return ("wall_point_gen0_per_20_strokes_at_200", GC.CollectionCount(0) - gen0, "collections");
    }

    /// <summary>
    /// Draws a stroke point by point; records the time and the allocation of each of its last points, and their mean
    /// allocation (which counts the rare points where a buffer or the pool of pieces grows).
    /// </summary>
    private static void DrawStroke(Vector3[] points, List<double>? times, List<double>? meanBytes, List<double>? pointBytes)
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
        long allocated = 0;
        var firstMeasured = points.Length - MeasuredPoints;
        for (var i = 0; i < points.Length; i++)
        {
            stroke.Add(points[i]);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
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

            var elapsed = Stopwatch.GetElapsedTime(start);
            if (i < firstMeasured)
                continue;
            var pointAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += pointAllocated;
            times?.Add(elapsed.TotalMicroseconds);
            pointBytes?.Add(pointAllocated);
        }

        meanBytes?.Add((double)allocated / MeasuredPoints);
    }
}
