/*
 * Checks that fast spheres neither tunnel through thin walls nor lose their bounce on them. Each
 * test builds its own PhysicsTestScene, launches a ball, calls Step by hand and then reads
 * position, velocity and LastSubsteps, which exceeds 1 when the step was split.
 * FastBallsOnTheirOwn selects between splitting the whole step and handling a fast ball
 * separately. The mesh walls rise along -Z from a line near y = 0, so balls moving in the XY plane
 * meet their long faces.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TunnellingTests
{
    [Theory]
    [InlineData(40f, 0.5f, 0.25f, false)]
    [InlineData(80f, 0.5f, 0.25f, false)]
    [InlineData(120f, 0.5f, 0.25f, false)]
    [InlineData(80f, 0.1f, 0.25f, false)]
    [InlineData(120f, 0.1f, 0.25f, false)]
    [InlineData(40f, 0.5f, 0.1f, false)]
    [InlineData(80f, 0.5f, 0.1f, false)]
    [InlineData(120f, 0.1f, 0.1f, false)]
    [InlineData(40f, 0.5f, 0.25f, true)]
    [InlineData(80f, 0.5f, 0.25f, true)]
    [InlineData(120f, 0.5f, 0.25f, true)]
    [InlineData(80f, 0.1f, 0.25f, true)]
    [InlineData(120f, 0.1f, 0.25f, true)]
    [InlineData(40f, 0.5f, 0.1f, true)]
    [InlineData(80f, 0.5f, 0.1f, true)]
    [InlineData(120f, 0.1f, 0.1f, true)]
    public void FastSpheresNeverPassThroughOrStickInAThinWallMesh(float speed, float thickness, float radius, bool onTheirOwn)
    {
        // 1000 seeded shots of a sphere against a drawn wall, at angles up to 70° off the normal, with the step split
        // for every fast body, or with fast balls looked after on their own.
        var s = new PhysicsTestScene();
        s.Physics.FastBallsOnTheirOwn = onTheirOwn;
        // One generator draws the wall's wobble first and then five values per shot, whatever the
        // speed or size. The cases therefore share one wall line and one sequence of shots; adding
        // or reordering a draw changes all that follow.
        var random = new GameRandom(2024);
        var points = WallMeshes.Stroke(200, new Vector3(-10f, 0f, 0f), 0.1f, 0.01f, random);
        s.MeshWall("Wall", WallMeshes.Extrude(points, thickness: thickness, height: 2f));
        var ball = s.Ball("Ball", new Vector3(0f, 5f, -1f), radius);
        ball.UseGravity = false;
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 0.5f, Friction = 0.2f };

        var passed = 0;
        var stuck = 0;
        var splitSteps = 0;
        var mostSubsteps = 0;
        for (var shot = 0; shot < 1000; shot++)
        {
            // Side 1 shoots down from above the wall and -1 shoots up from below; multiplying by
            // it later makes the starting side positive.
            var side = random.Value < 0.5f ? -1f : 1f;
            var angle = random.Range(-70f, 70f) * VectorMath.Deg2Rad;
            // Aiming well inside the stroke and the wall's 2 units of height keeps shots away from
            // the end caps and rims.
            var target = points[random.Range(20, 180)] + new Vector3(0f, 0f, random.Range(-1.8f, -0.2f));
            var direction = new Vector3(MathF.Sin(angle), -side * MathF.Cos(angle), 0f);
            // The distance grows with speed, so the flight to the target lasts 0.03 to 0.055 s in
            // each case: 1.2 to 2.2 units at speed 40, three times that at 120.
            ball.Transform.Position = target - (direction * random.Range(1.2f, 2.2f) * speed / 40f);
            ball.Velocity = direction * speed;
            for (var step = 0; step < 15; step++)
            {
                s.Step();
                if (s.Physics.LastSubsteps > 1)
                    splitSteps++;
                mostSubsteps = Math.Max(mostSubsteps, s.Physics.LastSubsteps);
            }

            // A ball resting against the face has its centre a radius off the surface; less than half that is stuck.
            var offset = (ball.Transform.Position.Y - WallLineY(points, ball.Transform.Position.X)) * side;
            // For thickness 0.5 and radius 0.25 a resting centre is 0.5 from the middle line, and
            // anything under 0.375 counts as stuck. A negative offset means the centre ended on
            // the far side.
            if (offset < 0f)
                passed++;
            else if (offset < (thickness / 2f) + (radius / 2f))
                stuck++;
        }

        Assert.Equal(0, passed);
        Assert.Equal(0, stuck);
        if (!onTheirOwn)
        {
            // Guards the test itself: without splitting, the zero counts would not show that
            // sub-steps stop the ball.
            Assert.True(mostSubsteps >= 4, $"fast shots split the step ({mostSubsteps} sub-steps)");
            return;
        }

        // A fast ball in the open is looked after on its own; only one that slides fast along the wall, pressing into
        // it, has the world's step split for it.
        Assert.True(splitSteps < 15 * 1000 / 50, $"{splitSteps} of {15 * 1000} steps were split");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(120f)]
    public void AFastBallBouncesOffAThinWallWithItsBounciness(float speed)
    {
        var s = new PhysicsTestScene();
        s.Physics.FastBallsOnTheirOwn = true;
        var wall = s.MeshWall("Wall", WallMeshes.Extrude([new Vector3(-3f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f)], thickness: 0.1f, height: 2f));
        // Maximum makes the pair use the larger bounciness, 0.5 from the ball, instead of blending
        // it with the wall's 0.
        wall.Material = new PhysicMaterial { Bounciness = 0f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = s.Ball("Ball", new Vector3(0.1f, 7.3f, -1f), 0.25f);
        ball.UseGravity = false;
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 0.5f, Friction = 0f };
        ball.Velocity = new Vector3(0f, -speed, 0f);
        // Stops at the first step that turns the ball upwards. A ball that gets through keeps
        // falling, uses up the 40 steps and fails the position check.
        for (var step = 0; step < 40 && ball.Velocity.Y < 0f; step++)
            s.Step();

        Assert.True(ball.Transform.Position.Y > 0f, $"the ball went through, to {ball.Transform.Position}");
        // Compares to one decimal place. With gravity off, the launch speed is also the impact
        // speed.
        Assert.Equal(0.5f, ball.Velocity.Y / speed, 1);
    }

    [Fact]
    public void OneFastBallOnItsOwnDoesNotSplitTheStepOfTheOthers()
    {
        var s = new PhysicsTestScene();
        s.Physics.FastBallsOnTheirOwn = true;
        s.Box("Floor", Vector3.Zero, new Vector3(40f, 0.5f, 4f));
        // Slow balls sit at even x from -20 to 18, so the fast one at x = 1 drops between two of
        // them and reaches the floor.
        for (var i = 0; i < 20; i++)
            s.Ball("Slow" + i, new Vector3(-20f + (2f * i), 2f, -1f), 0.25f);
        var fast = s.Ball("Fast", new Vector3(1f, 30f, -1f), 0.25f);
        fast.Velocity = new Vector3(0f, -100f, 0f);
        var mostSubsteps = 0;
        for (var step = 0; step < 30; step++)
        {
            s.Step();
            mostSubsteps = Math.Max(mostSubsteps, s.Physics.LastSubsteps);
        }

        Assert.Equal(1, mostSubsteps);
        Assert.True(fast.Transform.Position.Y > 0f, $"the fast ball went through the floor, to {fast.Transform.Position}");
    }

    [Theory]
    [InlineData("wall mesh")]
    [InlineData("box")]
    public void BouncinessHalfReturnsHalfTheImpactSpeed(string target)
    {
        var s = new PhysicsTestScene();
        // The declared type is needed because the two branches return different collider types.
        Collider surface = target == "wall mesh"
            ? s.MeshWall("Wall", WallMeshes.Extrude([new Vector3(-3f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f)]))
            : s.Box("Box", Vector3.Zero, new Vector3(6f, 0.5f, 4f));
        surface.Material = new PhysicMaterial { Bounciness = 0f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = s.Ball("Ball", new Vector3(0f, 4f, -1f));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 0.5f };
        var rec = ball.GameObject.AddComponent<CallbackRecorder>();
        // Only a contact ends this loop, so the ball has to start above the surface. Velocity is
        // read straight after that step, before gravity can slow the rebound.
        while (rec.Count("ContactEnter") == 0)
            s.Step();
        var impact = rec.EnterVelocities[0].Y;
        Assert.True(impact > 8f, $"impact at {impact}");
        Assert.Equal(0.5f, ball.Velocity.Y / impact, 2);
    }

    private static float WallLineY(List<Vector3> points, float x)
    {
        // The 0.1 must match the stroke's spacing. For x = -9.75 the quotient is 2.5, giving
        // segment 2; the upper clamp of Count - 2 keeps i + 1 valid, and clamping t holds the end
        // heights beyond the stroke.
        var i = Math.Clamp((int)((x - points[0].X) / 0.1f), 0, points.Count - 2);
        var t = Math.Clamp((x - points[i].X) / (points[i + 1].X - points[i].X), 0f, 1f);
        return points[i].Y + ((points[i + 1].Y - points[i].Y) * t);
    }
}
