using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Physics;
using Engine.Rendering;
using Interactables;

namespace Drawfall.Bench.Walls;

/// <summary>
/// One recorded point of a stroke as the game pays for it: the mesh refill and the collider rebuild of a wall that
/// stands in a physics world, timed point by point over the last points of strokes of 50, 200 and 800 points
/// (median and 90th percentile of the points of several strokes), with the bytes a point allocates (the median point,
/// and the mean, which counts the points where a buffer grows), and the gen-0 collections of 20 whole 200-point strokes.
/// Then the same in the game's own drawing (<see cref="DrawingScene"/>): the frame that records a point, less a frame of
/// the same stroke that records none, so mesh, collider and stroke preview together, at 50, 200 and 1000 points.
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

        foreach (var figure in InTheGame())
            yield return figure;
    }

    private static readonly int[] GameLengths = [50, 200, 1000];

    private static IEnumerable<Figure> InTheGame()
    {
        for (var i = 0; i < 4; i++)
            DrawInTheGame(WallStroke.Points(1000, Spacing), null, null, null, null);
        foreach (var length in GameLengths)
        {
            var points = WallStroke.Points(length, Spacing);
            var costs = new List<double>();
            var strokeCosts = new List<double>();
            var idle = new List<double>();
            var bytes = new List<double>();
            var idleBytes = new List<double>();
            var strokes = length >= 1000 ? 5 : 9;
            for (var s = 0; s < strokes; s++)
            {
                var pointTimes = new List<double>();
                var idleTimes = new List<double>();
                DrawInTheGame(points, pointTimes, idleTimes, bytes, idleBytes);
                var cost = Stats.Median(pointTimes) - Stats.Median(idleTimes);
                strokeCosts.Add(cost);
                costs.AddRange(pointTimes.Select(t => t - Stats.Median(idleTimes)));
                idle.AddRange(idleTimes);
            }

            yield return new Figure($"wall_point_us_at_{length}", Stats.Median(costs), "us", Stats.Spread(strokeCosts), strokes);
            yield return ($"wall_point_us_p90_with_preview_at_{length}", Stats.Percentile(costs, 0.9), "us");
            yield return ($"wall_frame_us_without_new_point_at_{length}", Stats.Median(idle), "us");
            if (length == 1000)
            {
                yield return ("wall_point_bytes_with_preview_at_1000", Stats.Median(bytes), "B");
                yield return ("wall_point_bytes_with_preview_mean_at_1000", bytes.Average(), "B");
                yield return ("wall_frame_bytes_without_new_point_at_1000", idleBytes.Average(), "B");
            }
        }
    }

    // A little more than the drawing plane's 0.2 units between recorded points.
    private const float Spacing = 0.25f;

    /// <summary>
    /// Draws a stroke in the game's drawing scene, one point a frame; records the time and bytes of the frames of its
    /// last points, and the time of frames at the end of the stroke in which the finger holds still.
    /// </summary>
    private static void DrawInTheGame(Vector3[] points, List<double>? pointTimes, List<double>? idleTimes, List<double>? bytes, List<double>? idleBytes)
    {
        var scene = new DrawingScene();
        scene.Press(points[0]);
        scene.Frame();
        var firstMeasured = points.Length - MeasuredPoints;
        for (var i = 1; i < points.Length; i++)
        {
            scene.MoveTo(points[i]);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            scene.Frame();
            var elapsed = Stopwatch.GetElapsedTime(start);
            if (i < firstMeasured)
                continue;
            pointTimes?.Add(elapsed.TotalMicroseconds);
            bytes?.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        if (scene.Surface.DrawnPoints.Count != points.Length)
            throw new InvalidOperationException($"the drawing bench recorded {scene.Surface.DrawnPoints.Count} of {points.Length} points");
        for (var i = 0; i < MeasuredPoints; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            scene.Frame();
            idleTimes?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            idleBytes?.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        scene.Lift();
        scene.Frame();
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
