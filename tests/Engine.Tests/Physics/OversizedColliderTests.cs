/*
 * Checks that one collider reaching too far from the origin is dropped with a single error while
 * the rest of the scene goes on. Size counts by half: 3e6 reaches 1.5e6 and is refused, while an
 * offset of 5e5 still passes.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Physics;

public sealed class OversizedColliderTests
{
    [Theory]
    [InlineData(1e30f, 0f, false)]
    [InlineData(3e6f, 0f, false)]
    [InlineData(1f, 2e6f, false)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    [InlineData(1e5f, 0f, true)]
    [InlineData(1f, 5e5f, true)]
    public void A_collider_beyond_the_world_limit_is_left_out_with_one_error_and_the_rest_simulates(float size, float offset, bool simulated)
    {
        var scene = new PhysicsTestScene();
        scene.Floor();
        var huge = scene.Box("Huge", new Vector3(offset, 50f, 0f), new Vector3(size, 1f, 1f));
        var ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f));

        // Over 100 steps the error must appear once, not once per step.
        scene.Step(100);

        var errors = scene.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(simulated ? 0 : 1, errors.Count);
        if (!simulated)
            Assert.Contains("'Huge': BoxCollider reaches", errors[0], StringComparison.Ordinal);
        Assert.Equal(simulated, huge.Body != null);
        // The ball fell and came to rest on the floor: the step did not fail.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }
}
