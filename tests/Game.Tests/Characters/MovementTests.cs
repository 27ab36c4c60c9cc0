/*
 * Checks the forces and walking directions that movement components give to their bodies in a
 * small physics world. Each test builds characters through CharacterFactory without gravity, so
 * that a measured velocity comes from the component under test. The walker tests also depend on
 * how much world time has passed before the walker is made, since it picks no direction until its
 * redirection delay is over.
 */
using System.Numerics;
using Characters;
using Engine.Core;
using Engine.Physics;

namespace Game.Tests.Characters;

public sealed class MovementTests
{
    /// <summary>
    /// Adds no behaviour; it only exposes the inherited body, which must have been found before
    /// Body is read.
    /// </summary>
    private sealed class ForceProbe : Sphere
    {
        public Rigidbody Body => body!;
    }

    [Fact]
    public void A_body_at_rest_gets_a_push_in_the_xy_plane_and_a_kinematic_one_gets_nothing()
    {
        var world = new TestWorld();
        var resting = CharacterFactory.Character<ForceProbe>(world, Vector3.Zero, "resting", gravity: false);
        // Five units away, so the two spheres of radius 0.25 cannot touch and disturb each other.
        var kinematic = CharacterFactory.Character<ForceProbe>(world, new Vector3(5, 0, 0), "kinematic", gravity: false);
        kinematic.Body.IsKinematic = true;
        // With the factory's z freeze removed, a zero z velocity shows that the push itself lies
        // in the xy plane.
        resting.Body.Constraints = RigidbodyConstraints.None;
        world.Frames(3);

        var v = resting.Body.Velocity;
        Assert.True(v.Length() > 0.05f, $"pushed velocity {v.ToText()}");
        Assert.Equal(0f, v.Z, 4);
        Assert.Equal(Vector3.Zero, kinematic.Body.Velocity);
        Assert.Equal(new Vector3(5, 0, 0), kinematic.Transform.Position);
    }

    [Fact]
    public void Momentum_pushes_along_the_motion()
    {
        var world = new TestWorld();
        var probe = CharacterFactory.Character<ForceProbe>(world, Vector3.Zero, "moving", gravity: false);
        probe.Body.Velocity = new Vector3(1, 0, 0);
        world.Frames(1);
        world.Seconds(1f);
        // 1.5 x 150 x dt per frame, acting over a 0.02 s step each frame: about 4.5 units per second gained, all along +X.
        var v = probe.Body.Velocity;
        // Starting at 1, 225 / 60 x 0.02 = 0.075 is gained per frame, or 4.5 in a second, which
        // gives about 5.5. The range allows one unit either way.
        Assert.InRange(v.X, 4.5f, 6.5f);
        Assert.Equal(0f, v.Y, 3);
    }

    /// <summary>
    /// Clears the z freeze because walkers move in the xz plane. The delay of 0.3 s is the value
    /// that the waits in the tests are measured against.
    /// </summary>
    private static CharacterMovement Walker(TestWorld world, Vector3 position)
    {
        var walker = CharacterFactory.Character<CharacterMovement>(world, position, "walker", gravity: false);
        walker.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.None;
        walker.obstaclesMask = LayerMask.FromLayer(CharacterFactory.ObstacleLayer);
        walker.redirectionDelay = 0.3f;
        return walker;
    }

    /// <summary>
    /// The walker is made at time zero and the frames run end before the delay, so it has neither a
    /// direction nor a velocity.
    /// </summary>
    [Fact]
    public void A_walker_that_starts_before_the_redirection_delay_stands_still()
    {
        var world = new TestWorld();
        var walker = Walker(world, Vector3.Zero);
        world.Frames(10);
        Assert.Equal(Vector3.Zero, walker.WalkDirection);
        Assert.Equal(0f, walker.GetComponent<Rigidbody>()!.Velocity.X);
    }

    [Fact]
    public void With_nothing_ahead_the_first_direction_stays_and_points_away_from_z()
    {
        var world = new TestWorld();
        // More than the 0.3 s delay passes before the walker exists, so it may choose a direction
        // as soon as it starts.
        world.Seconds(0.5f);
        var walker = Walker(world, Vector3.Zero);
        world.Frames(30);
        var d = walker.WalkDirection;
        Assert.Equal(1f, d.Length(), 4);
        // The small tolerance accepts a z that should be zero but is slightly positive from
        // rounding.
        Assert.True(d.Z <= 1e-5f, d.ToText());
        Assert.Equal(0f, d.Y);
        var velocity = walker.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(walker.speed * d.X, velocity.X, 3);
        Assert.Equal(walker.speed * d.Z, velocity.Z, 3);
    }

    [Fact]
    public void Surrounded_by_obstacles_the_walker_logs_once_per_change_and_keeps_the_last_direction_tried()
    {
        var world = new TestWorld();
        world.Seconds(0.5f);
        // A ring of 36 obstacle boxes closer than the ray length blocks all 18 directions.
        for (var i = 0; i < 36; i++)
        {
            var a = i * 10 * VectorMath.Deg2Rad;
            // Neighbouring centres are about 0.7 x 0.175 = 0.12 apart and the boxes are 0.15 wide,
            // so no ray slips between them. The walker's radius of 0.25 leaves it clear of the
            // ring.
            CharacterFactory.Box(world, $"ring{i}", new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.7f, new Vector3(0.15f, 1, 0.15f), CharacterFactory.ObstacleLayer);
        }

        var walker = Walker(world, Vector3.Zero);
        world.Frames(2);
        const string Line = "TODO: define what happens if no valid path is cleared for walker";
        // Two frames with the same blocked result must log one line, not two. The line ends with
        // the object's name, walker.
        Assert.Single(world.Log.Messages(LogLevel.Information), Line);
        Assert.Equal(1f, walker.WalkDirection.Length(), 4);
    }

    [Fact]
    public void Entering_an_attractor_turns_the_walker_straight_to_it_at_once()
    {
        var world = new TestWorld();
        world.Seconds(0.5f);
        var walker = Walker(world, new Vector3(0, 0, 0));
        walker.attractMask = LayerMask.FromLayer(14);
        world.Frames(2);

        // Reaches from -1 to 7 in x and z and from 0 to 2 in y, so the walker at the origin is
        // inside as soon as the box exists.
        CharacterFactory.Box(world, "attractor", new Vector3(3, 1, 3), new Vector3(8, 2, 8), 14, trigger: true);
        world.Frames(1);
        // The walker barely moved since the turn, so it heads (almost exactly) at the attractor's centre, level.
        var toward = Vector3.Normalize(new Vector3(3, 0, 3) - new Vector3(walker.Transform.Position.X, 0, walker.Transform.Position.Z));
        Assert.True((walker.WalkDirection - toward).Length() < 0.05f, walker.WalkDirection.ToText());
        Assert.Equal(0f, walker.WalkDirection.Y);
    }
}
