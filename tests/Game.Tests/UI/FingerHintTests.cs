/*
 * Checks the finger hint in its two forms: a stroke between two different points and a tap where
 * both points coincide. Build makes a hint with three trail dots and switches it on once it is
 * configured; each test then steps the world's frames and reads the hint's position, scale and
 * dots. The durations set in Build, a 1 s stroke and a 0.5 s pause, fix the times the stroke test
 * samples.
 */
using System.Numerics;
using Engine.UI;
using UI;

namespace Game.Tests.UI;

public sealed class FingerHintTests
{
    private static (TestWorld World, FingerHint Finger, RectTransform Rect, List<RectTransform> Dots) Build(Vector2 from, Vector2 to)
    {
        var world = new TestWorld();
        var obj = world.Runtime.CreateObject("Finger");
        // Stays inactive until endpoints, durations and dots are assigned, so activation finds a
        // complete hint.
        obj.SetActive(false);
        var rect = obj.AddComponent<RectTransform>();
        var dots = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
            dots.Add(world.Runtime.CreateObject($"Dot{i}").AddComponent<RectTransform>());
        var finger = obj.AddComponent<FingerHint>();
        finger.from = from;
        finger.to = to;
        finger.strokeDuration = 1f;
        finger.pauseDuration = 0.5f;
        finger.trailDots = dots;
        obj.SetActive(true);
        return (world, finger, rect, dots);
    }

    [Fact]
    public void A_stroke_hint_slides_from_start_to_end_laying_its_dots_in_order_then_starts_again()
    {
        var (world, finger, rect, dots) = Build(new Vector2(-100, 50), new Vector2(300, -150));
        world.Frames(1);
        Assert.False(finger.IsTap);
        Assert.True(dots[0].GameObject.ActiveSelf);
        Assert.False(dots[2].GameObject.ActiveSelf);

        // Past the 1 s stroke but inside the 0.5 s pause, so the finger rests at its end.
        world.Seconds(1.1f);
        Assert.Equal(new Vector2(300, -150), rect.AnchoredPosition);
        Assert.All(dots, d => Assert.True(d.GameObject.ActiveSelf));
        // The middle of three dots sits halfway: (-100 + 300) / 2 = 100 and (50 - 150) / 2 = -50.
        Assert.Equal(new Vector2(100, -50), dots[1].AnchoredPosition);

        // About 1.6 s have now run against a 1.5 s cycle, so the second stroke has only just
        // begun.
        world.Seconds(0.5f);
        Assert.True(finger.Progress < 0.2f, $"progress {finger.Progress} after the pause");
    }

    [Fact]
    public void A_tap_hint_stays_on_its_point_and_presses_down_and_up()
    {
        var point = new Vector2(-77, 139);
        var (world, finger, rect, _) = Build(point, point);
        Assert.True(finger.IsTap);
        var scales = new List<float>();
        for (var f = 0; f < 60; f++)
        {
            world.Frames(1);
            Assert.Equal(point, rect.AnchoredPosition);
            scales.Add(finger.Transform.LocalScale.X);
        }

        Assert.InRange(scales.Min(), 0.8f, 0.9f);
        Assert.Equal(1f, scales.Max(), 2);
    }
}
