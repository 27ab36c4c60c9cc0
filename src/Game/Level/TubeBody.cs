using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Level;

/// <summary>
/// The see-through body of a tube: when it starts, builds into this object's mesh display a round pipe of
/// <see cref="radius"/> that runs from <see cref="start"/> (when set) through the waypoints under
/// <see cref="waypoints"/>, read the way the tube reads its route. Only a look: it has no collider.
/// </summary>
public sealed class TubeBody : Component
{
    public Transform? start;
    public Transform? waypoints;
    public float radius = 0.35f;
    public int sides = 16;

    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null || waypoints == null)
        {
            Log.Warning($"TubeBody on '{GameObject.Path}' needs a MeshFilter and its waypoints.");
            return;
        }

        var points = new List<Vector3>();
        if (start != null)
            points.Add(start.Position);
        var route = new List<Vector3>();
        TubeRoute.Collect(waypoints, route);
        points.AddRange(route);
        for (var i = 0; i < points.Count; i++)
            points[i] = Transform.InverseTransformPoint(points[i]);
        filter.Mesh = PipeMesh.Build(points, radius, Math.Max(3, sides));
    }
}
