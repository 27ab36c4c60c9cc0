/*
 * Covers fast balls striking others and, in a second class, contact points for listeners that join
 * late. The shooting tests step a PhysicsTestScene and compare positions along x after each step,
 * since a ball that tunnels through another shows up as a swapped order. The overlap test needs no
 * scene: it runs the direct ball-against-box check and Jitter2's general one on the same poses and
 * expects the same answer. The listener test lets a ball come to rest first and only then adds the
 * handler.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>A fast ball meeting other balls: it is looked after on its own, without splitting anyone's step.</summary>
public class FastBallMeetingTests
{
    [Theory]
    [InlineData(40f)]
    [InlineData(80f)]
    [InlineData(120f)]
    public void AFastBallShotIntoARowOfBallsStrikesTheFirstAndPassesThroughNone(float speed)
    {
        var s = new PhysicsTestScene();
        var row = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            // Centres 0.52 apart put the row between x 0 and 2.6, and the shot comes along the
            // same line from x -6.
            var ball = s.Ball("Row" + i, new Vector3(0.52f * i, 0f, 0f));
            ball.UseGravity = false;
            row.Add(ball);
        }

        var shot = s.Ball("Shot", new Vector3(-6f, 0f, 0f));
        shot.UseGravity = false;
        shot.Velocity = new Vector3(speed, 0f, 0f);
        var mostSubsteps = 0;
        for (var step = 0; step < 20; step++)
        {
            s.Step();
            mostSubsteps = Math.Max(mostSubsteps, s.Physics.LastSubsteps);
            // Nothing ever ends up past a ball it was behind: the shot stays behind the first, each ball behind the next.
            Assert.True(shot.Transform.Position.X < row[0].Transform.Position.X, $"step {step}: the shot went through the first ball");
            for (var i = 1; i < row.Count; i++)
                Assert.True(row[i - 1].Transform.Position.X < row[i].Transform.Position.X, $"step {step}: ball {i - 1} went through ball {i}");
        }

        // The whole scene was stepped once per step even with the fast ball in it, so its speed
        // did not make the other bodies pay for extra substeps.
        Assert.Equal(1, mostSubsteps);
        // The shot's momentum went into the row (equal masses): it is now much slower than it came.
        Assert.True(shot.Velocity.X < speed * 0.5f, $"the shot still moves at {shot.Velocity.X}");
        // The last ball is struck only by its neighbour, so its speed shows that the push
        // travelled through the entire row.
        Assert.True(row[^1].Velocity.X > 1f, $"the last ball of the row moves at {row[^1].Velocity.X}");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    public void ABallStruckByAFastOneDoesNotPassThroughTheThinWallBehindIt(float speed)
    {
        var s = new PhysicsTestScene();
        var wall = s.MeshWall("Wall", WallMeshes.Extrude([new Vector3(1f, -3f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 3f, 0f)], thickness: 0.1f, height: 2f));
        wall.Material = new PhysicMaterial { Bounciness = 0f };
        var target = s.Ball("Target", new Vector3(0.5f, 0f, -1f));
        target.UseGravity = false;
        var shot = s.Ball("Shot", new Vector3(-5f, 0f, -1f));
        shot.UseGravity = false;
        // Taking the maximum makes the shot's own bounciness of 1 count whatever the target has.
        // Between equal masses such a hit hands over nearly all the speed, which sends the target
        // at the wall as fast as possible.
        shot.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        shot.Velocity = new Vector3(speed, 0f, 0f);
        for (var step = 0; step < 30; step++)
        {
            s.Step();
            // The wall's line is at x = 1, so the target's centre must stay below that after every
            // step, not just at the end.
            Assert.True(target.Transform.Position.X < 1f, $"step {step}: the struck ball went through the wall, to {target.Transform.Position}");
            Assert.True(shot.Transform.Position.X < target.Transform.Position.X, $"step {step}: the shot went through the ball it struck");
        }
    }

    public static TheoryData<Vector3, Vector3, float> BallsAndBoxes()
    {
        var data = new TheoryData<Vector3, Vector3, float>();
        // The fixed seed gives the same 60 cases in each run, so a failing one can be repeated.
        // The ranges go beyond the box's half sizes of 2, 1 and 0.5, which mixes balls inside,
        // outside and near the surface.
        var random = new GameRandom(11);
        for (var i = 0; i < 60; i++)
            data.Add(new Vector3(random.Range(-3f, 3f), random.Range(-2f, 2f), random.Range(-1.5f, 1.5f)), new Vector3(random.Range(-90f, 90f), random.Range(-90f, 90f), random.Range(-90f, 90f)), random.Range(0.05f, 0.6f));
        return data;
    }

    [Theory]
    [MemberData(nameof(BallsAndBoxes))]
    public void ABallInABoxTriggerIsFoundExactlyAsTheGeneralTestFindsIt(Vector3 ballAt, Vector3 boxTurnDegrees, float radius)
    {
        // A 4 x 2 x 1 box, turned, against balls placed about its surface.
        var box = new BoxColliderShape(null!, new JVector(4f, 2f, 1f));
        var ball = new SphereColliderShape(null!, radius);
        // The vector holds turns about x, y and z, but the call takes yaw (y) first, then pitch
        // (x) and roll (z).
        var turn = Quaternion.CreateFromYawPitchRoll(boxTurnDegrees.Y * VectorMath.Deg2Rad, boxTurnDegrees.X * VectorMath.Deg2Rad, boxTurnDegrees.Z * VectorMath.Deg2Rad).ToJitter();
        var boxAt = new JVector(0.3f, -0.2f, 0.1f);
        var position = ballAt.ToJitter();
        var general = NarrowPhase.Overlap(box, ball, turn, JQuaternion.Identity, boxAt, position);

        // Same arguments in the same order as the general test. The ball's rotation is the
        // identity, since turning a sphere changes nothing.
        var direct = PhysicsWorld.Overlaps(box, ball, turn, JQuaternion.Identity, boxAt, position);

        // The general test works to a small tolerance; only a ball that all but touches may be judged apart.
        if (direct != general)
            Assert.True(MathF.Abs(DistanceOutside(box, turn, boxAt, position) - radius) < 1e-3f, $"ball at {ballAt}: direct {direct}, general {general}");
    }

    /// <summary>
    /// Distance from a point to the box, 0 when inside. On each axis only the part beyond the half
    /// size counts: for half sizes 2, 1, 0.5 a local point (3, 0.5, 1) leaves (1, 0, 0.5), about
    /// 1.118. A ball just touches the box when this equals its radius.
    /// </summary>
    private static float DistanceOutside(BoxShape box, JQuaternion turn, JVector boxAt, JVector point)
    {
        // The box's position is taken off before the turn is undone, because the box turns about
        // its own centre.
        var local = JVector.ConjugatedTransform(point - boxAt, turn);
        var half = box.Size * 0.5f;
        var outside = new JVector(MathF.Max(MathF.Abs(local.X) - half.X, 0f), MathF.Max(MathF.Abs(local.Y) - half.Y, 0f), MathF.Max(MathF.Abs(local.Z) - half.Z, 0f));
        return outside.Length();
    }
}

/// <summary>Contact points are only gathered for pairs someone listens to; a listener added later gets them at once.</summary>
public class ContactPointListenerTests
{
    [Fact]
    public void AStayHandlerAddedToABallAlreadyRestingGetsItsContactPointsFromTheNextStep()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0f, 0.3f, 0f));
        // The ball settles while nothing listens, so the contact already exists when the handler
        // arrives.
        s.Step(20);

        var listener = ball.GameObject.AddComponent<StayPoints>();
        s.Step(2);

        Assert.True(listener.Stays > 0);
        Assert.True(listener.LastCount > 0, "the stay came without contact points");
        // The normal handed to the ball's handler points up, away from the floor.
        Assert.True(listener.LastNormal.Y > 0.9f, $"the normal points {listener.LastNormal}");
    }

    private sealed class StayPoints : Component, ICollisionStayHandler
    {
        public int Stays { get; private set; }

        public int LastCount { get; private set; }

        public Vector3 LastNormal { get; private set; }

        public void OnCollisionStay(Collision collision)
        {
            Stays++;
            LastCount = collision.ContactCount;
            // Reading contact 0 needs at least one point. A stay without points still counts and
            // leaves the previous normal in place.
            if (collision.ContactCount > 0)
                LastNormal = collision.GetContact(0).Normal;
        }
    }
}
