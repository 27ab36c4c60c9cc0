/*
 * Drives a tube that takes bodies in at its mouth, carries them along waypoints with their gravity
 * off and blows them out at the end. Build sets up the tube and Ball makes a small body; a test
 * then steps a TestWorld and reads weight (raised by a collider entering the mouth), RidingCount,
 * UseGravity and velocity. The last test covers TubePath instead, a component that sits on the
 * rider and moves it along a route by itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Characters;
using Level;
using Utilities;

namespace Game.Tests.Level;

public sealed class TubeTests
{
    /// <summary>A tube whose mouth is a unit box at the origin, with waypoints (0, -2) then (3, -2) and the blow area at the end.</summary>
    private static (TestWorld World, TubePathController Tube) Build(bool gravity = true, Vector3? blowAreaAt = null)
    {
        var world = new TestWorld();
        // Without world gravity a ball placed in the mouth stays there until the tube moves it,
        // and UseGravity still tells whether the tube has taken it.
        if (!gravity)
            PhysicsWorld.Of(world.Runtime).Gravity = Vector3.Zero;
        var mouth = CharacterFactory.Box(world, "Tube", Vector3.Zero, Vector3.One, trigger: true);
        var tube = mouth.GameObject.AddComponent<TubePathController>();
        var suitcase = world.Runtime.CreateObject("Suitcase", mouth.Transform);
        tube.tubeSuitcase = suitcase.Transform;
        var path = world.Runtime.CreateObject("Path", suitcase.Transform);
        // The path root lies far off the route, so counting it as a waypoint by mistake would show
        // up in pathPoints. It is moved before its children exist, and they are then given world
        // positions.
        path.Transform.Position = new Vector3(9, 9, 0);
        world.Runtime.CreateObject("W0", path.Transform).Transform.Position = new Vector3(0, -2, 0);
        world.Runtime.CreateObject("W1", path.Transform).Transform.Position = new Vector3(3, -2, 0);
        var area = CharacterFactory.Box(world, "BlowArea", blowAreaAt ?? new Vector3(3, -2, 0), Vector3.One, trigger: true);
        // Attached after the path, so the path stays child 0 of the suitcase, which the route test
        // relies on.
        area.Transform.SetParent(suitcase.Transform);
        area.GameObject.AddComponent<ColliderEventsUtility>();
        return (world, tube);
    }

    /// <summary>
    /// With a radius of 0.1, balls 0.3 apart do not touch, and centres up to 0.3 from the origin
    /// lie fully inside the mouth, which reaches 0.5 to each side.
    /// </summary>
    private static Rigidbody Ball(TestWorld world, Vector3 at, bool gravity = true)
    {
        var obj = world.Runtime.CreateObject("Ball");
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    [Fact]
    public void The_route_is_the_waypoints_below_the_path_root_in_hierarchy_order_read_once()
    {
        var (world, tube) = Build();
        world.Frames(1);
        Assert.Equal([new Vector3(0, -2, 0), new Vector3(3, -2, 0)], tube.pathPoints);
        // Child 0 of the suitcase is the path and its child 1 is W1. Moving W1 after the first
        // frame must leave the stored point at (3, -2, 0), since the route is not read again.
        tube.tubeSuitcase!.GetChild(0).GetChild(1).Position = Vector3.Zero;
        world.Frames(1);
        Assert.Equal(new Vector3(3, -2, 0), tube.pathPoints[1]);
    }

    [Fact]
    public void Bodies_entering_together_leave_the_mouth_a_queue_step_apart_with_gravity_off()
    {
        var (world, tube) = Build(gravity: false);
        var balls = new[] { Ball(world, new Vector3(-0.3f, 0, 0)), Ball(world, Vector3.Zero), Ball(world, new Vector3(0.3f, 0, 0)) };
        var started = new float?[3];
        var startTime = -1f;
        for (var f = 0; f < 40; f++)
        {
            world.Frames(1);
            // A positive weight marks the frame in which the mouth first counted a body; the queue
            // offsets are measured from here.
            if (startTime < 0 && tube.weight > 0)
                startTime = world.Runtime.Clock.Time;
            for (var i = 0; i < balls.Length; i++)
            {
                // Ball leaves gravity on by default, so the first frame that shows it off is the
                // moment the tube took this body.
                if (started[i] == null && !balls[i].UseGravity)
                    started[i] = world.Runtime.Clock.Time;
            }
        }

        Assert.All(started, s => Assert.NotNull(s));
        // From the frame they entered in, to the precision of frames (a wait of 0 still waits for the next frame).
        var offsets = started.Select(s => s!.Value - startTime).Order().ToList();
        // The offsets are sorted because the order in which the three are taken is left open. A
        // queue step is 0.16 seconds, so they are due at 0, 0.16 and 0.32, give or take a frame.
        Assert.InRange(offsets[0], 0f, TestWorld.Dt + 1e-4f);
        Assert.InRange(offsets[1], 0.16f - TestWorld.Dt, 0.16f + TestWorld.Dt);
        Assert.InRange(offsets[2], 0.32f - TestWorld.Dt, 0.32f + TestWorld.Dt);
        Assert.Equal(3, tube.RidingCount);
    }

    [Fact]
    public void A_body_that_travelled_the_route_is_blown_out_once_and_gets_gravity_back_when_it_leaves_the_blow_area()
    {
        var (world, tube) = Build();
        tube.tubeBlowForce = new Vector3(2, 0, 0);
        var ball = Ball(world, Vector3.Zero, gravity: true);
        // World gravity is on in this test; the frozen Y keeps it from pulling the ball down
        // before the tube takes over.
        ball.Constraints = RigidbodyConstraints.FreezePositionY;
        world.Frames(4);
        Assert.False(ball.UseGravity);
        world.Seconds(2f);
        Assert.True(ball.Transform.Position.ApproximatelyEquals(new Vector3(3, -2, 0)) || ball.Transform.Position.X > 3f, ball.Transform.Position.ToText());
        Assert.Equal(new Vector3(2, 0, 0), ball.Velocity);
        // The ride is over, as RidingCount shows, yet gravity is still off: leaving the blow area
        // gives it back, not reaching the last waypoint.
        Assert.False(ball.UseGravity);
        Assert.Equal(0, tube.RidingCount);

        // Half a unit at 2 units a second: out of the blow area within a quarter second.
        world.Seconds(0.3f);
        Assert.True(ball.UseGravity);
        Assert.Equal(2f, ball.Velocity.X, 3);
    }

    [Fact]
    public void A_body_blown_along_a_path_that_misses_the_blow_area_gets_gravity_back_after_the_restore_delay_with_one_warning()
    {
        // The route ends at (3, -2, 0), far from this blow area, so no exit from the area can
        // restore gravity and the delay has to.
        var (world, tube) = Build(gravity: false, blowAreaAt: new Vector3(-3, 3, 0));
        tube.gravityRestoreDelay = 1f;
        var balls = new[] { Ball(world, new Vector3(-0.2f, 0, 0)), Ball(world, new Vector3(0.2f, 0, 0)) };
        world.Seconds(2.5f);
        // Gravity is off at 2.5 seconds and back by 3.5. With a delay of 1 second, both balls must
        // have been blown out between about 1.5 and 2.5 seconds.
        Assert.All(balls, b => Assert.False(b.UseGravity));
        world.Seconds(1f);
        Assert.All(balls, b => Assert.True(b.UseGravity));
        // Two bodies miss the area but one warning is expected, so the warning is not repeated per
        // body.
        Assert.Single(world.Log.Messages(LogLevel.Warning), m => m.Contains("did not leave the blow area", StringComparison.Ordinal));
    }

    [Fact]
    public void More_exits_than_entries_make_the_weight_negative_and_the_next_body_waits_no_time()
    {
        var (world, tube) = Build(gravity: false);
        world.Frames(1);
        // Set after a first frame, so that the tube is already running when its count is
        // overwritten.
        tube.weight = -2;
        var ball = Ball(world, Vector3.Zero);
        world.Frames(4);
        Assert.False(ball.UseGravity);
        // The entry adds one to -2. The ball is still on its way, so no exit has lowered the count
        // again.
        Assert.Equal(-1, tube.weight);
    }

    [Fact]
    public void A_collider_without_a_body_is_counted_but_not_carried_and_logged_once()
    {
        var (world, tube) = Build(gravity: false);

        // A kinematic carrier gets the bodiless pair reported; its colliders sit on children without bodies of their own.
        var carrier = world.Runtime.CreateObject("Carrier");
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        for (var i = 0; i < 2; i++)
        {
            var part = world.Runtime.CreateObject("Part" + i, carrier.Transform);
            part.Transform.LocalPosition = new Vector3(-0.2f + (0.4f * i), 0, 0);
            part.AddComponent<SphereCollider>().Radius = 0.1f;
        }

        world.Seconds(0.5f);
        // Both parts, at x -0.2 and 0.2, are counted on entry. Nothing carries them to an exit, so
        // the weight stays at 2.
        Assert.Equal(2, tube.weight);
        Assert.Equal(0, tube.RidingCount);
        Assert.Equal(Vector3.Zero, carrier.Transform.Position);
        Assert.Single(world.Log.Messages(LogLevel.Warning), m => m.Contains("has no physics body", StringComparison.Ordinal));
        Assert.Equal(0, world.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_self_moving_rider_travels_its_tube_logs_arrival_once_after_three_seconds_and_is_launched_sideways()
    {
        var world = new TestWorld();
        // Gravity comes back on for the body at arrival; with none in the world the launch
        // velocity can be compared exactly.
        PhysicsWorld.Of(world.Runtime).Gravity = Vector3.Zero;
        var route = world.Runtime.CreateObject("Route");
        world.Runtime.CreateObject("A", route.Transform).Transform.Position = new Vector3(0, 2, 0);
        world.Runtime.CreateObject("B", route.Transform).Transform.Position = new Vector3(2, 2, 0);
        var rider = world.Runtime.CreateObject("Rider");
        var body = rider.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var path = rider.AddComponent<TubePath>();
        path.tube = route.Transform;
        path.thrust = 4f;
        // The checks at 2.95 and 3.05 seconds bracket the three-second trip from both sides.
        world.Seconds(2.95f);
        Assert.True(path.IsTravelling);
        Assert.DoesNotContain(TubePath.ArrivedLog, world.Log.Messages(LogLevel.Information));
        world.Seconds(0.1f);
        Assert.False(path.IsTravelling);
        Assert.Single(world.Log.Messages(LogLevel.Information), m => m == TubePath.ArrivedLog);
        Assert.True(body.UseGravity);
        // A thrust of 4 becomes a speed of 4 along X.
        Assert.Equal(new Vector3(4, 0, 0), body.Velocity);
        world.Seconds(1f);
        Assert.Single(world.Log.Messages(LogLevel.Information), m => m == TubePath.ArrivedLog);
    }
}
