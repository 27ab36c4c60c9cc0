/*
 * Tests the enter, stay and exit callbacks of colliding objects, and the bounce that follows a
 * contact. Recorder components on the objects log the kind, step, velocity and normal of each
 * callback while the scene is stepped, and the tests then compare these logs with the step count
 * or with the bodies' motion. Recorders have to be attached before the steps they are to observe.
 * Separate tests cover contacts ended by removal or by a move, colliders on child objects, and
 * handlers that throw.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void EnterReportsThePreImpactRelativeVelocityToBothSides()
    {
        var s = new PhysicsTestScene();
        var floor = s.Floor();
        var floorRec = floor.GameObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("Ball", new Vector3(0f, 2f, 0f));
        var ballRec = ball.GameObject.AddComponent<CallbackRecorder>();
        var lastFallSpeed = 0f;
        // The cap on steps makes a contact that never comes fail at the asserts below instead of
        // looping forever. The speed is read before each step, so at the end it holds the value
        // from just before the impact step.
        while (ballRec.Count("ContactEnter") == 0 && s.Physics.StepCount < 100)
        {
            lastFallSpeed = -ball.Velocity.Y;
            s.Step();
        }

        Assert.Equal(1, ballRec.Count("ContactEnter", "Floor"));
        Assert.Equal(1, floorRec.Count("ContactEnter", "Ball"));
        // The impact speed is the speed after the last free-fall step plus one more step of gravity.
        var impact = ballRec.EnterVelocities[0];
        // Positive although the ball falls: the velocity is that of the other side relative to the
        // receiver, so the still floor seems to rise towards the ball. The floor's own report is
        // the exact opposite.
        Assert.Equal(lastFallSpeed + (9.81f * 0.02f), impact.Y, 3);
        Assert.Equal(-impact, floorRec.EnterVelocities[0]);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), ballRec.EnterNormals[0]) < 1e-3f, "the ball's normal points up, away from the floor");
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), floorRec.EnterNormals[0]) < 1e-3f);
    }

    [Fact]
    public void StayComesOncePerStepWhileTheContactLastsEvenAsleep()
    {
        var s = new PhysicsTestScene();
        var floor = s.Floor();
        floor.GameObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("Ball", new Vector3(0f, 1f, 0f));
        var rec = ball.GameObject.AddComponent<CallbackRecorder>();
        s.Step(200);
        // Guards the point of the test: if the ball never slept, the stays below would prove
        // nothing about sleeping contacts.
        Assert.True(ball.IsSleeping);
        var enterStep = rec.Events.Single(e => e.Kind == "ContactEnter").Step;
        var stays = rec.Events.Where(e => e.Kind == "ContactStay").Select(e => e.Step).ToList();
        // The second argument is a count. An enter at step 20 would need stays at 21 to 200, which
        // is 180 of them, with no gap and no repeat.
        Assert.Equal(Enumerable.Range(enterStep + 1, 200 - enterStep), stays);
        Assert.Equal(0, rec.Count("ContactExit"));
    }

    [Fact]
    public void AColliderOverManyMeshPiecesIsStillOneContact()
    {
        var s = new PhysicsTestScene();
        var points = new List<Vector3>();
        for (var i = 0; i < 40; i++)
            points.Add(new Vector3(-2f + (i * 0.1f), 0f, 0f));
        // A wobbly wall lying flat: many small pieces under the ball.
        var random = new GameRandom(3);
        // The fixed seed gives the same bumps on every run.
        for (var i = 0; i < points.Count; i++)
            points[i] += new Vector3(0f, random.Range(-0.01f, 0.01f), 0f);
        var mesh = WallMeshes.Extrude(points, thickness: 0.5f, height: 2f);
        s.MeshWall("Wall", mesh);
        var ball = s.Ball("Ball", new Vector3(0f, 0.6f, -1f));
        var rec = ball.GameObject.AddComponent<CallbackRecorder>();
        s.Step(60);
        Assert.Equal(1, rec.Count("ContactEnter"));
        var stays = rec.Events.Where(e => e.Kind == "ContactStay").GroupBy(e => e.Step);
        // Grouped by step, so two stays in one step, as separate reports from two mesh pieces
        // would give, fail here.
        Assert.All(stays, g => Assert.Single(g));
    }

    [Theory]
    [InlineData("destroy ball object")]
    [InlineData("destroy ball collider")]
    [InlineData("disable ball collider")]
    [InlineData("deactivate ball object")]
    [InlineData("destroy floor object")]
    [InlineData("disable floor collider")]
    public void RemovingEitherSideEndsTheContactWithAnExitInTheNextStep(string action)
    {
        var s = new PhysicsTestScene();
        var floor = s.Floor();
        var floorRec = floor.GameObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        var ballRec = ball.GameObject.AddComponent<CallbackRecorder>();
        // Lets the contact begin first; without one there would be nothing for the removal to end.
        s.Step(10);
        Assert.Equal(1, floorRec.Count("ContactEnter"));

        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (action)
        {
            case "destroy ball object": s.Runtime.Destroy(ball.GameObject); break;
            case "destroy ball collider": s.Runtime.Destroy(ballCollider); break;
            case "disable ball collider": ballCollider.Enabled = false; break;
            case "deactivate ball object": ball.GameObject.SetActive(false); break;
            case "destroy floor object": s.Runtime.Destroy(floor.GameObject); break;
            case "disable floor collider": floor.Enabled = false; break;
        }

        // Read after the removal but before the next step. With ten steps done it is 10, so the
        // exit must carry step 11 and no stay may come after step 10.
        var removedAt = s.Physics.StepCount;
        s.Step(5);
        // Each action names either the ball or the floor, so this word alone decides which
        // recorder is on the untouched side.
        var ballGone = action.Contains("ball", StringComparison.Ordinal);
        var survivor = ballGone ? floorRec : ballRec;
        var exit = Assert.Single(survivor.Events, e => e.Kind == "ContactExit");
        Assert.Equal(removedAt + 1, exit.Step);
        Assert.DoesNotContain(survivor.Events, e => e.Kind == "ContactStay" && e.Step > removedAt);
        // A side whose object is destroyed or inactive hears nothing more; a disabled collider's object is still told.
        var other = ballGone ? ballRec : floorRec;
        // Traced: both "disable" cases and "destroy ball collider" leave the recorder's object
        // alive and active, so they expect 1. "deactivate ball object" does not match the prefix
        // and expects 0, as do the two destroyed objects.
        var expectedOtherExits = action.StartsWith("disable", StringComparison.Ordinal) || action == "destroy ball collider" ? 1 : 0;
        Assert.Equal(expectedOtherExits, other.Count("ContactExit"));
    }

    [Fact]
    public void ABodyMovedAwayGetsItsExitAndANewEnterWhenItComesBack()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        var rec = ball.GameObject.AddComponent<CallbackRecorder>();
        s.Step(5);
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        // Long enough to land again: at 0.02 s a step this is 1.6 s, and a fall of about 4.75
        // takes about 1 s. The ball is still down at the end, hence two enters but one exit.
        s.Step(80);
        Assert.Equal(2, rec.Count("ContactEnter"));
        Assert.Equal(1, rec.Count("ContactExit"));
    }

    [Fact]
    public void ChildCollidersReportToTheirObjectAndToTheBodysObject()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var root = s.Object("Character", new Vector3(0f, 1f, 0f));
        var body = root.AddComponent<Rigidbody>();
        // The only collider sits off to one side, so landing on it would otherwise turn the body
        // and spoil the sideways offset checked at the end.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var rootRec = root.AddComponent<CallbackRecorder>();
        var child = s.Object("Feet", new Vector3(0.5f, 0.5f, 0f), root.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        var childRec = child.AddComponent<CallbackRecorder>();
        s.Step(60);
        // The root has no collider of its own; it hears of the contact only through its body, and
        // once, like the child.
        Assert.Equal(1, rootRec.Count("ContactEnter", "Floor"));
        Assert.Equal(1, childRec.Count("ContactEnter", "Floor"));
        Assert.Same(body, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The child sits 0.5 to the side of the body; the body falls as one piece with it.
        Assert.Equal(0.5f, child.Transform.Position.X - root.Transform.Position.X, 3);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0f, 0.26f, 0f));
        // Added before the recorder, so that handlers called in the order they were added meet the
        // exception first.
        ball.GameObject.AddComponent<ThrowingHandler>();
        var rec = ball.GameObject.AddComponent<CallbackRecorder>();
        s.Step(5);
        Assert.Equal(1, rec.Count("ContactEnter"));
        Assert.Contains(s.Log.Messages(LogLevel.Error), m => m.Contains("InvalidOperationException: boom", StringComparison.Ordinal));
        // One enter gives one exception, so the count also shows that the failed handler was not
        // called again in the later steps.
        Assert.Equal(1, s.Runtime.ExceptionCount);
    }

    /// <summary>
    /// Only the floor's material names a rule; the ball's keeps its default, and the expected
    /// values follow the floor's. Average of 0.8 and 0.2 gives 0.5, and Multiply of 0.8 and 0.5
    /// gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, PhysicMaterialCombine.Maximum, 0.5f)]
    [InlineData(0.5f, 0.5f, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(0.8f, 0.2f, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(0.8f, 0.5f, PhysicMaterialCombine.Minimum, 0.5f)]
    [InlineData(0.8f, 0.5f, PhysicMaterialCombine.Multiply, 0.4f)]
    [InlineData(0f, 0f, PhysicMaterialCombine.Average, 0f)]
    public void BounceFollowsTheCombinedBounciness(float ballBounce, float floorBounce, PhysicMaterialCombine rule, float expected)
    {
        var s = new PhysicsTestScene();
        var floor = s.Floor();
        floor.Material = new PhysicMaterial { Bounciness = floorBounce, BounceCombine = rule };
        var ball = s.Ball("Ball", new Vector3(0f, 2f, 0f));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = ballBounce };
        var rec = ball.GameObject.AddComponent<CallbackRecorder>();
        while (rec.Count("ContactEnter") == 0)
            s.Step();
        // The loop stops in the very step of the contact, so the ball's velocity is still its
        // rebound, before another step of gravity slows it. Both values point up, so no sign
        // change is needed: an impact of 6 at 0.4 must leave 2.4.
        var impact = rec.EnterVelocities[0].Y;
        Assert.Equal(expected * impact, ball.Velocity.Y, 2);
    }

    private sealed class ThrowingHandler : Component, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
