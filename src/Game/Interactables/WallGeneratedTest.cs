using System.Numerics;
using Engine.Geometry;

namespace Interactables;

/// <summary>
/// A test object for the wall mesh: builds a fixed six-point wall (standing 2 units out towards -z) on its own object
/// when it is created, refills its mesh every frame, and is pressed and deleted like a drawn wall. Its normals are the
/// side direction alone on each point's first vertex, and the side direction plus (0, 0, -1) on the other three.
/// </summary>
public sealed class WallGeneratedTest : PressableWall
{
    public float wallThickness = 0.5f;

    private static readonly Vector3 Back = new(0f, 0f, -1f);

    private static readonly Vector3[] FixedPoints =
    [
        new(0.4f, -4.5f, -0.1f), new(0.7f, -4.5f, -0.1f), new(1.7f, -4f, -0.1f),
        new(2.7f, -4f, -0.1f), new(3.9f, -4f, -0.1f), new(4.1f, -3.8f, -0.1f),
    ];

    private readonly WallExtrusion extrusion = new();
    private readonly List<Vector3> drawnPoints = [];

    public IReadOnlyList<Vector3> DrawnPoints => drawnPoints;

    public WallExtrusion Extrusion => extrusion;

    protected override void Awake()
    {
        base.Awake();
        SetMesh(new Mesh("WallGeneratedTest"));
        InitExtrudeMesh();
    }

    protected override void Update()
    {
        base.Update();
        if (IsSelected && GameObject.IsDestroyPending)
            return;
        RefillMesh();
    }

    private void InitExtrudeMesh()
    {
        drawnPoints.AddRange(FixedPoints);

        // A drawing plane facing -z with a height of 2 gives the fixed extrusion (0, 0, -2).
        extrusion.Build(drawnPoints, wallThickness, 2f, Back, Log);
    }

    private void RefillMesh()
    {
        var mesh = GetMesh();
        if (mesh == null)
            return;
        mesh.Clear();
        mesh.VertexBuffer.AddRange(extrusion.Vertices);
        mesh.TriangleBuffer.AddRange(extrusion.Triangles);
        mesh.RecalculateNormals();
        var normals = mesh.NormalBuffer;
        var joints = extrusion.NormalJoints;
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            normals[4 * i] = j;
            normals[(4 * i) + 1] = j + Back;
            normals[(4 * i) + 2] = -j + Back;
            normals[(4 * i) + 3] = -j + Back;
        }

        mesh.MarkChanged();
        SetMesh(mesh);
    }
}
