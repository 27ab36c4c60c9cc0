/*
 * Drives a Runtime frame by frame with chosen real deltas to pin down how coroutines, fixed steps
 * and the clock treat time. Coroutine tests get a runtime and a host component from Make, start
 * local iterator functions on the host, and record progress in captured variables. No time passes
 * except through Frame, so expected frame counts can be worked out exactly.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class CoroutineAndClockTests
{
    private sealed class Host : Component
    {
    }

    private static (Runtime Runtime, Host Host) Make()
    {
        var runtime = new Runtime(1);
        var host = runtime.CreateObject("host").AddComponent<Host>();
        return (runtime, host);
    }

    /// <summary>
    /// Expected frames are seconds / timeScale * 60, rounded up because a wait can only end on a
    /// frame. For 0.25 s at scale 2 that is 7.5, so the routine resumes on frame 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(2f, 1f, 30)]
    [InlineData(2f, 0.25f, 8)]
    public void Wait_for_seconds_counts_scaled_game_time(float timeScale, float seconds, int expectedFrames)
    {
        var (runtime, host) = Make();
        runtime.Clock.TimeScale = timeScale;
        // -1 means not resumed yet. The loop gives up after 200 frames, well above the largest
        // expected count of 120, so a routine that never resumes fails the assertion instead of
        // looping forever.
        var resumedAtFrame = -1;
        host.StartCoroutine(Routine());
        for (var i = 0; i < 200 && resumedAtFrame < 0; i++)
            runtime.Frame(1f / 60f);
        Assert.Equal(expectedFrames, resumedAtFrame);

        IEnumerator Routine()
        {
            yield return new WaitForSeconds(seconds);
            resumedAtFrame = runtime.Clock.FrameCount;
        }
    }

    [Fact]
    public void Null_waits_one_frame_and_the_routine_runs_synchronously_to_its_first_yield()
    {
        var (runtime, host) = Make();
        var steps = new List<int>();
        host.StartCoroutine(Routine());
        // Checked before any Frame call: the 0 is already there, so StartCoroutine itself ran the
        // routine up to its first yield.
        Assert.Equal([0], steps);
        runtime.Frame(0.01f);
        runtime.Frame(0.01f);
        Assert.Equal([0, 1, 2], steps);

        IEnumerator Routine()
        {
            steps.Add(runtime.Clock.FrameCount);
            yield return null;
            steps.Add(runtime.Clock.FrameCount);
            yield return null;
            steps.Add(runtime.Clock.FrameCount);
        }
    }

    [Fact]
    public void Wait_until_nested_routines_and_waiting_on_a_coroutine()
    {
        var (runtime, host) = Make();
        var flag = false;
        var log = new List<string>();
        // Keeps the handle so that Outer can wait on a routine that is already running. Nested is
        // yielded as a bare iterator instead, and its body does not start until Outer gets to it.
        var inner = host.StartCoroutine(Inner());
        host.StartCoroutine(Outer());
        runtime.Frame(0.01f);
        runtime.Frame(0.01f);
        // Two frames pass with the flag still false, so Inner stays in its WaitUntil and holds
        // Outer back with it.
        Assert.Equal(["inner-start"], log);
        flag = true;
        runtime.Frame(0.01f);
        runtime.Frame(0.01f);
        Assert.Equal(["inner-start", "inner-end", "nested", "outer-end"], log);

        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return new WaitUntil(() => flag);
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
            yield return inner;
            yield return Nested();
            log.Add("outer-end");
        }

        IEnumerator Nested()
        {
            log.Add("nested");
            // Makes this method an iterator although it never waits; without a yield it would not
            // compile.
            yield break;
        }
    }

    [Fact]
    public void Routines_stop_when_their_owner_is_disabled_or_destroyed()
    {
        var (runtime, host) = Make();
        var ticks = 0;
        host.StartCoroutine(Forever());
        runtime.Frame(0.01f);
        host.Enabled = false;
        runtime.Frame(0.01f);
        host.Enabled = true;
        runtime.Frame(0.01f);
        // One tick comes from StartCoroutine and one from the first frame. The disabled frame adds
        // none, and enabling the host again does not revive the routine.
        Assert.Equal(2, ticks);
        Assert.Equal(0, runtime.Coroutines.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 50)]
    [InlineData(1f / 60f, 2f, 100)]
    [InlineData(1f / 60f, 0.5f, 25)]
    [InlineData(1f, 1f, 17)]
    public void Fixed_steps_follow_game_time_and_long_frames_are_clamped(float realDelta, float timeScale, int expectedSteps)
    {
        var runtime = new Runtime(1);
        runtime.Clock.TimeScale = timeScale;
        var steps = 0;
        runtime.AddSystem(new CountingStep(() => steps++));
        // Short deltas run 60 frames, one real second in all, which gives 50 steps of 0.02 s at
        // scale 1. A one-second delta runs a single frame, to show the clamp.
        var frames = realDelta >= 1f ? 1 : 60;
        for (var i = 0; i < frames; i++)
            runtime.Frame(realDelta);
        // 1 s real frames are clamped to 1/3 s: 16.67 steps of 0.02 s.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps);
    }

    private sealed class CountingStep(Action onStep) : IFixedStepSystem
    {
        public void FixedStep(float deltaTime) => onStep();
    }

    [Fact]
    public void Clock_reports_scaled_and_unscaled_deltas()
    {
        var runtime = new Runtime(1);
        runtime.Clock.TimeScale = 2f;
        runtime.Frame(0.1f);
        Assert.Equal(0.2f, runtime.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, runtime.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, runtime.Clock.Time, 5);
        // A negative scale is stored as 0, so game time can stop but not run backwards.
        runtime.Clock.TimeScale = -3f;
        Assert.Equal(0f, runtime.Clock.TimeScale);
    }
}
