using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Physics;
using Interactables;

namespace Level;

/// <summary>
/// Whether a character at rest can still be freed by the player: it is held by something (a cannon, a tube, a trap:
/// its body is kinematic), it is a walker that a light may still reach, it lies in a fan's air, or it touches a wall
/// the player can delete, a door or anything else that can be tapped. A character resting only on the board's fixed
/// blocks and frame cannot be freed.
/// </summary>
public sealed class RestReach(Runtime runtime)
{
    private const int Directions = 12;

    /// <summary>How far past its own surface a character feels for what it rests on.</summary>
    private const float Feel = 0.2f;

    private readonly List<Transform> doorParts = [.. runtime.FindAll<Door>().Select(d => d.doorObject).OfType<Transform>()];
    private readonly List<Collider> fanAreas = [.. runtime.FindAll<Fan>().Select(f => f.blowArea?.GetComponent<Collider>()).OfType<Collider>()];

    public bool CanStillBeFreed(CharacterSphere character)
    {
        if (character.GetComponent<Rigidbody>() is { IsKinematic: true })
            return true;
        if (character.GetComponent<CharacterMovement>() is { Enabled: true })
            return true;
        return InFanAir(character) || Touches(character, IsChangeable);
    }

    /// <summary>Whether the character is in a blowing fan's air: the player holds it there and can let it go.</summary>
    public bool InFanAir(CharacterSphere character)
    {
        var position = character.Transform.Position;
        var radius = character.GetComponent<Collider>()?.Bounds.Extents.X ?? 0.3f;
        foreach (var area in fanAreas)
        {
            if (area.IsActiveAndEnabled && Inside(area.Bounds.Min - new Vector3(radius), area.Bounds.Max + new Vector3(radius), position))
                return true;
        }

        return false;
    }

    /// <summary>Whether the character rests against a wall the player drew (the level's own walls are not the player's).</summary>
    public bool TouchesDrawnWall(CharacterSphere character, WallHistory history) =>
        Touches(character, o => o.GetComponentInParent<Wall>() is { } wall && history.Drew(wall));

    /// <summary>Feels round the character, a little past its surface, for anything <paramref name="counts"/> accepts.</summary>
    private bool Touches(CharacterSphere character, Func<GameObject, bool> counts)
    {
        var position = character.Transform.Position;
        var radius = character.GetComponent<Collider>()?.Bounds.Extents.X ?? 0.3f;
        var mask = LayerMask.AllLayers & ~(1 << character.GameObject.Layer);
        var physics = PhysicsWorld.Of(runtime);
        for (var i = 0; i < Directions; i++)
        {
            var angle = i * MathF.Tau / Directions;
            var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            if (physics.Raycast(position, direction, out var hit, radius + Feel, mask) && counts(hit.Collider.GameObject))
                return true;
        }

        return false;
    }

    private bool IsChangeable(GameObject touched)
    {
        for (var t = touched.Transform; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<PressableWall>() != null || o.GetComponent<IInteractable>() is { } and not DrawSurfaceBase || doorParts.Contains(t))
                return true;
        }

        return false;
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
}
