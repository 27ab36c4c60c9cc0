/*
 * Checks how colliders take their size and place from their own settings and their transform, and
 * how later changes reach the physics world. Each test builds its own PhysicsTestScene, adds
 * colliders, and steps the simulation where the world has to catch up. Bounds are read straight
 * from the collider, while the state of the world is probed with rays, whose hit point shows where
 * a surface really is.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void BoxBoundsFollowPositionRotationAndScale()
    {
        var s = new PhysicsTestScene();
        var box = s.Box("Trap", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f));
        box.Center = new Vector3(0.5f, 0f, 0f);
        // The centre offset moves x to 1 + 0.5 = 1.5, and half the width of 2 gives 0.5 to 2.5.
        Assert.Equal(new Bounds(new Vector3(0.5f, 1.5f, 2.5f), new Vector3(2.5f, 2.5f, 3.5f)), box.Bounds);

        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var b = box.Bounds;
        // Local x from -0.5 to 1.5, doubled, then turned onto world y.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 2.5f), b.Min) < 1e-4f, $"min {b.Min}");
        // Doubled, the local x range is -1 to 3; added to the position's y of 2 it gives 1 to 5.
        // The tolerance covers rounding in the quarter turn.
        Assert.True(Vector3.Distance(new Vector3(1.5f, 5f, 3.5f), b.Max) < 1e-4f, $"max {b.Max}");
    }

    [Fact]
    public void SphereCapsuleAndCylinderBounds()
    {
        var s = new PhysicsTestScene();
        var sphere = s.Object("Sphere", new Vector3(0f, 1f, 0f)).AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // A sphere stays a sphere under uneven scale: the largest factor applies to the whole
        // radius, so 0.5 * 3 = 1.5 in every direction.
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        Assert.Equal(new Bounds(new Vector3(-1.5f, -0.5f, -1.5f), new Vector3(1.5f, 2.5f, 1.5f)), sphere.Bounds);

        var capsule = s.Object("Capsule", Vector3.Zero).AddComponent<CapsuleCollider>();
        // With its default size the capsule reaches 1 each way along its axis, caps included, and
        // 0.5 across it.
        capsule.Direction = ColliderAxis.X;
        Assert.Equal(new Bounds(new Vector3(-1f, -0.5f, -0.5f), new Vector3(1f, 0.5f, 0.5f)), capsule.Bounds);

        var cylinder = s.Object("Peg", Vector3.Zero).AddComponent<CylinderCollider>();
        cylinder.Direction = ColliderAxis.Z;
        cylinder.Height = 2f;
        cylinder.Radius = 0.25f;
        Assert.Equal(new Bounds(new Vector3(-0.25f, -0.25f, -1f), new Vector3(0.25f, 0.25f, 1f)), cylinder.Bounds);
    }

    /// <summary>
    /// The resting height is that of the centre above the floor, half the shape's height: a
    /// cylinder of 1.5 rests at 0.75.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("cylinder", 0.75f)]
    [InlineData("box", 0.5f)]
    public void EachShapeRestsOnTheFloorAtItsSize(string shape, float restingHeight)
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var obj = s.Object("Body", new Vector3(0f, 3f, 0f));
        switch (shape)
        {
            case "sphere": obj.AddComponent<SphereCollider>(); break;
            case "capsule": obj.AddComponent<CapsuleCollider>(); break;
            case "cylinder": obj.AddComponent<CylinderCollider>().Height = 1.5f; break;
            default: obj.AddComponent<BoxCollider>(); break;
        }

        // Without frozen rotation a capsule or cylinder could topple, and its centre would then no
        // longer rest at half its height.
        obj.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        s.Step(150);
        // Contacts settle with up to 0.01 of overlap.
        Assert.InRange(obj.Transform.Position.Y, restingHeight - 0.02f, restingHeight + 0.005f);
    }

    [Fact]
    public void AddingOrRemovingARigidBodyTurnsAStaticColliderDynamicAndBack()
    {
        var s = new PhysicsTestScene();
        s.Floor();
        var box = s.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        s.Step(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(3f, box.Transform.Position.Y);

        var body = box.GameObject.AddComponent<Rigidbody>();
        Assert.Same(body, box.AttachedRigidbody);
        s.Step(100);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);

        s.Runtime.Destroy(body);
        // Put back in the air once the body is gone: an exact 3 after 50 steps shows that nothing
        // pulls it down any more.
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        s.Step(50);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(3f, box.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // The collider is still in the world as a static one: the ray from above meets its top at
        // 3 + 0.5.
        Assert.Equal(3.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void ResizingOrRescalingAColliderAfterItJoinedTheWorldRebuildsIt()
    {
        var s = new PhysicsTestScene();
        var sphere = s.Object("Ball", Vector3.Zero).AddComponent<SphereCollider>();
        s.Step();
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);

        sphere.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        s.Step();
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(1f, hit.Point.Y, 3);

        sphere.Radius = 1f;
        // No step lies between the new radius and this ray, so the query itself has to see the
        // change: radius 1 times scale 2 gives 2.
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(2f, hit.Point.Y, 3);
    }

    [Fact]
    public void MovingAChildColliderWithinItsBodyMovesTheShape()
    {
        var s = new PhysicsTestScene();
        var root = s.Object("Body", Vector3.Zero);
        var body = root.AddComponent<Rigidbody>();
        // Without gravity the body stays at the origin, so the fixed ray positions remain valid.
        body.UseGravity = false;
        var child = s.Object("Bumper", new Vector3(2f, 0f, 0f), root.Transform);
        child.AddComponent<BoxCollider>();
        s.Step();
        Assert.True(s.Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Bumper", hit.GameObject.Name);

        child.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        s.Step();
        Assert.False(s.Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.True(s.Physics.Raycast(new Vector3(-2f, 10f, 0f), -Vector3.UnitY, out hit));
        // The child has no body of its own; a hit on it reports the body of its parent.
        Assert.Same(body, hit.Rigidbody);
    }

    [Fact]
    public void AStaticColliderMovedByGameCodeIsMovedInTheWorld()
    {
        var s = new PhysicsTestScene();
        var door = s.Box("Door", Vector3.Zero, new Vector3(1f, 2f, 1f));
        s.Step();
        door.Transform.Position = new Vector3(0f, 5f, 0f);
        s.Step();
        // The door is 2 high and now spans y from 4 to 6, so a ray at y 0 must miss; a hit would
        // mean the old shape was left behind.
        Assert.True(s.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, 10f) == false);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, -5f), Vector3.UnitZ, out hit, 10f));
        Assert.Equal(-0.5f, hit.Point.Z, 3);
    }
}
