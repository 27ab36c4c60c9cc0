/*
 * Checks when tweens end and what happens around that end: destroyed targets, killed tweens,
 * callbacks that throw, and the cost of a running tick. The tests separate two endings: a
 * completed tween reaches its end value and calls OnComplete, while a stopped one becomes inactive
 * without either. Most start tweens on a HeadlessRunner with 1/60 s frames, cause the event
 * partway and then run on past the normal end, so that a late callback would show up in the
 * counters. The private components at the bottom serve as tween targets and as a way to destroy an
 * object during a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Destroyed_target_stops_its_tween_quietly()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var obj = rt.CreateObject("o");
        var updates = 0;
        var completions = 0;
        var tween = rt.Tweens.Move(obj.Transform, new Vector3(5f, 0f, 0f), 1f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++);
        // A second tween without a target shows that removing the first one during a frame does
        // not disturb the others.
        var bystander = rt.Tweens.Value(0f, 1f, 1f, _ => { });

        runner.Frames(10);
        // Destroying from a component's Update makes the target vanish in the middle of a frame,
        // not neatly between two.
        var destroyer = rt.CreateObject("destroyer").AddComponent<DestroyOnUpdate>();
        destroyer.Victim = obj;
        runner.Frames(1);
        // Taken after the frame of the destruction, so the test does not depend on whether the
        // tween ran before or after Update in that frame.
        var updatesAtDestroy = updates;
        runner.Frames(90);

        Assert.True(obj.IsDestroyed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, rt.ExceptionCount);
        // Losing a target is normal, so nothing at all may be logged, not even a warning.
        Assert.Empty(log.Lines);
        Assert.True(bystander.IsComplete);
    }

    [Fact]
    public void Tween_of_a_child_stops_when_its_parent_is_destroyed()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        var completions = 0;
        var tween = child.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completions++);
        runner.Frames(1);

        rt.Destroy(parent);
        // Destroying the parent must reach the child's tween at once; no frame runs in between.
        Assert.Equal(0, rt.Tweens.Count);
        runner.Frames(90);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Value_tween_tied_to_a_component_stops_with_the_component()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("speaker");
        var source = obj.AddComponent<VolumeHolder>();
        var completions = 0;
        // Passing the component ties the tween's lifetime to it, although Target reports the
        // object that holds it.
        var fade = rt.Tweens.To(source, () => source.Volume, v => source.Volume = v, 0f, 1f)
            .OnComplete(() => completions++);
        Assert.Same(obj, fade.Target);

        runner.Frames(10);
        var volume = source.Volume;
        // Proves the fade from 1 to 0 is under way; at either end the unchanged volume checked
        // later would prove nothing.
        Assert.InRange(volume, 0.01f, 0.99f);

        // Only the component goes; its object stays.
        rt.Destroy(source);
        runner.Frames(90);

        Assert.False(obj.IsDestroyed);
        Assert.False(fade.IsActive);
        Assert.Equal(volume, source.Volume);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Completing_a_tween_whose_target_is_gone_does_nothing()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var completions = 0;
        var tween = rt.Tweens.Move(obj.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        rt.Destroy(obj);

        // On a live tween Complete jumps to the end and calls the callback. Here the target is
        // already gone, so the call must only leave the tween inactive.
        tween.Complete();

        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Inactive_target_keeps_tweening()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var tween = rt.Tweens.Move(obj.Transform, Vector3.One, 0.5f);
        // Deactivating is not destroying: the tween still reaches its end after 30 frames, which
        // is 0.5 s.
        obj.SetActive(false);
        runner.Frames(30);
        Assert.True(tween.IsComplete);
        Assert.Equal(Vector3.One, obj.Transform.Position);
    }

    [Fact]
    public void Throwing_callback_kills_its_tween_logs_it_and_the_rest_go_on()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var obj = rt.CreateObject("thrower");
        var completions = 0;
        var bad = rt.Tweens.Move(obj.Transform, Vector3.One, 1f)
            .OnUpdate(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => completions++);
        var goodValue = 0f;
        var good = rt.Tweens.Value(0f, 1f, 0.5f, v => goodValue = v);

        runner.Frames(60);

        Assert.False(bad.IsActive);
        Assert.False(bad.IsComplete);
        Assert.Equal(0, completions);
        Assert.True(good.IsComplete);
        Assert.Equal(1f, goodValue);
        Assert.Equal(1, rt.ExceptionCount);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        // Only the start is compared, so more text may follow. The message must name the kind of
        // tween, the object, the exception type and its message.
        Assert.StartsWith("Exception in Move tween of 'thrower': InvalidOperationException: boom", error);
    }

    [Fact]
    public void Throwing_getter_or_completion_is_caught_too()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        // Three places where user code can throw: the getter that reads the start value, the
        // completion of a tween with no duration, and a completion forced by hand outside the
        // frame. Each is counted once and removes its tween.
        rt.Tweens.To(() => throw new InvalidOperationException("getter"), _ => { }, 1f, 1f);
        rt.Tweens.Value(0f, 1f, 0f, _ => { }).OnComplete(() => throw new InvalidOperationException("done"));
        var early = rt.Tweens.Value(0f, 1f, 1f, _ => { }).OnComplete(() => throw new InvalidOperationException("early"));

        runner.Frames(1);
        early.Complete();

        Assert.Equal(3, rt.ExceptionCount);
        Assert.Equal(0, rt.Tweens.Count);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_objects_tweens()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b");
        var completions = 0;
        var aMove = rt.Tweens.Move(a.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        var aScale = rt.Tweens.Scale(a.Transform, Vector3.Zero, 1f).OnComplete(() => completions++);
        var bMove = rt.Tweens.Move(b.Transform, Vector3.One, 1f);

        // Kill returns how many tweens it stopped. Without complete the two on a end silently;
        // with it, b's jumps to its end value first.
        Assert.Equal(2, rt.Tweens.Kill(a));
        Assert.Equal(1, rt.Tweens.Kill(b, complete: true));

        Assert.False(aMove.IsActive);
        Assert.False(aScale.IsActive);
        Assert.Equal(0, completions);
        Assert.True(bMove.IsComplete);
        Assert.Equal(Vector3.One, b.Transform.Position);
    }

    [Fact]
    public void Advancing_running_tweens_does_not_allocate()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var probe = obj.AddComponent<VolumeHolder>();
        Vector3[] route = [new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 1f)];
        // Each pass starts six tweens that loop for ever, so 60 remain at the end. They mix paths,
        // rotations, getters, callbacks and a delay, so the measurement covers the different tick
        // routes.
        var sum = 0f;
        for (var i = 0; i < 10; i++)
        {
            var child = rt.CreateObject("c" + i, obj.Transform);
            child.Transform.TweenPosition(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo);
            child.Transform.TweenPath(route, 0.9f).SetLoops(-1).SetEase(Ease.InOutElastic);
            child.Transform.TweenRotation(VectorMath.Euler(0f, 90f, 0f), 1.1f).SetLoops(-1, LoopType.Yoyo);
            child.Transform.TweenScale(Vector3.One * 2f, 0.3f).SetLoops(-1).SetEase(Ease.OutBounce);
            rt.Tweens.To(probe, () => probe.Volume, v => probe.Volume = v, 0f, 0.4f).SetLoops(-1).OnUpdate(() => sum += 1f);
            rt.Tweens.Value(Vector3.Zero, Vector3.One, 0.5f, v => sum += v.X).SetLoops(-1).SetDelay(0.1f);
        }

        // Half a second of warm-up lets the tweens start and the 0.1 s delays pass, so one-time
        // work at the start is not measured.
        for (var i = 0; i < 30; i++)
            rt.Tweens.Tick(Dt);

        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            // 300 ticks are 5 s, long enough for even the 1.1 s tween to loop and turn back
            // several times. Ticking the tweens directly keeps the rest of the frame out of the
            // figure.
            for (var i = 0; i < 300; i++)
                rt.Tweens.Tick(Dt);
        });

        Assert.Equal(60, rt.Tweens.Count);
        Assert.Equal(0, allocated);
        // Shows that the callbacks really ran; a tick that did nothing would also allocate
        // nothing.
        Assert.True(sum > 0f);
    }

    private sealed class VolumeHolder : Component
    {
        /// <summary>
        /// Starts at 1 so that a fade to 0 has some way to go.
        /// </summary>
        public float Volume { get; set; } = 1f;
    }

    private sealed class DestroyOnUpdate : Component
    {
        public GameObject? Victim { get; set; }

        protected internal override void Update()
        {
            if (Victim == null)
                return;
            Destroy(Victim);
            // Clearing the reference makes the destruction happen once; until a victim is set,
            // Update does nothing.
            Victim = null;
        }
    }
}
