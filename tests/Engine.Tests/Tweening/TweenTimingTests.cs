/*
 * Checks when tweens start, advance, end and report completion, by stepping a headless runtime one
 * fixed frame at a time. The usual path is to create a tween on the runtime's tween manager, chain
 * its settings, run a known number of frames, then compare the written value and the tween's state
 * flags with hand-computed results. The last two tests call the manager's Tick themselves, to
 * choose step sizes that the runner's fixed frame does not give. Tests share nothing but the frame
 * length, since each builds its own runner.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// One frame lasts a sixtieth of a second, so a one-second tween takes 60 frames. The expected
    /// frame counts below depend on this value.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void Timed_move_reaches_the_target_exactly_on_its_last_frame_and_completes_once()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        var target = new Vector3(4f, 2f, -0.7f);
        var completions = 0;
        var tween = rt.Tweens.Move(obj.Transform, target, 1f).OnComplete(() => completions++);

        // Stops one frame short of the end, so the loop can assert that the tween is still active
        // and off its target throughout. Frame 60 is then run on its own.
        for (var frame = 1; frame < 60; frame++)
        {
            runner.Frames(1);
            Assert.True(tween.IsActive);
            Assert.NotEqual(target, obj.Transform.Position);
            // Out-quad gives 1 - (1 - t)², so at t = 0.5 the progress is 0.75 and X is 1 + 3 *
            // 0.75 = 3.25.
            if (frame == 30)
            {
                // Default ease is out-quad: three quarters of the way at half time.
                Assert.Equal(1f + (3f * 0.75f), obj.Transform.Position.X, 1e-4f);
            }
        }

        runner.Frames(1);
        // The comparison has no tolerance: the last frame must write the target itself, not an
        // interpolated value that is merely close to it.
        Assert.Equal(target, obj.Transform.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Further frames show that completion does not fire again and that the manager has dropped
        // the finished tween from its count.
        runner.Frames(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, rt.Tweens.Count);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_calls_no_completion()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var completions = 0;
        var tween = rt.Tweens.Move(obj.Transform, new Vector3(10f, 0f, 0f), 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completions++);

        runner.Frames(20);
        var stoppedAt = obj.Transform.Position;
        // Twenty frames are a third of a second, and with linear ease that is a third of the way
        // to 10.
        Assert.Equal(10f / 3f, stoppedAt.X, 1e-4f);

        tween.Kill();
        // Sixty more frames go past the point where the tween would have ended, so a tween still
        // running would have moved the object and counted a completion.
        runner.Frames(60);

        Assert.Equal(stoppedAt, obj.Transform.Position);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_from_its_own_update_callback_stops_before_the_end()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var completions = 0;
        var value = 0f;
        // Declared before the assignment because the update callback captures the variable and
        // needs the tween that the same statement creates. The callback first runs in a later
        // frame, when the variable is set.
        Tween? tween = null;
        tween = rt.Tweens.Value(0f, 1f, 1f, v => value = v)
            .OnUpdate(() =>
            {
                if (value > 0.5f)
                    tween!.Kill();
            })
            .OnComplete(() => completions++);

        runner.Frames(90);

        // With the default out-quad ease, frame 17 gives about 0.486 and frame 18 gives 1 - 0.7² =
        // 0.51. The kill therefore lands just above one half, and a tween that ignored it would
        // reach 1.
        Assert.InRange(value, 0.5f, 0.6f);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Both ways of finishing early must behave alike: Complete, and Kill with its complete flag
    /// set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completing_early_jumps_to_the_end_and_calls_completion_once(bool viaKill)
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var completions = 0;
        // Still in its delay: completing must read the start and land on the end anyway.
        var tween = rt.Tweens.Move(obj.Transform, new Vector3(0f, 5f, 0f), 1f)
            .SetDelay(2f)
            .OnComplete(() => completions++);
        runner.Frames(1);

        if (viaKill)
            tween.Kill(complete: true);
        else
            tween.Complete();
        // Repeated calls on a finished tween must do nothing, whichever way it was finished first.
        tween.Complete();
        tween.Kill(complete: true);
        // Delay and duration add up to 3 s and these frames cover about 3.3 s, so a tween left in
        // the manager would have had time to complete a second time.
        runner.Frames(200);

        Assert.Equal(new Vector3(0f, 5f, 0f), obj.Transform.Position);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Speed_based_float_takes_distance_over_speed()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var value = 2f;
        var tween = rt.Tweens.To(() => value, v => value = v, 8f, 3f).SetSpeedBased().SetEase(Ease.Linear);
        // In speed-based mode the fourth argument is a speed, not a duration. The duration depends
        // on the start value, which is read only when the tween starts, so it is still zero here.
        Assert.Equal(0f, tween.Duration);

        runner.Frames(1);
        // The distance from 2 to 8 is 6, and at 3 units per second that takes 2 s. The first frame
        // both fixes this duration and advances the value by 3 / 60 = 0.05.
        Assert.Equal(2f, tween.Duration, 1e-6f);
        Assert.Equal(2f + (3f * Dt), value, 1e-4f);

        // Counts from one because a frame has already run. The limit of 1000 ends the loop if the
        // tween never finishes, and the frame count below then fails.
        var frames = 1;
        while (tween.IsActive && frames < 1000)
        {
            runner.Frames(1);
            frames++;
        }

        Assert.Equal(120, frames);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void Speed_based_value_going_down_uses_the_absolute_distance()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var value = 1f;
        var tween = rt.Tweens.Value(1f, 0f, 0.5f, v => value = v).SetSpeedBased();
        runner.Frames(1);
        // The distance is |0 - 1| = 1, and 1 / 0.5 gives 2 s. A signed distance would give a
        // negative duration.
        Assert.Equal(2f, tween.Duration, 1e-6f);
        Assert.True(value < 1f);
    }

    [Fact]
    public void Speed_based_with_no_usable_speed_warns_and_jumps_to_the_end()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var log = new LogCapture();
        rt.Log.AddSink(log);
        var value = 0f;
        var completions = 0;
        // The speed is 0, so distance over speed gives no finite duration. The tween must still
        // write its end value and complete instead of hanging.
        rt.Tweens.Value(0f, 4f, 0f, v => value = v).SetSpeedBased().OnComplete(() => completions++);

        runner.Frames(1);

        Assert.Equal(4f, value);
        Assert.Equal(1, completions);
        Assert.True(log.Contains(LogLevel.Warning, "Float tween has speed 0; it jumps to its end."));
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_is_read_when_it_ends()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var tween = rt.Tweens.Move(obj.Transform, new Vector3(10f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        // The delay of 0.5 s is 30 frames, so after 29 the tween is still waiting. It already
        // counts as playing, because IsPlaying describes not being paused, while IsStarted waits
        // for the delay to end.
        runner.Frames(29);
        Assert.False(tween.IsStarted);
        Assert.True(tween.IsPlaying);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);

        // Moved by something else during the delay: the tween starts from here.
        obj.Transform.Position = new Vector3(4f, 0f, 0f);
        // Frame 30 ends the delay with no time left over, so the start is read as 4 and the value
        // stays there for this frame.
        runner.Frames(1);
        Assert.True(tween.IsStarted);
        Assert.Equal(4f, obj.Transform.Position.X, 1e-4f);

        // Half of the one-second move from 4 to 10 is 7. A start captured at creation would have
        // given 5.
        runner.Frames(30);
        Assert.Equal(7f, obj.Transform.Position.X, 1e-3f);

        // 29 + 1 + 30 frames have already run. The total must be 30 for the delay plus 60 for the
        // move.
        var frames = 60;
        while (tween.IsActive && frames < 1000)
        {
            runner.Frames(1);
            frames++;
        }

        Assert.Equal(90, frames);
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Transform.Position);
    }

    /// <summary>
    /// On the game clock the frame count is 60 divided by the time scale, so scale 2 gives 30 and
    /// scale 0.5 gives 120. Unscaled tweens take 60 frames whatever the scale, even at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(0.5f, false, 120)]
    [InlineData(2f, true, 60)]
    [InlineData(0f, true, 60)]
    public void Runs_on_the_game_clock_unless_unscaled(float timeScale, bool unscaled, int expectedFrames)
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        rt.Clock.TimeScale = timeScale;
        var value = 0f;
        var tween = rt.Tweens.Value(0f, 1f, 1f, v => value = v).SetUnscaledTime(unscaled);

        var frames = runner.RunUntil(() => !tween.IsActive, 1000);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Time_scale_zero_holds_a_game_clock_tween()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        rt.Clock.TimeScale = 0f;
        var value = 0f;
        var tween = rt.Tweens.Value(0f, 1f, 1f, v => value = v);
        // Two seconds of frames would finish the tween twice over if it used real time.
        runner.Frames(120);
        Assert.True(tween.IsActive);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var value = 0f;
        var tween = rt.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        runner.Frames(30);
        tween.Pause();
        var held = value;
        // The pause lasts as long as the whole tween, so time leaking through would show. The 30
        // frames before it and the 30 after it add up to exactly one duration.
        runner.Frames(60);
        Assert.Equal(held, value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        runner.Frames(30);
        Assert.Equal(1f, value);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 180, 1f)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f)]
    [InlineData(LoopType.Yoyo, 3, 180, 1f)]
    public void Loops_play_their_cycles_then_complete_once(LoopType type, int loops, int expectedFrames, float endValue)
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        // Starts outside the tween's range, so that an end value of 0 can only come from the tween
        // writing it.
        var value = -1f;
        var completions = 0;
        var tween = rt.Tweens.Value(0f, 1f, 1f, v => value = v)
            .SetEase(Ease.Linear)
            .SetLoops(loops, type)
            .OnComplete(() => completions++);

        var frames = 0;
        while (tween.IsActive && frames < 1000)
        {
            runner.Frames(1);
            frames++;
            if (frames == 90)
            {
                // Half way through the second cycle: forwards on restart, coming back on yoyo.
                Assert.Equal(0.5f, value, 1e-3f);
            }

            // Frame 90 gives 0.5 for both loop types, so it cannot tell them apart. A quarter into
            // the second cycle can: restart is at 0.25 on the way up, yoyo at 0.75 on the way
            // down.
            if (frames == 75)
                Assert.Equal(type == LoopType.Restart ? 0.25f : 0.75f, value, 1e-3f);
        }

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(endValue, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Endless_loop_keeps_running()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var completions = 0;
        var tween = rt.Tweens.Value(0f, 1f, 0.1f, _ => { }).SetLoops(-1).OnComplete(() => completions++);
        // Ten seconds hold about a hundred cycles of 0.1 s, and none of them may count as
        // completion.
        runner.Frames(600);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Zero_duration_ends_on_the_first_frame()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var value = 0f;
        var completions = 0;
        rt.Tweens.Value(0f, 3f, 0f, v => value = v).OnComplete(() => completions++);
        runner.Frames(1);
        Assert.Equal(3f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tween_created_by_a_callback_starts_in_the_next_frame()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var second = -1f;
        Tween? chained = null;
        var first = rt.Tweens.Value(0f, 1f, 0.1f, _ => { })
            .OnComplete(() => chained = rt.Tweens.Value(0f, 1f, 1f, v => second = v).SetEase(Ease.Linear));

        var frames = 0;
        while (first.IsActive)
        {
            runner.Frames(1);
            frames++;
        }

        // The chained tween exists once the first one has completed, but it has not advanced in
        // that frame. Its setter has not run either, so the value is still -1.
        Assert.NotNull(chained);
        Assert.False(chained.IsStarted);
        Assert.Equal(-1f, second);

        runner.Frames(1);
        Assert.True(chained.IsStarted);
        Assert.Equal(Dt, second, 1e-5f);
    }

    [Fact]
    public void Tweens_advance_in_creation_order_and_keep_it_when_one_ends()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var order = new List<int>();
        rt.Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => order.Add(0));
        // This tween lasts two frames, so it ends in the middle of the list while its neighbours
        // go on.
        rt.Tweens.Value(0f, 1f, 2f * Dt, _ => { }).OnUpdate(() => order.Add(1));
        rt.Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => order.Add(2));
        rt.Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => order.Add(3));

        runner.Frames(1);
        runner.Frames(1);
        // Added after the short tween has ended: the new one must go to the end and not into the
        // freed place. Clearing the list afterwards leaves only the next two frames to compare.
        rt.Tweens.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => order.Add(4));
        order.Clear();
        runner.Frames(1);
        runner.Frames(1);

        Assert.Equal([0, 2, 3, 4, 0, 2, 3, 4], order);
    }

    [Fact]
    public void Tween_created_in_an_update_advances_in_the_same_frame()
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var obj = rt.CreateObject("o");
        var starter = obj.AddComponent<TweenStarter>();

        runner.Frames(1);

        Assert.NotNull(starter.Tween);
        Assert.True(starter.Tween.IsStarted);
        // The value is one frame along, so the manager advances tweens after component updates
        // within a frame. Compare this with a tween created by a tween callback, which waits for
        // the next frame.
        Assert.Equal(Dt, starter.Value, 1e-5f);
    }

    private sealed class TweenStarter : Component
    {
        public Tween? Tween { get; private set; }

        public float Value { get; private set; }

        protected internal override void Update()
        {
            // The null-coalescing assignment creates the tween in the first update only. Later
            // updates leave the running one alone.
            Tween ??= Runtime.Tweens.Value(0f, 1f, 1f, v => Value = v).SetEase(Ease.Linear);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Zero_and_one_loops_both_play_one_cycle_and_complete_once(int loops)
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var completions = 0;
        var last = -1f;
        var tween = rt.Tweens.Value(0f, 1f, 0.5f, v => last = v).SetEase(Ease.Linear).SetLoops(loops).OnComplete(() => completions++);
        // The step is 1/16 s, which a float holds exactly, so eight ticks reach 0.5 without
        // rounding and Elapsed can be compared exactly. Sixty ticks cover 3.75 s, enough to expose
        // extra cycles.
        for (var i = 0; i < 60; i++)
            rt.Tweens.Tick(0.0625f);
        Assert.Equal(1, completions);
        Assert.Equal(1f, last);
        Assert.True(tween.IsComplete);
        Assert.Equal(0.5f, tween.Elapsed);
    }

    // Frames of 0.1 s against a 0.25 s delay: the third frame ends 0.05 s into the tween, not at its start.
    [Theory]
    [InlineData(0.25f, 0.1f, 3, 0.05f)]
    [InlineData(0.3f, 0.25f, 2, 0.2f)]
    [InlineData(0.125f, 0.0625f, 2, 0f)]
    public void A_delay_that_is_not_a_whole_number_of_frames_carries_its_remainder(float delay, float frame, int frames, float expected)
    {
        var runner = new HeadlessRunner(1, Dt);
        var rt = runner.Runtime;
        var value = -1f;
        rt.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(delay);
        for (var i = 0; i < frames; i++)
            rt.Tweens.Tick(frame);
        // Time left after the delay counts towards the tween: 2 * 0.25 - 0.3 = 0.2. In the last
        // case nothing is left over, yet 0 must be written, which the initial -1 makes visible.
        Assert.Equal(expected, value, 1e-4f);
    }
}
