using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Interactables;

namespace Engine.Tests.Physics;

/// <summary>Drawn-wall meshes for physics tests, made by the drawing surface's own extrusion.</summary>
internal static class WallMeshes
{
    /// <summary>The game's own extrusion of a stroke (at least 4 points), with recomputed normals.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector3> points, float thickness = 0.5f, float height = 2f, Vector3? planeNormal = null)
    {
        var extrusion = new WallExtrusion();
        if (!extrusion.Build(points, thickness, height, planeNormal ?? new Vector3(0f, 0f, -1f), new Logger()))
            throw new ArgumentException("A wall needs at least 4 points.", nameof(points));
        return extrusion.CreateMesh();
    }

    /// <summary>A stroke of <paramref name="count"/> points along +x from <paramref name="start"/>, with a small seeded wobble in y.</summary>
    public static List<Vector3> Stroke(int count, Vector3 start, float spacing, float wobble, GameRandom random)
    {
        var points = new List<Vector3>(count);
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            points.Add(start + new Vector3(i * spacing, y, 0f));
            y += random.Range(-wobble, wobble);
        }

        return points;
    }
}
