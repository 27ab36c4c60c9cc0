/*
 * Builds characters and boxes from components, so physics tests need no content files. Both
 * builders create an object in the given world, set its layer and position first and then add the
 * components, with the behaviour under test added last.
 */
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Physics;

namespace Game.Tests.Characters;

/// <summary>Small physical fixtures built in code: characters, walls and volumes.</summary>
internal static class CharacterFactory
{
    public const int CharacterLayer = 8;
    public const int ObstacleLayer = 10;

    public static T Character<T>(TestWorld world, Vector3 position, string name = "Character", bool gravity = true)
        where T : Component, new()
    {
        var obj = world.Runtime.CreateObject(name);
        obj.Layer = CharacterLayer;
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        // Keeps the character in the xy plane; a test that needs movement along z has to clear
        // this.
        body.Constraints = RigidbodyConstraints.FreezePositionZ;
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        // Added after the body and the collider, so they are already there when T arrives.
        return obj.AddComponent<T>();
    }

    public static CharacterSphere Sphere(TestWorld world, Vector3 position, string name = "Character") =>
        Character<CharacterSphere>(world, position, name);

    /// <summary>
    /// Gets no Rigidbody, so it stays where it is placed. With trigger set it reports overlaps and
    /// does not block.
    /// </summary>
    public static BoxCollider Box(TestWorld world, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = world.Runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
