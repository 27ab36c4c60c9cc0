using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// Hash of every body's position, rotation and velocity bits after the scripted board below has run 400 steps.
    /// It changes only on purpose: a commit that changes the simulation on purpose (the physics layer, its settings,
    /// the Jitter2 version, or the test wall mesh) updates it and says why. Anything else that moves it is a
    /// reproducibility bug.
    /// </summary>
    private const ulong PinnedHash = 16583326483622297244UL;

    [Fact]
    public void TheScriptedBoardGivesThePinnedHash() => Assert.Equal(PinnedHash, RunBoard(seed: 7, steps: 400));

    [Fact]
    public void TwoRunsOfTheSameBoardAgreeStepByStep()
    {
        var first = new List<ulong>();
        var second = new List<ulong>();
        RunBoard(seed: 3, steps: 120, first);
        RunBoard(seed: 3, steps: 120, second);
        Assert.Equal(first, second);
        Assert.NotEqual(RunBoard(seed: 4, steps: 120), second[^1]);
    }

    /// <summary>Balls dropped on pegs, a drawn wall, a kinematic paddle and a trigger; returns the final hash.</summary>
    private static ulong RunBoard(int seed, int steps, List<ulong>? everyStep = null)
    {
        var s = new PhysicsTestScene(seed);
        var random = s.Runtime.Random;
        s.Floor();
        s.Box("Left", new Vector3(-6f, 5f, 0f), new Vector3(1f, 10f, 4f));
        s.Box("Right", new Vector3(6f, 5f, 0f), new Vector3(1f, 10f, 4f));
        s.Box("Back", new Vector3(0f, 5f, 0.55f), new Vector3(12f, 10f, 0.5f));
        s.Box("Front", new Vector3(0f, 5f, -0.55f), new Vector3(12f, 10f, 0.5f));
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 6; col++)
            {
                var peg = s.Object($"Peg{row}.{col}", new Vector3(-4.5f + (col * 1.8f) + (row % 2 * 0.9f), 4f + (row * 1.2f), 0f));
                var cylinder = peg.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.15f;
                cylinder.Height = 1f;
                cylinder.Direction = ColliderAxis.Z;
            }
        }

        var stroke = WallMeshes.Stroke(30, new Vector3(-4f, 2f, 0.3f), 0.1f, 0.03f, random);
        s.MeshWall("Wall", WallMeshes.Extrude(stroke, height: 0.6f));
        var paddle = s.Box("Paddle", new Vector3(2f, 1f, 0f), new Vector3(2f, 0.2f, 0.6f));
        paddle.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        s.Box("Goal", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 1f), trigger: true).GameObject.AddComponent<CallbackRecorder>();
        var bouncy = new PhysicMaterial { Bounciness = 0.6f, Friction = 0.3f };
        for (var i = 0; i < 30; i++)
        {
            var ball = s.Ball($"Ball{i}", new Vector3(random.Range(-4.5f, 4.5f), 9f + (i * 0.3f), 0f));
            ball.GetComponent<SphereCollider>()!.Material = bouncy;
            ball.GameObject.AddComponent<CallbackRecorder>();
        }

        for (var step = 0; step < steps; step++)
        {
            // The paddle sweeps left and right, one unit per second.
            var phase = step % 200;
            paddle.Transform.Position = new Vector3(2f + ((phase < 100 ? phase : 200 - phase) * 0.02f), 1f, 0f);
            s.Step();
            everyStep?.Add(s.Physics.StateHash());
        }

        var bodies = new List<Rigidbody>();
        s.Physics.GetRigidbodies(bodies);
        Assert.Equal(31, bodies.Count);
        Assert.Equal(0, s.Runtime.ExceptionCount);
        return s.Physics.StateHash();
    }
}
