/*
 * Tests how a Rigidbody moves: forces, gravity, constraints, sleep, activation, kinematic bodies,
 * and changes that game code makes to the transform. A test builds a PhysicsTestScene, runs a
 * known number of steps and compares velocity and position with values worked out by hand for a
 * step of 0.02. Velocity is updated before position within a step, so a force already moves the
 * body in the step that uses it. Many tests switch gravity off to leave a single cause for the
 * motion.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Must equal the fixed step the scene runs with, as the expected values are computed from it.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// For an input of 10, Force gives 10 / mass * 0.02, so 0.1 at mass 2. Acceleration drops the
    /// mass and gives 0.2, Impulse drops the time and gives 10 / 2 = 5, and VelocityChange drops
    /// both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 0.2f)]
    [InlineData(ForceMode.Force, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void ForceModeChangesVelocityByTheContractAmountInTheNextStep(ForceMode mode, float mass, float expectedSpeed)
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero, mass: mass);
        body.UseGravity = false;
        s.Step();

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        s.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);

        // Continuous modes are used up by the step; instant ones were applied once.
        s.Step(3);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        // Four steps have passed since the push, and the first of them already moved the body at
        // the new speed: 0.2 * 4 * 0.02 = 0.016 in the first case.
        Assert.Equal(expectedSpeed * 4f * Dt, body.Transform.Position.X, 3);
    }

    [Fact]
    public void ForcesAddedOverSeveralFramesActTogetherInTheNextStep()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero);
        body.UseGravity = false;
        s.Step();
        body.AddForce(new Vector3(5f, 0f, 0f));
        body.AddForce(new Vector3(5f, 0f, 0f));
        body.AddForce(new Vector3(0f, 0f, 20f), ForceMode.Acceleration);
        // The two forces add up to 10 and give 10 / 1 * 0.02 = 0.2 in x, and the acceleration
        // gives 20 * 0.02 = 0.4 in z. Different modes must not overwrite each other while they
        // wait.
        s.Step();
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0f, 0.4f), body.Velocity) < 1e-5f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void InstantModesShowAtOnceAndForceModesWaitForTheStep()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        s.Step();
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        // The impulse of 4 on mass 2 can be read back as 2 without a step in between.
        Assert.Equal(2f, body.Velocity.X, 5);
        body.AddForce(new Vector3(100f, 0f, 0f));
        // The force of 100 is still waiting, so the velocity must read as before.
        Assert.Equal(2f, body.Velocity.X, 5);
    }

    [Fact]
    public void GravityAcceleratesFromTheFirstStepWithoutDamping()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", new Vector3(0f, 100f, 0f));
        // 50 steps of 0.02 make one second, so the speed equals the gravity constant. Damping of
        // any size would make it smaller.
        s.Step(50);
        Assert.Equal(-9.81f, body.Velocity.Y, 3);
        // Semi-implicit Euler: the drop after n steps is g·dt²·n(n+1)/2.
        Assert.Equal(100f - (9.81f * Dt * Dt * 50 * 51 / 2f), body.Transform.Position.Y, 2);
    }

    [Fact]
    public void WithoutGravityFlagABodyFloats()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", new Vector3(0f, 3f, 0f));
        body.UseGravity = false;
        s.Step(50);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(3f, body.Transform.Position.Y, 5);

        // The flag has to take effect on a body that has already hung motionless for a second. Ten
        // steps then give 9.81 * 0.2 = 1.962.
        body.UseGravity = true;
        s.Step(10);
        Assert.Equal(-9.81f * 10 * Dt, body.Velocity.Y, 3);
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityAndForces()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", new Vector3(0f, 3f, 0f));
        body.IsKinematic = true;
        body.AddForce(new Vector3(100f, 0f, 0f));
        // Both a force that waits for the step and a change that acts at once are tried, since
        // they take different ways into the body.
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.VelocityChange);
        s.Step(20);
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The three numbers only say whether an axis is free (not zero) or held (zero). FreezeRotation
    /// is listed to show that it leaves positions alone.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1f, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 1f, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 1f, 1f, 1f)]
    public void PositionFreezesHoldTheirAxes(RigidbodyConstraints constraints, float mx, float my, float mz)
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Constraints = constraints;
        body.AddForce(new Vector3(1f, 1f, 1f), ForceMode.VelocityChange);
        body.AddForce(new Vector3(50f, 50f, 50f));
        // The instant push gives 1, and the force adds 50 * 0.02 = 1 in the first step, so a free
        // axis travels 2 * 0.2 = 0.4, well over the 0.1 limit. Holding an axis must stop both
        // kinds.
        s.Step(10);
        var p = body.Transform.Position;
        Assert.Equal(mx != 0f, MathF.Abs(p.X) > 0.1f);
        Assert.Equal(my != 0f, MathF.Abs(p.Y) > 0.1f);
        Assert.Equal(mz != 0f, MathF.Abs(p.Z) > 0.1f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationX, true)]
    public void RotationFreezeMakesABallSlideInsteadOfRoll(RigidbodyConstraints constraints, bool rolls)
    {
        var s = new PhysicsTestScene();
        var ramp = s.Box("Ramp", Vector3.Zero, new Vector3(40f, 1f, 10f));
        // Steeper than the friction angle, so that a ball that cannot turn still slides.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f);
        // In the ramp's own axes the ball's centre is at 0.76: half the ramp's thickness (0.5),
        // the radius (0.25) and a gap of 0.01, so it starts without overlap. The rotation carries
        // that point to the tilted surface.
        var start = Vector3.Transform(new Vector3(-5f, 0.76f, 0f), ramp.Transform.Rotation);
        var body = s.Ball("Ball", start);
        body.Constraints = constraints;
        s.Step(60);
        Assert.True(body.Transform.Position.X > start.X + 1f, "the ball goes down the ramp");
        // Rolling along x turns the ball about z, so only a freeze that includes z stops it;
        // FreezeRotationX must leave it rolling.
        Assert.Equal(rolls, MathF.Abs(body.AngularVelocity.Z) > 1f);
        Assert.Equal(rolls, MathF.Abs(VectorMath.ToEuler(body.Transform.Rotation).Z) > 1f);
    }

    [Fact]
    public void ASleepingBodyReportsZeroVelocityAndWakesWhenPushed()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var body = s.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        // The ball starts at rest on the floor, and three seconds are enough for it to fall
        // asleep.
        s.Step(150);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        body.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        // The new velocity must be readable at once, though the body was asleep when it was
        // pushed.
        Assert.Equal(3f, body.Velocity.Z, 4);
        s.Step();
        Assert.False(body.IsSleeping);
        // One step at 3 covers 0.06; the limit of 0.04 leaves room for friction with the floor.
        Assert.True(body.Transform.Position.Z > 0.04f);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("disable component")]
    public void ReactivationRestoresTheBodyWithItsVelocity(string how)
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 1f);
        s.Step(5);
        var stoppedAt = body.Transform.Position;
        Switch(false);
        s.Step(10);
        Assert.False(body.IsSimulated);
        Assert.Equal(stoppedAt, body.Transform.Position);
        // The body is out of the simulation here, yet it still reports the velocity it will go on
        // with.
        Assert.Equal(new Vector3(3f, 0f, 1f), body.Velocity);

        Switch(true);
        s.Step();
        Assert.True(body.IsSimulated);
        Assert.Equal(new Vector3(3f, 0f, 1f), body.Velocity);
        // Just one step of movement, 3 * 0.02 = 0.06: the ten steps spent inactive are not caught
        // up.
        Assert.Equal(stoppedAt.X + (3f * Dt), body.Transform.Position.X, 4);

        // A text other than "deactivate object" switches the component, so a new case needs its
        // own branch here.
        void Switch(bool on)
        {
            if (how == "deactivate object")
                body.GameObject.SetActive(on);
            else
                body.Enabled = on;
        }
    }

    [Fact]
    public void AnInactiveBodyComesBackWhereAndHowGameCodeLeftIt()
    {
        // Swallowed, moved, made dynamic again and given a velocity while inactive, then shown again.
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero);
        s.Step(3);
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.GameObject.SetActive(false);
        s.Step(5);
        // These changes reach a body that is not being simulated, so they have to be kept and
        // applied on its return, in place of the state it left with.
        body.Transform.Position = new Vector3(10f, 5f, 0f);
        body.IsKinematic = false;
        body.Velocity = new Vector3(5f, 5f, 0f);
        body.GameObject.SetActive(true);
        s.Step();
        // One step at 5 moves it 0.1 from the new place. Its y velocity is 5 less one step of
        // gravity, 0.1962, which also shows that it is dynamic again.
        Assert.Equal(10f + (5f * Dt), body.Transform.Position.X, 4);
        Assert.Equal(5f - (9.81f * Dt), body.Velocity.Y, 4);
    }

    [Fact]
    public void SettingTheTransformTeleportsADynamicBodyAndKeepsItsVelocity()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(2f, 0f, 0f);
        s.Step(5);
        body.Transform.Position = new Vector3(-20f, 4f, 1f);
        s.Step();
        // The jump of about 20 must not be turned into speed: the body is at the new place plus
        // one ordinary step of 2 * 0.02 = 0.04.
        Assert.Equal(new Vector3(-20f + (2f * Dt), 4f, 1f), body.Transform.Position);
        Assert.Equal(2f, body.Velocity.X, 5);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(2f, 0.25f, 0f));
        var pusher = s.Box("Pusher", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var kinematic = pusher.GameObject.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        s.Step(5);

        // Like a tween: the transform moves a little every frame.
        for (var i = 0; i < 60; i++)
        {
            // 0.05 per step of 0.02 is a speed of 2.5, which the body must work out from the
            // movement of its transform.
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            s.Step();
        }

        Assert.Equal(2.5f, kinematic.Velocity.X, 3);
        Assert.Equal(3f, pusher.Transform.Position.X, 4);
        // The box ends with its centre at 3 and its front face at 3.5, so a ball that was pushed
        // and not passed through has its centre beyond that.
        Assert.True(ball.Transform.Position.X > 3.5f, $"the ball was pushed ahead of the box, at {ball.Transform.Position.X}");

        s.Step(3);
        // With the transform at rest the derived velocity must go back to zero, or touching bodies
        // would go on being pushed.
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    [Fact]
    public void AKinematicBodyTurnsWithItsTransform()
    {
        var s = new PhysicsTestScene();
        var paddle = s.Box("Paddle", Vector3.Zero, new Vector3(4f, 0.2f, 1f));
        var kinematic = paddle.GameObject.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        s.Step();
        paddle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        s.Step();
        // The whole turn of 0.1 happens within one step, which makes 0.1 / 0.02 = 5 radians per
        // second.
        Assert.Equal(0.1f / Dt, kinematic.AngularVelocity.Z, 2);
        Assert.True(s.Physics.Raycast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, out var hit));
        // Height of the tilted top face at x = 1.5: the slope gives tan(0.1) * 1.5, and half the
        // thickness of 0.2, measured straight up, gives 0.1 / cos(0.1). Together that is about
        // 0.251. The 0.1 being divided is the half thickness, not the angle.
        Assert.Equal(MathF.Tan(0.1f) * 1.5f + (0.1f / MathF.Cos(0.1f)), hit.Point.Y, 2);
    }

    [Fact]
    public void BadValuesAreRefusedWithAWarning()
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", Vector3.Zero);
        body.Mass = -1f;
        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        body.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        s.Step();
        // The refused mass leaves the earlier value of 1 in place.
        Assert.Equal(1f, body.Mass);
        Assert.True(body.Transform.Position.IsFinite());
        // One warning for each of the three bad values. The prefix keeps other warnings out of the
        // count.
        Assert.Equal(3, s.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Rigidbody on 'Ball'", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANonFiniteTransformIsIgnoredWithAWarning()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var body = s.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        s.Step(5);
        body.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        s.Step();
        // Single also fails if the same bad pose is reported more than once.
        Assert.Contains("'Ball' was given a non-finite pose", s.Log.Messages(LogLevel.Warning).Single(), StringComparison.Ordinal);
        // A valid position must be accepted after the bad one, so the body may not stay cut off.
        body.Transform.Position = new Vector3(1f, 0.25f, 0f);
        s.Step(5);
        Assert.Equal(1f, body.Transform.Position.X, 3);
        // The ray has to meet the ball before the floor, which shows that its collision shape
        // followed it to x = 1.
        Assert.True(s.Physics.Raycast(new Vector3(1f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Ball", hit.GameObject.Name);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 60)]
    [InlineData(0.5f, 15)]
    public void PhysicsStepsAtTheFixedStepOfGameTime(float timeScale, int expectedSteps)
    {
        var s = new PhysicsTestScene();
        var body = s.Ball("Ball", new Vector3(0f, 100f, 0f));
        s.Runtime.Clock.TimeScale = timeScale;
        // Runs the runtime at 60 frames a second, unlike Step. 36 frames are 0.6 seconds of real
        // time, which at scale 1 makes 0.6 / 0.02 = 30 steps, at scale 2 makes 60 and at 0.5 makes
        // 15.
        HeadlessRunner.Run(s.Runtime, 36, 1f / 60f);
        Assert.Equal(expectedSteps, s.Physics.StepCount);
        Assert.Equal(-9.81f * 0.02f * expectedSteps, body.Velocity.Y, 3);
    }
}
