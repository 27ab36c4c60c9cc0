/*
 * Checks the mapping between screen and world for perspective and orthographic cameras, the choice
 * of the main camera, and ray intersections. The camera tests create a Runtime and build a camera
 * through MakeCamera, or through MakeOrthographic, which sets the screen size first and then calls
 * MakeCamera. Unless a test sets the size, the expected numbers rely on a screen of 540 by 960
 * with its origin at the bottom left. RayTests needs no runtime and works on plain rays.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The object is given no parent, so the local position and angles are also its world pose. The
    /// main tag is the default; the Main test passes another one to get an untagged rival.
    /// </summary>
    private static Camera MakeCamera(Runtime runtime, Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var obj = runtime.CreateObject("Camera");
        obj.Tag = tag;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    [Fact]
    public void The_centre_ray_runs_along_the_view_axis_from_the_near_plane()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0, 0, -10), Vector3.Zero);
        // The middle of a 540 by 960 screen.
        var ray = camera.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(ray.Direction.ApproximatelyEquals(Vector3.UnitZ));
        Assert.True(ray.Origin.ApproximatelyEquals(new Vector3(0, 0, -10 + camera.nearClipPlane)));
    }

    /// <summary>
    /// The last two values are signs: which edge of the view, if any, the pixel lies on along x and
    /// y.
    /// </summary>
    [Theory]
    [InlineData(540, 480, 1f, 0f)]
    [InlineData(0, 480, -1f, 0f)]
    [InlineData(270, 960, 0f, 1f)]
    [InlineData(270, 0, 0f, -1f)]
    public void Screen_edges_are_at_the_field_of_view_with_the_origin_bottom_left(float x, float y, float right, float up)
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0, 0, -10), Vector3.Zero, fov: 60f);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // The field of view is the full vertical angle, so half of 60° reaches from the axis to
        // the top edge.
        var tanHalf = MathF.Tan(30f * VectorMath.Deg2Rad);
        // Where the ray crosses z = 0 (10 units ahead): half height 10 tan 30, half width that times 540/960.
        Assert.True(ray.IntersectPlane(Vector3.Zero, -Vector3.UnitZ, out var distance));
        var hit = ray.GetPoint(distance);
        // With tan 30° = 0.5774 the top edge lands at y = 5.774 and the right edge at x = 3.248.
        Assert.Equal(right * 10f * tanHalf * 540f / 960f, hit.X, 3);
        Assert.Equal(up * 10f * tanHalf, hit.Y, 3);
    }

    /// <summary>
    /// Camera position, camera angles and a world point. The poses go from unrotated, through pitch
    /// with yaw, to one turned by 160° with roll. A new point must lie in front of its camera, or
    /// the depth check in the test fails.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, new Vector3(1.5f, 0.7f, 0f) },
        { new Vector3(3, 4, -8), new Vector3(20f, -15f, 0f), new Vector3(1f, 1f, 2f) },
        { new Vector3(-2, 1, 5), new Vector3(-10f, 160f, 25f), new Vector3(-3f, 0.5f, -4f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_points_screen_position_passes_through_the_point(Vector3 position, Vector3 euler, Vector3 world)
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, position, euler, fov: 50f);
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "the point should be in front of the camera");
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray, which gives the distance of the closest approach
        // because the direction has unit length. What remains between the two points is the
        // sideways miss.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        var miss = (ray.GetPoint(along) - world).Length();
        Assert.True(miss < 1e-4f, $"ray passes {miss} from the point");
        // The reverse trip needs the whole screen point: its Z carries the depth that X and Y
        // alone cannot give back.
        Assert.True(camera.ScreenToWorldPoint(screen).ApproximatelyEquals(world) || (camera.ScreenToWorldPoint(screen) - world).Length() < 1e-4f);
    }

    [Fact]
    public void World_right_and_up_are_screen_right_and_up_for_the_default_view()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0, 0, -10), Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        // A step along one world axis must move the point along one screen axis and leave the
        // other at the centre.
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 1e-3f);
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 1e-3f);
        // Z is the depth from the camera itself, not from the near plane: 10 units from z = -10 to
        // 0. A point behind the camera gets a negative depth.
        Assert.Equal(10f, right.Z, 4);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);
    }

    [Fact]
    public void The_ray_follows_the_screen_size()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0, 0, -10), Vector3.Zero);
        // The size changes after the camera exists. (540, 960) is now the centre, but it was the
        // top right corner of the earlier screen, so a camera that held on to the old size would
        // return a slanted ray.
        runtime.Screen.Width = 1080;
        runtime.Screen.Height = 1920;
        Assert.True(camera.ScreenPointToRay(new Vector2(540, 960)).Direction.ApproximatelyEquals(Vector3.UnitZ));
    }

    /// <summary>
    /// Sets up a camera at x = y = 0 looking along +z with a size of 6. A minimumAspect of 0 means
    /// no minimum width.
    /// </summary>
    private static Camera MakeOrthographic(Runtime runtime, int width, int height, float minimumAspect = 0f)
    {
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        var camera = MakeCamera(runtime, new Vector3(0, 0, -10), Vector3.Zero);
        camera.orthographic = true;
        camera.orthographicSize = 6f;
        camera.minimumAspect = minimumAspect;
        return camera;
    }

    [Theory]
    [InlineData(540, 960, 0f, 6f)] // 9:16: the size is the half height
    [InlineData(1000, 960, 0.5625f, 6f)] // wider: the height stays
    [InlineData(540, 1920, 0.5625f, 12f)] // narrower than 9:16: the height grows so the width stays 2 x 6 x 9/16
    [InlineData(540, 1920, 0f, 6f)] // without a minimum the width is cropped instead
    public void An_orthographic_view_spans_its_size_and_keeps_a_minimum_width(int width, int height, float minimumAspect, float halfHeight)
    {
        var runtime = new Runtime();
        var camera = MakeOrthographic(runtime, width, height, minimumAspect);
        // For 540 by 1920 the aspect is 0.28125, half of the 0.5625 minimum, so the half height
        // doubles from 6 to 12.
        Assert.Equal(halfHeight, camera.OrthographicHalfHeight(), 4);
        // Orthographic rays differ in origin rather than direction, so the origins at the top and
        // right edges show the extent of the view directly.
        var top = camera.ScreenPointToRay(new Vector2(width / 2f, height)).Origin;
        var right = camera.ScreenPointToRay(new Vector2(width, height / 2f)).Origin;
        Assert.Equal(halfHeight, top.Y, 3);
        // The half width is 3.375 both at 9:16 and in the narrow view with a minimum, and 1.6875
        // where the narrow view is cropped.
        Assert.Equal(halfHeight * width / height, right.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2.5f, -4f, 0.6f)]
    [InlineData(-3f, 5f, -1.6f)]
    public void Orthographic_rays_are_parallel_so_depth_does_not_move_a_point_on_screen(float x, float y, float z)
    {
        var runtime = new Runtime();
        var camera = MakeOrthographic(runtime, 540, 960);
        var near = camera.WorldToScreenPoint(new Vector3(x, y, z));
        // The same x and y, 3 units deeper; in perspective, points off the axis would shift
        // towards the centre.
        var far = camera.WorldToScreenPoint(new Vector3(x, y, z + 3f));
        Assert.Equal(near.X, far.X, 3);
        Assert.Equal(near.Y, far.Y, 3);
        var ray = camera.ScreenPointToRay(new Vector2(near.X, near.Y));
        Assert.True(ray.Direction.ApproximatelyEquals(Vector3.UnitZ));
        Assert.True((ray.GetPoint(Vector3.Dot(new Vector3(x, y, z) - ray.Origin, ray.Direction)) - new Vector3(x, y, z)).Length() < 1e-4f);
        Assert.True((camera.ScreenToWorldPoint(near) - new Vector3(x, y, z)).Length() < 1e-4f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_enabled_one()
    {
        var runtime = new Runtime();
        Assert.Null(Camera.Main(runtime));
        // Created before the tagged camera, so that one must win by its tag and not by its age.
        var plain = MakeCamera(runtime, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.Main(runtime));
        var main = MakeCamera(runtime, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main(runtime));
        // Disabling the component and deactivating its object are tried separately, and both must
        // take the camera out of the choice.
        main.Enabled = false;
        Assert.Same(plain, Camera.Main(runtime));
        main.Enabled = true;
        main.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main(runtime));
        plain.GameObject.SetActive(false);
        Assert.Null(Camera.Main(runtime));
    }
}

public class RayTests
{
    [Theory]
    [InlineData(-5f, 0f, 0f, true, 4f)] // in front
    [InlineData(0f, 0f, 0f, true, 1f)] // from the centre: the far side
    [InlineData(5f, 0f, 0f, false, 0f)] // sphere behind the origin
    [InlineData(-5f, 1.01f, 0f, false, 0f)] // passes just above
    public void Sphere_hits_take_the_nearest_point_ahead(float ox, float oy, float oz, bool hits, float distance)
    {
        // The direction is three units long on purpose. The expected distances are in world units,
        // 4 from x = -5 to the surface at x = -1, so its length must not scale the result.
        var ray = new Ray(new Vector3(ox, oy, oz), Vector3.UnitX * 3f);
        Assert.Equal(hits, ray.IntersectSphere(Vector3.Zero, 1f, out var d));
        if (hits)
            Assert.Equal(distance, d, 4);
    }

    [Fact]
    public void Plane_hits_lie_ahead_and_parallel_rays_miss()
    {
        // Falls 5 units while moving 5 along z, so it meets the plane at (0, 0, 5).
        var ray = new Ray(new Vector3(0, 5, 0), new Vector3(0, -1, 1));
        Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out var d));
        Assert.True(ray.GetPoint(d).ApproximatelyEquals(new Vector3(0, 0, 5)) || (ray.GetPoint(d) - new Vector3(0, 0, 5)).Length() < 1e-4f);
        // The first ray runs parallel at y = 1; the second starts above the plane and points away
        // from it.
        Assert.False(new Ray(Vector3.One, Vector3.UnitX).IntersectPlane(Vector3.Zero, Vector3.UnitY, out _));
        Assert.False(new Ray(new Vector3(0, 5, 0), Vector3.UnitY).IntersectPlane(Vector3.Zero, Vector3.UnitY, out _));
    }
}
