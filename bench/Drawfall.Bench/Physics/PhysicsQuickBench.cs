using Engine.Physics;

namespace Drawfall.Bench.Physics;

/// <summary>
/// Quick physics figures for the bench's quick mode (about 10 s): the board stepped 1000 times through our layer and
/// directly on Jitter2, their ratio, the rebuild of one 200-point wall, and the bytes allocated per steady step.
/// </summary>
public static class PhysicsQuickBench
{
    public const int Steps = 1000;

    // Real time, which benchmarks may read.
    private static readonly TimeProvider Clock = TimeProvider.System;

    public static IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // Warm the JIT on both paths (tiered compilation promotes hot methods after a while) before measuring.
        RunOurs(400, out _, out _);
        RunDirect(400);

        var direct = RunDirect(Steps, out var directBytesPerStep);
        var ours = RunOurs(Steps, out var bytesPerStep, out var settledBytesPerStep);
        var rebuild = WallRebuildMicroseconds(repeats: 40);

        yield return ("physics.board.ours", ours, "ms/step");
        yield return ("physics.board.direct", direct, "ms/step");
        yield return ("physics.board.ratio", ours / direct, "ours/direct");
        yield return ("physics.wall.rebuild", rebuild, "us");
        yield return ("physics.board.alloc", bytesPerStep, "B/step");
        yield return ("physics.board.alloc.settled", settledBytesPerStep, "B/step");
        yield return ("physics.board.alloc.direct", directBytesPerStep, "B/step");
    }

    /// <summary>
    /// Mean milliseconds per step of our board. <paramref name="bytesPerStep"/> is measured over the second half of the
    /// timed steps, while balls still bounce and contacts form; <paramref name="settledBytesPerStep"/> over 500 steps
    /// after another 500, once the board has come to rest.
    /// </summary>
    public static double RunOurs(int steps, out double bytesPerStep, out double settledBytesPerStep)
    {
        var board = new OurBoard();
        var milliseconds = TimeSteps(board.Step, steps, out bytesPerStep);
        for (var i = 0; i < 500; i++)
            board.Step();
        var settledStart = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
            board.Step();
        settledBytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - settledStart) / 500.0;
        return milliseconds;
    }

    public static double RunDirect(int steps) => RunDirect(steps, out _);

    /// <summary>Mean milliseconds per step of the board built directly on Jitter2.</summary>
    public static double RunDirect(int steps, out double bytesPerStep)
    {
        var board = new DirectBoard();
        return TimeSteps(board.Step, steps, out bytesPerStep);
    }

    /// <summary>Mean milliseconds per step; <paramref name="bytesPerStep"/> over the second half of the steps.</summary>
    private static double TimeSteps(Action step, int steps, out double bytesPerStep)
    {
        var half = steps / 2;
        long allocatedAtHalf = 0;
        var start = Clock.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            if (i == half)
                allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            step();
        }

        var elapsed = Clock.GetElapsedTime(start);
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalf) / (double)(steps - half);
        return elapsed.TotalMilliseconds / steps;
    }

    /// <summary>Median microseconds to rebuild one wall's collider for one more point of a 200-point stroke, in the full board.</summary>
    public static double WallRebuildMicroseconds(int repeats)
    {
        var board = new OurBoard();
        for (var i = 0; i < 50; i++)
            board.Step();
        var collider = board.WallColliders[3];
        var shorter = BoardLayout.Extrude(BoardLayout.Stroke(3, BoardLayout.StrokePoints - 1));
        var longer = BoardLayout.Extrude(BoardLayout.Stroke(3, BoardLayout.StrokePoints));
        var times = new List<double>(repeats);
        const int warmUp = 400;
        for (var i = 0; i < warmUp + repeats; i++)
        {
            // Alternate 199 and 200 points, as a stroke that grows by one point each time.
            SetMesh(collider, shorter, board.Physics);
            var start = Clock.GetTimestamp();
            SetMesh(collider, longer, board.Physics);
            // The first rounds warm the JIT (tiered compilation promotes hot methods after a while).
            if (i >= warmUp)
                times.Add(Clock.GetElapsedTime(start).TotalMilliseconds * 1000.0);
        }

        times.Sort();
        return times[times.Count / 2];
    }

    private static void SetMesh(MeshCollider collider, Engine.Rendering.Mesh mesh, PhysicsWorld physics)
    {
        collider.Mesh = mesh;
        physics.Sync();
    }
}
