/*
 * Checks how an Animator moves its object's transform as triggers, bools and direct calls start
 * and stop clip states. Make builds a headless run holding one object with an animator, State
 * describes a state, and the tests then step whole frames and read the transform. Expected values
 * are worked out from frame counts: at 1/60 s a frame, a 0.4 s clip lasts 24 frames and is halfway
 * at frame 12. Most checks compare with Rest, the pose the object has before a clip touches it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Gives the object a position away from the origin, so that an animator writing absolute
    /// positions instead of offsets would be caught. The log is returned as well, for tests that
    /// read warnings.
    /// </summary>
    private static (HeadlessRunner Run, Animator Animator, LogCapture Log) Make(params AnimatorState[] states)
    {
        var run = new HeadlessRunner(0, Dt);
        var runtime = run.Runtime;
        var obj = runtime.CreateObject("Hero");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController { name = "hero", states = [.. states] };
        return (run, animator, run.Log);
    }

    /// <summary>
    /// The boolean argument becomes loopWhile, the name of the bool that keeps the state looping.
    /// Trigger and bool are empty by default, which leaves a state that has to be started by name
    /// or on start.
    /// </summary>
    private static AnimatorState State(string name, string trigger = "", string boolean = "", params AnimationClip[] clips) =>
        new() { name = name, trigger = trigger, loopWhile = boolean, clips = [.. clips] };

    /// <summary>
    /// Must match the position that Make sets.
    /// </summary>
    private static readonly Vector3 Rest = new(1, 2, 3);

    [Fact]
    public void A_trigger_plays_its_hop_once_and_the_object_lands_where_it_started()
    {
        var (run, animator, _) = Make(State("Hop", trigger: "Jump", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.4f, amount = 0.5f }));
        var t = animator.Transform;
        animator.SetTrigger("Jump");
        // The trigger stays set until a frame runs and the animator takes it up; after the frames
        // below it reads as cleared.
        Assert.True(animator.IsTriggerSet("Jump"));
        run.Frames(12);
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.True(animator.IsPlaying("Hop"));
        // Twelve frames are 0.2 s, half of the 0.4 s hop, so the object stands at the top, the
        // full amount of 0.5 above rest.
        Assert.Equal(Rest.Y + 0.5f, t.LocalPosition.Y, 2);
        Assert.Equal(Rest.X, t.LocalPosition.X, 5);
        // 12 + 14 = 26 frames, two more than the clip needs.
        run.Frames(14);
        Assert.False(animator.IsPlayingAny);
        Assert.True((t.LocalPosition - Rest).Length() < 1e-5f);
    }

    [Fact]
    public void A_reset_trigger_does_not_play_and_unknown_names_warn_once()
    {
        var (run, animator, log) = Make(State("Hop", trigger: "Jump", clips: new AnimationClip { shape = ClipShape.Hop }));
        animator.SetTrigger("Jump");
        // No frame runs between set and reset, so the animator has had no chance to act on the
        // trigger.
        animator.ResetTrigger("Jump");
        run.Frames(5);
        Assert.False(animator.IsPlayingAny);
        Assert.Equal(Rest, animator.Transform.LocalPosition);

        animator.SetTrigger("Fly");
        // The repeat must add no second warning, as the exact list below shows.
        animator.SetTrigger("Fly");
        animator.SetBool("Dance", true);
        animator.Play("Nope");
        Assert.Equal(
            ["Animator on 'Hero' has no trigger 'Fly'.", "Animator on 'Hero' has no state for bool 'Dance'.", "Animator on 'Hero' has no state 'Nope'."],
            log.Messages(LogLevel.Warning));
        // The value is kept even though no state uses that bool, and a name that was not set reads
        // as false.
        Assert.True(animator.GetBool("Dance"));
        Assert.False(animator.GetBool("Unset"));
    }

    [Fact]
    public void A_bool_loops_its_state_and_turning_it_off_finishes_the_loop_at_rest()
    {
        var (run, animator, _) = Make(State("Dance", boolean: "Dancing", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.25f, amount = 1f }));
        var t = animator.Transform;
        animator.SetBool("Dancing", true);
        var peaks = 0;
        var wasHigh = false;
        for (var i = 0; i < 60; i++)
        {
            run.Frames(1);
            var high = t.LocalPosition.Y - Rest.Y > 0.9f;
            // Counts the moments the object rises above 0.9, not the frames it spends there, since
            // several frames in a row can be near the top. Sixty frames hold four loops of 15
            // frames, hence four peaks.
            peaks += high && !wasHigh ? 1 : 0;
            wasHigh = high;
        }

        Assert.Equal(4, peaks);
        Assert.True(animator.IsPlaying("Dance"));

        run.Frames(7); // a quarter into the fifth loop
        animator.SetBool("Dancing", false);
        run.Frames(1);
        Assert.True(animator.IsPlaying("Dance"), "the current loop should finish");
        Assert.True(t.LocalPosition.Y > Rest.Y + 0.5f);
        // Loop five ends at frame 75. The bool went off at frame 67 and one frame has run since,
        // so 15 more reach frame 83, well past that end.
        run.Frames(15);
        Assert.False(animator.IsPlayingAny);
        Assert.True((t.LocalPosition - Rest).Length() < 1e-4f);
    }

    [Fact]
    public void Spin_up_speeds_up_while_on_then_slows_to_a_stop_and_keeps_its_angle()
    {
        var (run, animator, _) = Make(State("Whirl", boolean: "Spinning", clips: new AnimationClip { shape = ClipShape.SpinUp, duration = 0.5f, amount = 1f, axis = Vector3.UnitY }));
        var t = animator.Transform;
        animator.SetBool("Spinning", true);
        run.Frames(1);
        // StepAngle runs a frame of its own, so this measures the turn made in the second frame,
        // when the spin has barely gathered speed.
        var early = StepAngle(run, t);
        run.Frames(60);
        var full = StepAngle(run, t);
        Assert.True(early < full / 5f, $"started at {early} degrees per frame");
        Assert.Equal(6f, full, 1); // one turn per second at 60 frames per second

        animator.SetBool("Spinning", false);
        // Forty frames are more than the clip's 0.5 s (30 frames), enough for the slow-down to be
        // over.
        run.Frames(40);
        Assert.False(animator.IsPlayingAny);
        var stopped = t.LocalRotation;
        run.Frames(10);
        Assert.Equal(stopped, t.LocalRotation);
    }

    /// <summary>
    /// Runs one frame and returns how far the object turned in it, in degrees from 0 to 180 and
    /// without a direction.
    /// </summary>
    private static float StepAngle(HeadlessRunner run, Engine.Core.Transform t)
    {
        var before = t.LocalRotation;
        run.Frames(1);
        var delta = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(before));
        // A unit quaternion's W is the cosine of half the angle. Abs is needed because q and -q
        // are the same rotation, and the clamp because rounding can push W just above 1, where
        // Acos returns NaN.
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * VectorMath.Rad2Deg;
    }

    /// <summary>
    /// A full turn brings forward back to +Z, half a turn points it to -Z and a quarter to +X. No
    /// axis is given, so the cases also pin the default one. Unlike the shapes that return to rest,
    /// a spin leaves the object at its final angle.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0f, -1f)]
    [InlineData(0.25f, 1f, 0f, 0f)]
    public void Spins_end_on_their_last_angle(float turns, float forwardX, float forwardY, float forwardZ)
    {
        var (run, animator, _) = Make(State("Turn", trigger: "Turn", clips: new AnimationClip { shape = ClipShape.Spin, duration = 0.3f, amount = turns }));
        animator.SetTrigger("Turn");
        run.Frames(30);
        Assert.False(animator.IsPlayingAny);
        Assert.True((animator.Transform.Forward - new Vector3(forwardX, forwardY, forwardZ)).Length() < 1e-3f, $"forward {animator.Transform.Forward}");
    }

    [Theory]
    [InlineData(ClipShape.Squash)]
    [InlineData(ClipShape.Blink)]
    [InlineData(ClipShape.Pulse)]
    [InlineData(ClipShape.Recoil)]
    [InlineData(ClipShape.Shake)]
    public void Every_shape_moves_the_object_and_returns_it_to_rest(ClipShape shape)
    {
        var (run, animator, _) = Make(State("Act", trigger: "Go", clips: new AnimationClip { shape = shape, duration = 0.5f, amount = 0.4f, axis = Vector3.UnitY }));
        var t = animator.Transform;
        animator.SetTrigger("Go");
        var moved = 0f;
        for (var i = 0; i < 30; i++)
        {
            run.Frames(1);
            // Adds the position and scale offsets so that one threshold serves shapes that move
            // and shapes that resize. Keeping the maximum matters because a shape may pass through
            // rest on its way.
            moved = MathF.Max(moved, (t.LocalPosition - Rest).Length() + (t.LocalScale - Vector3.One).Length());
        }

        Assert.True(moved > 0.1f, $"{shape} barely moved ({moved})");
        // 30 + 5 = 35 frames, past the 30 that the 0.5 s clip takes.
        run.Frames(5);
        Assert.True((t.LocalPosition - Rest).Length() < 1e-4f);
        Assert.True((t.LocalScale - Vector3.One).Length() < 1e-4f);
        Assert.True(Quaternion.Dot(t.LocalRotation, Quaternion.Identity) > 0.99999f);
    }

    [Fact]
    public void Squash_flattens_along_its_axis_and_widens_across_it()
    {
        var (run, animator, _) = Make(State("Land", trigger: "Land", clips: new AnimationClip { shape = ClipShape.Squash, duration = 0.4f, amount = 0.3f, axis = Vector3.UnitY }));
        animator.SetTrigger("Land");
        run.Frames(12);
        var s = animator.Transform.LocalScale;
        // Halfway through, the squash is at its deepest: 1 - 0.3 = 0.7 along the axis, and half
        // the amount outwards, 1 + 0.15 = 1.15, on the other two.
        Assert.Equal(0.7f, s.Y, 2);
        Assert.Equal(1.15f, s.X, 2);
        Assert.Equal(s.X, s.Z, 5);
    }

    [Fact]
    public void Motion_made_by_other_code_during_a_clip_is_kept()
    {
        var (run, animator, _) = Make(State("Hop", trigger: "Jump", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.4f, amount = 1f }));
        var t = animator.Transform;
        animator.SetTrigger("Jump");
        run.Frames(10);
        // The position is added to and the scale overwritten in mid-clip. Both must survive the
        // end of the hop, so the animator may take back its own offset but not restore a pose
        // saved at the start.
        t.LocalPosition += new Vector3(2f, 0f, 0f);
        t.LocalScale = new Vector3(2f);
        run.Frames(20);
        Assert.True((t.LocalPosition - (Rest + new Vector3(2f, 0f, 0f))).Length() < 1e-4f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void States_layer_and_a_trigger_while_playing_restarts_its_state()
    {
        // Both states listen to the same trigger, so one SetTrigger has to start the two together,
        // one moving the object and the other scaling it.
        var (run, animator, _) = Make(
            State("Hop", trigger: "Jump", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.4f, amount = 1f }),
            State("Squash", trigger: "Jump", clips: new AnimationClip { shape = ClipShape.Squash, duration = 0.4f, amount = 0.2f }));
        var t = animator.Transform;
        animator.SetTrigger("Jump");
        run.Frames(12);
        Assert.True(animator.IsPlaying("Hop") && animator.IsPlaying("Squash"));
        Assert.True(t.LocalPosition.Y > Rest.Y + 0.9f && t.LocalScale.Y < 0.85f);

        animator.SetTrigger("Jump");
        run.Frames(1);
        // One frame is 1/24 of the hop, still close to the ground. Without a restart the object
        // would be just past the top, near 1.
        Assert.True(t.LocalPosition.Y - Rest.Y < 0.2f, "the restarted hop should be near its start");
    }

    [Fact]
    public void A_play_on_start_loop_runs_by_itself_until_stopped_and_then_finishes_its_loop()
    {
        var bob = State("Bob", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.5f, amount = 0.2f });
        bob.loop = true;
        bob.playOnStart = true;
        var (run, animator, _) = Make(bob);
        run.Frames(75); // two and a half loops
        Assert.True(animator.IsPlaying("Bob"));
        Assert.True(animator.Transform.LocalPosition.Y > Rest.Y + 0.15f);
        // Stop ends the looping, not the loop in progress: the third loop runs from frame 60 to
        // 90, so the state still plays at frame 80 and is over by 92.
        animator.Stop("Bob");
        run.Frames(5);
        Assert.True(animator.IsPlaying("Bob"));
        run.Frames(12);
        Assert.False(animator.IsPlayingAny);
        Assert.True((animator.Transform.LocalPosition - Rest).Length() < 1e-4f);
    }

    [Fact]
    public void Clips_wait_for_their_delay()
    {
        var (run, animator, _) = Make(State("Late", trigger: "Go", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.2f, amount = 1f, delay = 0.3f }));
        animator.SetTrigger("Go");
        // 15 frames are 0.25 s, inside the 0.3 s delay. Nine more make 0.4 s, which is 0.1 s into
        // the 0.2 s hop and so at its top.
        run.Frames(15);
        Assert.Equal(Rest, animator.Transform.LocalPosition);
        run.Frames(9);
        Assert.True(animator.Transform.LocalPosition.Y > Rest.Y + 0.5f);
    }

    [Fact]
    public void Disabling_the_animator_puts_the_object_back_at_rest()
    {
        var (run, animator, _) = Make(State("Hop", trigger: "Jump", clips: new AnimationClip { shape = ClipShape.Hop, duration = 0.4f, amount = 1f }));
        animator.SetTrigger("Jump");
        run.Frames(8);
        Assert.NotEqual(Rest, animator.Transform.LocalPosition);
        animator.Enabled = false;
        // No frame runs after the switch, so disabling itself has to take the offset off.
        Assert.True((animator.Transform.LocalPosition - Rest).Length() < 1e-5f);
        Assert.False(animator.IsPlayingAny);
    }

    [Fact]
    public void A_playing_animator_does_not_allocate_per_frame()
    {
        var (run, animator, _) = Make(
            State("Dance", boolean: "Dancing", clips: [new AnimationClip { shape = ClipShape.Hop, duration = 0.3f }, new AnimationClip { shape = ClipShape.Squash, duration = 0.3f }]),
            State("Whirl", boolean: "Spinning", clips: new AnimationClip { shape = ClipShape.SpinUp, duration = 0.2f }),
            State("Hit", trigger: "Hit", clips: new AnimationClip { shape = ClipShape.Recoil, axis = -Vector3.UnitZ }));
        animator.SetBool("Dancing", true);
        animator.SetBool("Spinning", true);
        // Lets both loops get going before the measurement, so that first-use work isn't counted.
        run.Frames(10);
        var allocated = AllocationMeter.LeastAllocatedBy(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                if (i % 20 == 0)
                    animator.SetTrigger("Hit");
                // Called directly, which keeps the rest of the frame loop out of the count.
                animator.LateUpdate();
            }
        });

        Assert.Equal(0, allocated);
    }
}
