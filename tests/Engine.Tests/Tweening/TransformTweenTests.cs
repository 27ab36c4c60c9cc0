/*
 * Checks tweens that move, scale and rotate transforms, including paths through several waypoints.
 * Each test starts a tween on a HeadlessRunner with a fixed 1/60 s frame, advances whole frames
 * and compares the transform with a value worked out by hand. Linear easing is set where a halfway
 * value is checked, so that progress equals elapsed time over duration. End points that a tween
 * writes directly are mostly compared exactly, while values in between or converted between spaces
 * go through AssertNear.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweenTests
{
    private const float Dt = 1f / 60f;

    // From the origin: 1 along X, 4 up, 5 forward; 10 in all. Unequal segments tell arc length from per-segment timing.
    private static readonly Vector3[] Route = [new(1f, 0f, 0f), new(1f, 4f, 0f), new(1f, 4f, 5f)];

    /// <summary>
    /// The path is 10 long and lasts 1 s, so it covers 10 units per second. After 15 frames that is
    /// 2.5 units: 1 along X, then 1.5 up. After 48 frames it is 8 units: 1, 4 and 3 forward. Equal
    /// time per segment would give other positions.
    /// </summary>
    [Theory]
    [InlineData(15, 1f, 1.5f, 0f)]
    [InlineData(30, 1f, 4f, 0f)]
    [InlineData(48, 1f, 4f, 3f)]
    [InlineData(3, 0.5f, 0f, 0f)]
    public void Path_moves_at_one_speed_along_its_whole_length(int frames, float x, float y, float z)
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        rt.Tweens.MovePath(obj.Transform, Route, 1f).SetEase(Ease.Linear);

        runner.Frames(frames);

        AssertNear(new Vector3(x, y, z), obj.Transform.Position);
    }

    [Fact]
    public void Path_ends_exactly_on_the_last_waypoint_and_completes_once()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        // The object's own position is the start of the path, so this adds a longer first segment
        // without changing the 2 s duration.
        obj.Transform.Position = new Vector3(-2f, 0f, 0f);
        var completions = 0;
        var tween = rt.Tweens.MovePath(obj.Transform, Route, 2f).SetEase(Ease.InQuad).OnComplete(() => completions++);

        var frames = runner.RunUntil(() => !tween.IsActive, 1000);

        // 2 s at 60 frames per second is 120 frames. The limit of 1000 only stops a tween that
        // never ends.
        Assert.Equal(120, frames);
        Assert.Equal(Route[^1], obj.Transform.Position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Speed_based_path_takes_its_length_over_speed()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        // With SetSpeedBased the last argument is a speed: 10 units at 5 per second take 2 s.
        var tween = rt.Tweens.MovePath(obj.Transform, Route, 5f).SetSpeedBased().SetEase(Ease.Linear);

        // One frame runs before Duration is read, so the tween has started and its path length is
        // known.
        runner.Frames(1);
        Assert.Equal(2f, tween.Duration, 1e-6f);
        AssertNear(new Vector3(5f * Dt, 0f, 0f), obj.Transform.Position);
    }

    [Fact]
    public void Path_copes_with_repeated_points_and_no_points()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var obj = rt.CreateObject("o");
        // The first waypoint equals the start and the last repeats the one before, giving segments
        // of no length at both ends. They must add no time and must not divide by zero: the total
        // stays 2, so half the time gives x = 1.
        Vector3[] repeated = [Vector3.Zero, new(2f, 0f, 0f), new(2f, 0f, 0f)];
        rt.Tweens.MovePath(obj.Transform, repeated, 1f).SetEase(Ease.Linear);
        runner.Frames(30);
        AssertNear(new Vector3(1f, 0f, 0f), obj.Transform.Position);
        runner.Frames(30);
        Assert.Equal(new Vector3(2f, 0f, 0f), obj.Transform.Position);

        var empty = rt.CreateObject("empty");
        empty.Transform.Position = new Vector3(3f, 3f, 3f);
        var completions = 0;
        // An empty path still runs to completion and calls its callback once, so code waiting on
        // it is not left hanging; the warning names the object.
        var stay = rt.Tweens.MovePath(empty.Transform, [], 0.5f).OnComplete(() => completions++);
        while (stay.IsActive)
            runner.Frames(1);
        Assert.Equal(new Vector3(3f, 3f, 3f), empty.Transform.Position);
        Assert.Equal(1, completions);
        Assert.True(log.Contains(LogLevel.Warning, "Path tween of 'empty' has no waypoints; it ends where it starts."));
    }

    [Fact]
    public void Path_tween_of_a_child_follows_world_or_parent_space_waypoints()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var parent = rt.CreateObject("parent");
        // The parent's offset tells the spaces apart: the same waypoint ends at x = 0 when read as
        // world space and at x = 10 when read as parent space.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var world = rt.CreateObject("world", parent.Transform);
        var local = rt.CreateObject("local", parent.Transform);

        world.Transform.TweenPath([new Vector3(0f, 2f, 0f)], 1f);
        local.Transform.TweenLocalPath([new Vector3(0f, 2f, 0f)], 1f);
        runner.Frames(60);

        AssertNear(new Vector3(0f, 2f, 0f), world.Transform.Position);
        AssertNear(new Vector3(10f, 2f, 0f), local.Transform.Position);
    }

    [Fact]
    public void Local_and_world_moves_of_a_child_end_in_their_own_space()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var parent = rt.CreateObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // Scale matters as well as offset. World x = 1 is (1 - 10) / 2 = -4.5 in the parent's
        // space, and local x = 1 is 10 + 2 * 1 = 12 in the world.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var world = rt.CreateObject("world", parent.Transform);
        var local = rt.CreateObject("local", parent.Transform);

        rt.Tweens.Move(world.Transform, new Vector3(1f, 0f, 0f), 0.5f);
        local.Transform.TweenLocalPosition(new Vector3(1f, 0f, 0f), 0.5f);
        runner.Frames(30);

        AssertNear(new Vector3(1f, 0f, 0f), world.Transform.Position);
        AssertNear(new Vector3(-4.5f, 0f, 0f), world.Transform.LocalPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), local.Transform.LocalPosition);
        AssertNear(new Vector3(12f, 0f, 0f), local.Transform.Position);
    }

    [Fact]
    public void Scale_tweens_the_local_scale()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var tween = obj.Transform.TweenScale(new Vector3(3f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        runner.Frames(30);
        // Halfway from a scale of 1 to (3, 1, 0.5) is (2, 1, 0.75).
        AssertNear(new Vector3(2f, 1f, 0.75f), obj.Transform.LocalScale);
        while (tween.IsActive)
            runner.Frames(1);
        Assert.Equal(new Vector3(3f, 1f, 0.5f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Rotation_turns_along_the_shortest_arc_and_ends_exactly()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var end = VectorMath.Euler(0f, 90f, 0f);
        var tween = rt.Tweens.Rotate(obj.Transform, new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);

        runner.Frames(30);
        Assert.Equal(45f, obj.Transform.EulerAngles.Y, 1e-2f);
        Assert.Equal(0f, obj.Transform.EulerAngles.X, 1e-2f);

        while (tween.IsActive)
            runner.Frames(1);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(end, obj.Transform.Rotation)), 1e-6f);
    }

    [Fact]
    public void Speed_based_rotation_counts_degrees_per_second()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        // Starting at 30 degrees shows that the angle left to turn is what counts: 90 degrees at
        // 45 per second give 2 s, where the target angle alone would give about 2.67 s.
        obj.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 30f);
        var tween = obj.Transform.TweenLocalRotation(VectorMath.Euler(0f, 0f, 120f), 45f).SetSpeedBased();
        runner.Frames(1);
        Assert.Equal(2f, tween.Duration, 1e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance absorbs the rounding that builds up when many 1/60 s frames are added as
        // floats.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
