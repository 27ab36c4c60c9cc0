using System.Numerics;
using Engine.Core;

namespace Level;

/// <summary>How a tube's waypoints become its route.</summary>
public static class TubeRoute
{
    /// <summary>
    /// Appends the world positions of <paramref name="root"/> and all its descendants (depth first, the root first) to
    /// <paramref name="points"/>, then removes the first entry: from an empty list that drops the root's own position,
    /// so the route runs through the descendants in hierarchy order. Positions are read once.
    /// </summary>
    public static void Collect(Transform root, List<Vector3> points)
    {
        Append(root, points);
        if (points.Count > 0)
            points.RemoveAt(0);
    }

    private static void Append(Transform t, List<Vector3> points)
    {
        points.Add(t.Position);
        for (var i = 0; i < t.ChildCount; i++)
            Append(t.GetChild(i), points);
    }
}
