/*
 * Checks that the manager's touch ray equals the one the current main camera computes for the same
 * screen point. The calls follow the life of a camera: none yet, one present, then another in its
 * place, with a frame run after each change.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game.Tests.GameInput;

public sealed class TouchRayTests
{
    /// <summary>
    /// Tags the object as main camera before the component is added, so the camera carries the tag
    /// from the start.
    /// </summary>
    private static Camera AddCamera(InputRig rig, Vector3 position)
    {
        var obj = rig.World.Runtime.CreateObject("Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_ray_under_the_touch_comes_from_the_main_camera_and_follows_a_new_one()
    {
        var rig = new InputRig(mouseDevice: false);
        // Without a camera the method reports failure through its return value.
        Assert.False(rig.Manager.TryGetTouchRay(new Vector2(540, 960), out _));

        var first = AddCamera(rig, new Vector3(0, 0, -10));
        rig.World.Frames(1);
        var point = new Vector2(300, 700);
        Assert.True(rig.Manager.TryGetTouchRay(point, out var ray));
        Assert.Equal(first.ScreenPointToRay(point), ray);

        // Another point in the same frame gets its own ray.
        Assert.True(rig.Manager.TryGetTouchRay(new Vector2(900, 100), out var other));
        Assert.Equal(first.ScreenPointToRay(new Vector2(900, 100)), other);

        rig.World.Runtime.Destroy(first.GameObject);
        // Stands elsewhere, so the final NotEqual rules out a ray kept from the destroyed camera.
        var second = AddCamera(rig, new Vector3(3, 1, -8));
        rig.World.Frames(1);
        Assert.True(rig.Manager.TryGetTouchRay(point, out var moved));
        Assert.Equal(second.ScreenPointToRay(point), moved);
        Assert.NotEqual(ray, moved);
    }
}
