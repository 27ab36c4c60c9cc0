using Drawfall.Hosting;
using Engine.Physics;

namespace Drawfall.Bench.Physics;

/// <summary>
/// Quick physics figures: the board stepped 1000 times through our layer and directly on Jitter2 (the same work, see
/// <see cref="DirectBoard"/>), both warmed past the JIT's tiers and sampled in turn, several times; the median of the
/// pairs' ratios over the whole run and over the first 300 steps, while every ball is awake; a check that the two
/// boards stay equal (ratios of the thread's CPU time, and of wall time); the rebuild of one 200-point wall; and the bytes allocated per step in play and at rest.
/// </summary>
public static class PhysicsQuickBench
{
    public const int Steps = 1000;
    public const int AwakeSteps = 300;
    private const int Samples = 7;

    // Real time, which benchmarks may read.
    private static readonly TimeProvider Clock = TimeProvider.System;

    public static IEnumerable<Figure> Run()
    {
        // Past the JIT's tiers on both paths: tiered compilation promotes hot methods after a while.
        for (var i = 0; i < 2; i++)
        {
            Sample(new OurBoard().Step, 600);
            Sample(new DirectBoard().Step, 600);
        }

        var ours = new List<Sample>();
        var direct = new List<Sample>();
        var ratios = new List<double>();
        var awakeRatios = new List<double>();
        var wallRatios = new List<double>();
        for (var s = 0; s < Samples; s++)
        {
            // A B, then B A: a drift of the machine's speed does not favour one side.
            Sample o, d;
            if (s % 2 == 0)
            {
                d = Sample(new DirectBoard().Step, Steps);
                o = Sample(new OurBoard().Step, Steps);
            }
            else
            {
                o = Sample(new OurBoard().Step, Steps);
                d = Sample(new DirectBoard().Step, Steps);
            }

            ours.Add(o);
            direct.Add(d);
            ratios.Add(o.CpuSeconds / d.CpuSeconds);
            awakeRatios.Add(o.AwakeCpuSeconds / d.AwakeCpuSeconds);
            wallRatios.Add(o.MsPerStep / d.MsPerStep);
        }

        var settledBytes = SettledBytesPerStep();
        var rebuild = WallRebuildMicroseconds(repeats: 40);

        yield return Figure.Median("physics.board.ours", ours.Select(x => x.MsPerStep).ToList(), "ms/step");
        yield return Figure.Median("physics.board.direct", direct.Select(x => x.MsPerStep).ToList(), "ms/step");
        yield return Figure.Median("physics.board.ratio", ratios, "ours/direct");
        yield return Figure.Median("physics.board.ratio.first300", awakeRatios, "ours/direct");
        yield return Figure.Median("physics.board.ratio.wall", wallRatios, "ours/direct");
        yield return ("physics.board.mismatched_balls", MismatchedBalls(), "balls");
        yield return ("physics.wall.rebuild", rebuild, "us");
        yield return Figure.Median("physics.board.alloc", ours.Select(x => x.BytesPerStep).ToList(), "B/step");
        yield return ("physics.board.alloc.settled", settledBytes, "B/step");
        yield return Figure.Median("physics.board.alloc.direct", direct.Select(x => x.BytesPerStep).ToList(), "B/step");
    }

    /// <summary>
    /// Mean wall milliseconds per step; the thread's CPU seconds over all steps and over the first
    /// <see cref="AwakeSteps"/> (the ratios compare these, which a busy machine disturbs less); bytes per step over the
    /// second half, while balls still bounce and contacts form, past the allocations of the first steps.
    /// </summary>
    private static Sample Sample(Action step, int steps)
    {
        var half = steps / 2;
        long allocatedAtHalf = 0;
        var awakeCpu = 0.0;
        var start = Clock.GetTimestamp();
        var startCpu = ThreadClock.Now();
        for (var i = 0; i < steps; i++)
        {
            if (i == half)
                allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            if (i == AwakeSteps)
                awakeCpu = ThreadClock.Now() - startCpu;
            step();
        }

        var cpu = ThreadClock.Now() - startCpu;
        var elapsed = Clock.GetElapsedTime(start);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalf) / (double)(steps - half);
        return new Sample(elapsed.TotalMilliseconds / steps, cpu, awakeCpu, bytes);
    }

    /// <summary>Bytes per step of our board over 500 steps after 1000, once it has come to rest.</summary>
    private static double SettledBytesPerStep()
    {
        var board = new OurBoard();
        for (var i = 0; i < 1000; i++)
            board.Step();
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
            board.Step();
        return (GC.GetAllocatedBytesForCurrentThread() - start) / 500.0;
    }

    /// <summary>The most balls that differed between the two boards at any of the checks, every 50 steps of a run.</summary>
    public static int MismatchedBalls(int steps = Steps)
    {
        var ours = new OurBoard();
        var direct = new DirectBoard();
        var worst = 0;
        for (var i = 1; i <= steps; i++)
        {
            ours.Step();
            direct.Step();
            if (i % 50 == 0)
                worst = Math.Max(worst, ours.Mismatches(direct));
        }

        return worst;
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

        return Stats.Median(times);
    }

    private static void SetMesh(MeshCollider collider, Engine.Geometry.Mesh mesh, PhysicsWorld physics)
    {
        collider.Mesh = mesh;
        physics.Sync();
    }
}

internal readonly record struct Sample(double MsPerStep, double CpuSeconds, double AwakeCpuSeconds, double BytesPerStep);
