using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Physics;

namespace Interactables;

/// <summary>
/// Whether a stretch of wall would cut through a character. Distances are measured in the drawing plane (the wall
/// stands along the plane's normal through everything on it): a character is in the way when its centre lies closer
/// to the stretch than its radius plus half the wall's thickness, with a small margin so it is not pinched either.
/// </summary>
public static class CharacterClearance
{
    private const float MARGIN = 0.03f;

    /// <summary>The first character in the way of the stretch from <paramref name="from"/> to <paramref name="to"/>, or null.</summary>
    public static CharacterSphere? FirstInTheWay(Runtime runtime, Vector3 from, Vector3 to, float halfThickness, Vector3 planeNormal, List<CharacterSphere> characters)
    {
        // Asked for every recorded point of a stroke: the caller's list is reused, so nothing is allocated.
        runtime.FindAll(characters);
        CharacterSphere? found = null;
        foreach (var character in characters)
        {
            var radius = RadiusOf(character);
            if (DistanceInPlane(character.Transform.Position, from, to, planeNormal) < radius + halfThickness + MARGIN)
            {
                found = character;
                break;
            }
        }

        characters.Clear();
        return found;
    }

    /// <summary>Distance from <paramref name="point"/> to the segment, both flattened onto the plane.</summary>
    public static float DistanceInPlane(Vector3 point, Vector3 from, Vector3 to, Vector3 planeNormal)
    {
        var p = Flatten(point, planeNormal);
        var a = Flatten(from, planeNormal);
        var b = Flatten(to, planeNormal);
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared < 1e-10f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }

    private static Vector3 Flatten(Vector3 v, Vector3 normal) => normal == Vector3.Zero ? v : v - (normal * Vector3.Dot(v, normal));

    private static float RadiusOf(CharacterSphere character)
    {
        var sphere = character.GetComponent<SphereCollider>();
        if (sphere == null)
            return 0.25f;
        var scale = character.Transform.LossyScale;
        return sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }
}
