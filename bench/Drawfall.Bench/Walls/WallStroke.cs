using System.Numerics;

namespace Drawfall.Bench.Walls;

/// <summary>A wavy stroke across a facing drawing plane, with points a little more than <c>spacing</c> apart.</summary>
internal static class WallStroke
{
    public const float Thickness = 0.5f;
    public const float Height = 2f;
    public static readonly Vector3 PlaneNormal = new(0, 0, -1);

    public static Vector3[] Points(int count, float spacing = 0.2f)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
            points[i] = new Vector3(i * spacing, MathF.Sin(i * 0.75f * spacing) * 2f, 0.2f);
        return points;
    }
}
