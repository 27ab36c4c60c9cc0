using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Geometry;
using Engine.Physics;

namespace Drawfall.Bench.Physics;

/// <summary>The 200-ball board, 1000 steps of 0.02 s per invocation, through our layer and directly on Jitter2.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PhysicsBoardBenchmarks
{
    private OurBoard ours = null!;
    private DirectBoard direct = null!;

    [IterationSetup(Target = nameof(Ours))]
    public void SetupOurs() => ours = new OurBoard();

    [IterationSetup(Target = nameof(Direct))]
    public void SetupDirect() => direct = new DirectBoard();

    [Benchmark(OperationsPerInvoke = PhysicsQuickBench.Steps)]
    public void Ours()
    {
        for (var i = 0; i < PhysicsQuickBench.Steps; i++)
            ours.Step();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PhysicsQuickBench.Steps)]
    public void Direct()
    {
        for (var i = 0; i < PhysicsQuickBench.Steps; i++)
            direct.Step();
    }
}

/// <summary>
/// Rebuilding one wall's mesh collider for one more point of a 200-point stroke, inside the board. Each invocation
/// grows the stroke from 199 to 200 points and back, so it counts two rebuilds.
/// </summary>
[MemoryDiagnoser]
public class WallRebuildBenchmarks
{
    private OurBoard board = null!;
    private MeshCollider collider = null!;
    private Mesh shorter = null!;
    private Mesh longer = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new OurBoard();
        for (var i = 0; i < 50; i++)
            board.Step();
        collider = board.WallColliders[3];
        shorter = BoardLayout.Extrude(BoardLayout.Stroke(3, BoardLayout.StrokePoints - 1));
        longer = BoardLayout.Extrude(BoardLayout.Stroke(3, BoardLayout.StrokePoints));
    }

    [Benchmark(OperationsPerInvoke = 2)]
    public void AddOnePoint()
    {
        collider.Mesh = longer;
        board.Physics.Sync();
        collider.Mesh = shorter;
        board.Physics.Sync();
    }
}
