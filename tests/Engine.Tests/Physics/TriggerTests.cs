/*
 * Tests when trigger colliders report enter, stay and exit, and to whom. A test puts a trigger and
 * a visitor into a PhysicsTestScene, adds a CallbackRecorder to the sides that should listen, runs
 * a known number of steps and then reads the recorded events. An overlap gives one enter, a stay
 * in each later step while it lasts, and one exit in the step that finds it over. The cases cover
 * static pairs, sleeping and removed bodies, layers, and balls fast enough to jump over the
 * trigger between two steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Picks which side moves and which kind of body it has; the test builds its scene from this.
    /// </summary>
    public enum Mover
    {
        FallingBall,
        KinematicBox,
        KinematicTriggerOverStaticBox,
        StaticBox,
    }

    [Theory]
    [InlineData(Mover.FallingBall, true)]
    [InlineData(Mover.KinematicBox, true)]
    [InlineData(Mover.KinematicTriggerOverStaticBox, true)]
    [InlineData(Mover.StaticBox, false)]
    public void APairWithARigidBodyReportsEnterStayAndExit(Mover mover, bool reported)
    {
        var s = new PhysicsTestScene();
        BoxCollider trigger;
        GameObject visitor;
        if (mover == Mover.KinematicTriggerOverStaticBox)
        {
            visitor = s.Box("Visitor", new Vector3(0f, 0f, 0f), Vector3.One).GameObject;
            trigger = s.Box("Trigger", new Vector3(-5f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            // Here the trigger carries the only Rigidbody, and the visitor stays static: one body
            // on either side is enough for events.
            trigger.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        else
        {
            trigger = s.Box("Trigger", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
            // The visitor is a box in the FallingBall case too. It starts at y = 3 above the
            // trigger, while the others start at x = -5 beside it.
            visitor = s.Box("Visitor", new Vector3(mover == Mover.FallingBall ? 0f : -5f, mover == Mover.FallingBall ? 3f : 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f)).GameObject;
            // StaticBox gets no Rigidbody, which leaves the pair without one; this is the case
            // that must stay silent even though the box is moved through the trigger.
            if (mover != Mover.StaticBox)
                visitor.AddComponent<Rigidbody>().IsKinematic = mover == Mover.KinematicBox;
        }

        var triggerRec = trigger.GameObject.AddComponent<CallbackRecorder>();
        var visitorRec = visitor.AddComponent<CallbackRecorder>();
        var moving = mover == Mover.KinematicTriggerOverStaticBox ? trigger.GameObject : visitor;
        // 100 moves of 0.1 take the mover from -5 to 5, right through the other box. The falling
        // one needs no moves, as two seconds of gravity carry it far below the trigger.
        for (var i = 0; i < 100; i++)
        {
            if (mover is Mover.KinematicBox or Mover.KinematicTriggerOverStaticBox or Mover.StaticBox)
                moving.Transform.Position += new Vector3(0.1f, 0f, 0f);
            s.Step();
        }

        Assert.Equal(reported ? 1 : 0, triggerRec.Count("TriggerEnter", "Visitor"));
        Assert.Equal(reported ? 1 : 0, triggerRec.Count("TriggerExit", "Visitor"));
        Assert.Equal(reported ? 1 : 0, visitorRec.Count("TriggerEnter", "Trigger"));
        Assert.Equal(reported ? 1 : 0, visitorRec.Count("TriggerExit", "Trigger"));
        Assert.Equal(reported, triggerRec.Count("TriggerStay") > 3);
        // Neither side may also see the overlap as a solid contact.
        Assert.Equal(0, triggerRec.Count("ContactEnter") + visitorRec.Count("ContactEnter"));
        if (reported)
        {
            var enter = triggerRec.Events.First(e => e.Kind == "TriggerEnter").Step;
            var exit = triggerRec.Events.First(e => e.Kind == "TriggerExit").Step;
            // Stays must fill the steps strictly between enter and exit, without gaps or doubles:
            // with enter at 10 and exit at 14 they are 11, 12 and 13.
            Assert.Equal(Enumerable.Range(enter + 1, exit - enter - 1), triggerRec.Events.Where(e => e.Kind == "TriggerStay").Select(e => e.Step));
        }
    }

    [Fact]
    public void ASleepingBodyInsideATriggerKeepsStaying()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var trigger = s.Box("Trigger", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        var rec = trigger.GameObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("Ball", new Vector3(0f, 0.25f, 0f));
        s.Step(200);
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, rec.Count("TriggerEnter"));
        // Enter comes in the first of the 200 steps, and each of the other 199 has a stay,
        // including those after the ball fell asleep. No name is given to Count, so events from
        // the static floor would break the numbers as well.
        Assert.Equal(199, rec.Count("TriggerStay"));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("deactivate")]
    [InlineData("disable trigger")]
    public void RemovingEitherSideEndsTheOverlapInTheNextStep(string action)
    {
        var s = new PhysicsTestScene();
        var trigger = s.Box("Trigger", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        var rec = trigger.GameObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        // The ball needs its own recorder for the case in which the trigger is the side that goes
        // away.
        var ballRec = ball.GameObject.AddComponent<CallbackRecorder>();
        s.Step(3);
        switch (action)
        {
            case "destroy": s.Runtime.Destroy(ball.GameObject); break;
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate": ball.GameObject.SetActive(false); break;
            case "disable trigger": trigger.Enabled = false; break;
        }

        // Read after the removal and before the next step, so at + 1 is the first step that can
        // notice it.
        var at = s.Physics.StepCount;
        s.Step(3);
        // Listens on the side that remains: the ball if the trigger was disabled, otherwise the
        // trigger.
        var listener = action == "disable trigger" ? ballRec : rec;
        var exit = Assert.Single(listener.Events, e => e.Kind == "TriggerExit");
        Assert.Equal(at + 1, exit.Step);
        // The exit replaces the stay in that step, and no stay may follow it.
        Assert.DoesNotContain(listener.Events, e => e.Kind == "TriggerStay" && e.Step > at);
    }

    [Fact]
    public void ReactivatedBodyEntersAgain()
    {
        var s = new PhysicsTestScene();
        var trigger = s.Box("Trigger", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        var rec = trigger.GameObject.AddComponent<CallbackRecorder>();
        var ball = s.Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        s.Step(2);
        ball.GameObject.SetActive(false);
        s.Step(2);
        ball.GameObject.SetActive(true);
        s.Step(2);
        // Two steps inside give enter and stay. Of the two inactive steps the first gives the exit
        // and the second nothing. Coming back counts as a new overlap, with an enter and not a
        // stay.
        Assert.Equal(["TriggerEnter", "TriggerStay", "TriggerExit", "TriggerEnter", "TriggerStay"], rec.Events.Select(e => e.Kind));
    }

    [Fact]
    public void LayersThatDoNotCollideDoNotOverlap()
    {
        var s = new PhysicsTestScene();
        s.Physics.Layers.SetName(8, "Ghosts");
        // Switches off just the pair of layers 0 and 8. The trigger and the second ball keep the
        // layer they were created with, so they still meet.
        s.Physics.Layers.SetCollision(0, 8, false);
        var trigger = s.Box("Trigger", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        var rec = trigger.GameObject.AddComponent<CallbackRecorder>();
        var ghost = s.Ball("Ghost", Vector3.Zero);
        ghost.GameObject.Layer = 8;
        ghost.UseGravity = false;
        // A ball that must be reported, so that the missing ghost events cannot come from a
        // trigger that reports nothing.
        var ball = s.Ball("Ball", new Vector3(0.5f, 0f, 0f));
        ball.UseGravity = false;
        s.Step(3);
        Assert.Equal(0, rec.Count("TriggerEnter", "Ghost"));
        Assert.Equal(1, rec.Count("TriggerEnter", "Ball"));
    }

    // At 40 units/s a ball moves 0.8 a step, far more than its width plus the trigger's, and no step ends with it
    // inside: only a scan per sub-step (or along a fast ball's way) sees it there.
    [Theory]
    [InlineData(40f, 0.02f, false)]
    [InlineData(-40f, 0.05f, false)]
    [InlineData(40f, 0.02f, true)]
    [InlineData(-40f, 0.05f, true)]
    public void AFastBallCrossingAThinTriggerStillEntersAndLeavesIt(float speed, float thickness, bool onTheirOwn)
    {
        var s = new PhysicsTestScene();
        // Both ways of handling fast balls have to give the same events, so each speed runs with
        // the switch off and on.
        s.Physics.FastBallsOnTheirOwn = onTheirOwn;
        var trigger = s.Box("Trigger", Vector3.Zero, new Vector3(thickness, 4f, 4f), trigger: true);
        var rec = trigger.GameObject.AddComponent<CallbackRecorder>();
        // Starts 3 away on the side it comes from. At 0.8 a step it is 0.6 before the centre after
        // three steps and 0.2 past it after four, while an overlap needs at most 0.125 (radius 0.1
        // plus half the thicker trigger).
        var ball = s.Ball("Ball", new Vector3(-MathF.Sign(speed) * 3f, 0f, 0f), radius: 0.1f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0f, 0f);
        s.Step(20);
        // Makes sure first that the ball got through, because the event counts below mean nothing
        // for one that was stopped.
        Assert.True(MathF.Sign(ball.Transform.Position.X) == MathF.Sign(speed), "the ball did not cross");
        Assert.Equal(1, rec.Count("TriggerEnter", "Ball"));
        Assert.Equal(1, rec.Count("TriggerExit", "Ball"));
    }
}
