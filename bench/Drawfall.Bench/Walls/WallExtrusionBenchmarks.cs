/*
 * Times a full rebuild of a wall from a stroke of fixed length, which is the work that one more
 * recorded point costs. Setup prepares the stroke, the extrusion and the mesh once per parameter
 * value, and Rebuild then reuses them on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Geometry;
using Interactables;

namespace Drawfall.Bench.Walls;

/// <summary>One recorded point of a stroke of <see cref="Points"/> points: geometry plus mesh refill (no collider).</summary>
[MemoryDiagnoser]
public class WallExtrusionBenchmarks
{
    private readonly Logger log = new();
    private WallExtrusion extrusion = null!;
    private List<Vector3> stroke = null!;
    private Mesh mesh = null!;

    [Params(50, 200)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        extrusion = new WallExtrusion();
        stroke = new List<Vector3>(WallStroke.Points(Points));
        extrusion.Build(stroke, WallStroke.Thickness, WallStroke.Height, WallStroke.PlaneNormal, log);
        // The mesh is created from the geometry just built, so Build has to come first. The extra
        // Rebuild then takes the refill path once before measuring starts.
        mesh = extrusion.CreateMesh();
        Rebuild();
    }

    [Benchmark]
    public void Rebuild()
    {
        extrusion.Build(stroke, WallStroke.Thickness, WallStroke.Height, WallStroke.PlaneNormal, log);
        extrusion.RefillMesh(mesh, log);
    }
}
