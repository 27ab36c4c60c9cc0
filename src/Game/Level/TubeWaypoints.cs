using System.Numerics;
using Engine.Core;

namespace Level;

/// <summary>
/// Lays out a tube's waypoint objects from data, so a level shapes a tube by overriding one list: when it is created
/// it makes one child per entry of <see cref="localPoints"/> (positions relative to this object) after the children
/// it already has, and moves <see cref="placeAtEnd"/> (the blow area) to the last point.
/// </summary>
public sealed class TubeWaypoints : Component
{
    public List<Vector3> localPoints = [];
    public Transform? placeAtEnd;

    protected override void Awake()
    {
        for (var i = 0; i < localPoints.Count; i++)
        {
            var point = Runtime.CreateObject("Waypoint" + i, Transform);
            point.Transform.LocalPosition = localPoints[i];
        }

        if (placeAtEnd != null && localPoints.Count > 0)
            placeAtEnd.Position = Transform.TransformPoint(localPoints[^1]);
    }
}
