/*
 * Checks which collider a ray reports and where. Row sets up three boxes in a line for the mask,
 * length and bad input cases, while the other tests build small scenes of their own. None of them
 * calls Step, so each raycast has to see colliders as they were just added, switched or destroyed.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    private static PhysicsTestScene Row()
    {
        // Three boxes along +x at 5, 10 and 15 (faces at 4.5, 9.5, 14.5); the middle one on layer 3.
        var s = new PhysicsTestScene();
        s.Box("Near", new Vector3(5f, 0f, 0f), Vector3.One);
        s.Box("Middle", new Vector3(10f, 0f, 0f), Vector3.One).GameObject.Layer = 3;
        s.Box("Far", new Vector3(15f, 0f, 0f), Vector3.One);
        return s;
    }

    /// <summary>
    /// The direction has length 2, yet distances are expected in world units, so it must be
    /// normalised first. With the near face at 4.5, a limit of 4.4 misses and 4.6 hits. Masking out
    /// layer 0 lets the ray pass the near box and reach the middle one at 9.5, and an empty mask
    /// hits nothing.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.AllLayers, float.PositiveInfinity, "Near", 4.5f)]
    [InlineData(1 << 3, float.PositiveInfinity, "Middle", 9.5f)]
    [InlineData(~(1 << 0), float.PositiveInfinity, "Middle", 9.5f)]
    [InlineData(1 << 0, 4.4f, null, 0f)]
    [InlineData(1 << 0, 4.6f, "Near", 4.5f)]
    [InlineData(1 << 3, 9f, null, 0f)]
    [InlineData(0, float.PositiveInfinity, null, 0f)]
    public void ReturnsTheNearestHitWithinLengthOnTheMaskedLayers(int mask, float maxDistance, string? expected, float distance)
    {
        var s = Row();
        var found = s.Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out var hit, maxDistance, mask);
        Assert.Equal(expected != null, found);
        if (expected == null)
            return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(distance, 0f, 0f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    /// <summary>
    /// The trigger's face at z = 2.5 is in front of the solid one at 5.5, so the name of the
    /// nearest hit shows whether the trigger was skipped.
    /// </summary>
    [Theory]
    [InlineData(false, "Solid")]
    [InlineData(true, "Trigger")]
    public void TriggersAreHitOnlyWhenTheWorldSettingSaysSo(bool queriesHitTriggers, string expected)
    {
        var s = new PhysicsTestScene();
        s.Box("Trigger", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 1f), trigger: true);
        s.Box("Solid", new Vector3(0f, 0f, 6f), Vector3.One);
        s.Physics.QueriesHitTriggers = queriesHitTriggers;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expected, hit.GameObject.Name);
    }

    [Fact]
    public void AColliderAroundTheOriginIsNotHit()
    {
        var s = new PhysicsTestScene();
        // The ray starts at the centre of this ball. It must pass out through the ball and hit the
        // wall's face at z = 1.5; in the opposite direction there is nothing else, so the query
        // returns false.
        var self = s.Ball("Self", Vector3.Zero, radius: 0.5f);
        s.Box("Wall", new Vector3(0f, 0f, 2f), Vector3.One);
        Assert.True(s.Physics.Raycast(self.Transform.Position, Vector3.UnitZ, out var hit, 5f));
        Assert.Equal("Wall", hit.GameObject.Name);
        // The wall was made without a Rigidbody, so the hit has none to report.
        Assert.Null(hit.Rigidbody);
        Assert.False(s.Physics.Raycast(self.Transform.Position, -Vector3.UnitZ, out _, 5f));
    }

    [Fact]
    public void ChangesMadeThisFrameAreSeenWithoutAStep()
    {
        var s = new PhysicsTestScene();
        var box = s.Box("Box", new Vector3(0f, 0f, 3f), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Each change is followed directly by a query, which must bring the world up to date by
        // itself.
        box.Enabled = false;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        s.Runtime.Destroy(box.GameObject);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The rows are a zero direction, a negative length, a NaN length and a NaN direction. The near
    /// box lies within 10 along +x, so a miss in the rows pointing that way comes from the bad
    /// length, not from an empty path.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, float.NaN)]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    public void DegenerateRaysMissQuietly(float dx, float dy, float dz, float maxDistance)
    {
        var s = Row();
        Assert.False(s.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _, maxDistance));
        Assert.Empty(s.Log.Lines);
    }
}
