/*
 * Drops characters and plain bodies onto obstacles in a bare TestWorld and checks who dies, what
 * is destroyed and what stays. The Obstacle helper builds a box with the wanted obstacle component
 * and points it at the character layer; each test then sets the fields it needs before it runs any
 * frames. Deaths are counted through OnCharacterDied, so a character killed twice shows up as a
 * count of two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Characters;
using Obstacles;
using Terrain;

namespace Game.Tests.Obstacles;

public sealed class ObstacleTests
{
    /// <summary>
    /// Builds a box named after the obstacle type and adds the component to it. With trigger true
    /// bodies pass through the box; with false they land on it.
    /// </summary>
    private static T Obstacle<T>(TestWorld world, Vector3 position, Vector3 size, bool trigger = true)
        where T : Obstacle, new()
    {
        var box = CharacterFactory.Box(world, typeof(T).Name, position, size, CharacterFactory.ObstacleLayer, trigger);
        var obstacle = box.GameObject.AddComponent<T>();
        obstacle.damagableLayer = LayerMask.FromLayer(CharacterFactory.CharacterLayer);
        return obstacle;
    }

    [Fact]
    public void A_damaging_obstacle_kills_a_character_once_and_with_destroy_on_damage_is_gone_even_for_a_non_damageable()
    {
        var world = new TestWorld();
        var spikes = Obstacle<DamagingObstacle>(world, new Vector3(0, -1, 0), new Vector3(2, 0.5f, 1), trigger: false);
        // Each box has its own faller: the character at x = 0 drops on the spikes and the rock at
        // x = 4 on the saw. The boxes are 2 wide, so neither faller touches the other's.
        var saw = Obstacle<DamagingObstacle>(world, new Vector3(4, -1, 0), new Vector3(2, 0.5f, 1), trigger: false);
        saw.destroyOnDamage = true;
        var character = CharacterFactory.Sphere(world, new Vector3(0, 0, 0));
        var deaths = 0;
        character.OnCharacterDied += _ => deaths++;
        var rock = CharacterFactory.Character<Sphere>(world, new Vector3(4, 0, 0), "rock");
        world.Seconds(1f);
        Assert.Equal(1, deaths);
        Assert.True(character.IsDestroyed);
        // The saw goes although the rock it hit survives: destroyOnDamage does not depend on the
        // other side taking damage. The spikes, without that flag, outlast their kill.
        Assert.True(saw.IsDestroyed);
        Assert.False(rock.IsDestroyed);
        Assert.False(spikes.IsDestroyed);
    }

    [Fact]
    public void A_trapped_character_dies_turns_kinematic_and_lands_inside_the_shrunk_box_a_second_later()
    {
        var world = new TestWorld(seed: 5);
        // Centred on y = -2 with size 2 by 1, the trap spans x -1 to 1 and y -2.5 to -1.5. The
        // ranges asserted below lie 0.1 inside those faces, which is the shrunk box.
        var trap = Obstacle<TrapObstacle>(world, new Vector3(0, -2, 0), new Vector3(2, 1, 1));
        trap.trapCollider = trap.GetComponent<BoxCollider>();
        var character = CharacterFactory.Sphere(world, new Vector3(0, 0, 0.3f));
        var other = CharacterFactory.Character<Sphere>(world, new Vector3(0.5f, 0, 0), "not a character");
        var deaths = 0;
        character.OnCharacterDied += _ => deaths++;
        world.Frames(1);

        var caught = -1f;
        // Steps frame by frame and stops at the first death, so the wait that follows is measured
        // from the catch and not from the start of the fall. After 120 frames it gives up and the
        // death count fails.
        for (var i = 0; i < 120 && caught < 0; i++)
        {
            world.Frames(1);
            if (deaths > 0)
                caught = world.Runtime.Clock.Time;
        }

        Assert.Equal(1, deaths);
        Assert.True(character.GetComponent<Rigidbody>()!.IsKinematic);
        // A little over the one second the move into the trap takes.
        world.Seconds(1.05f);
        var p = character.Transform.Position;
        Assert.InRange(p.X, -0.9f, 0.9f);
        Assert.InRange(p.Y, -2.4f, -1.6f);
        // The depth of 0.3 is kept: the trap chooses a new place in x and y but leaves z alone.
        Assert.Equal(0.3f, p.Z, 3);
        Assert.False(other.GetComponent<Rigidbody>()!.IsKinematic);
        // Damage after the trap: dies again and is gone.
        character.ReceiveDamage();
        world.Frames(1);
        Assert.Equal(2, deaths);
        Assert.True(character.IsDestroyed);
    }

    [Fact]
    public void A_callback_obstacle_runs_once_per_cool_down()
    {
        var world = new TestWorld();
        var callback = Obstacle<CallbackObstacle>(world, Vector3.Zero, Vector3.One);
        var runs = 0;
        callback.obstacleActions = new ActionList();
        callback.obstacleActions.AddListener(() => runs++);
        callback.activationCoolDown = 0.2f;
        var character = CharacterFactory.Sphere(world, new Vector3(5, 0, 0));
        character.GetComponent<Rigidbody>()!.UseGravity = false;
        // Waits longer than the cool-down, so the first touch cannot fall inside one counted from
        // the start of the world.
        world.Seconds(0.5f);

        // Puts the character into the trigger for three frames and away from it for three. Leaving
        // matters, because without it the next call would continue the old overlap and not begin a
        // new one.
        void Touch()
        {
            character.Transform.Position = Vector3.Zero;
            world.Frames(3);
            character.Transform.Position = new Vector3(5, 0, 0);
            world.Frames(3);
        }

        Touch();
        // This touch begins six frames after the first, still within the 0.2 s cool-down, and so
        // must not run the action.
        Touch();
        Assert.Equal(1, runs);
        world.Seconds(0.3f);
        Touch();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Destructible_terrain_is_destroyed_by_damage()
    {
        var world = new TestWorld();
        var block = world.Add<DestructibleTerrain>("block");
        block.ReceiveDamage();
        // The result of the damage is read after a full frame, so destruction may be carried out
        // at the end of it.
        world.Frames(1);
        Assert.True(block.GameObject.IsDestroyed);
    }
}
