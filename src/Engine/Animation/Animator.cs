using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this object's local transform, relative to its rest
/// pose: named triggers start one-shot states, bool parameters keep looping states going. Several states may play at
/// once; their motions add up (offsets add, turns and scales multiply).
/// <para>The animator only adds its own motion on top of whatever else sets the transform: each late update it takes
/// back what it added last frame and adds the new pose. Other code that sets the local position, rotation or scale
/// absolutely while a clip plays should move a parent instead.</para>
/// <para>Triggers set during a frame start their states in that frame's late update, then are cleared;
/// <see cref="ResetTrigger"/> before then cancels one. Time is the game clock's (scaled) unless
/// <see cref="useUnscaledTime"/> is set. Disabling the animator returns the object to its rest pose.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Kept when the controller changes, so a bool set before any controller exists still counts
    /// once one is built.
    /// </summary>
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a key for each trigger the built controller names, so a missing key means an unknown
    /// trigger; the value says whether it is waiting to fire.
    /// </summary>
    private readonly Dictionary<string, bool> pendingTriggers = new(StringComparer.Ordinal);
    [Serialized]
    private AnimatorController? controller;
    /// <summary>
    /// One run per controller state, in the same order, which is also the order in which their
    /// turns are multiplied.
    /// </summary>
    private StateRun[] runs = [];
    private string[] triggerKeys = [];
    private bool built;
    private bool startStatesPlayed;
    private HashSet<string>? warned;
    /// <summary>
    /// The motion currently included in the transform. ApplyPose subtracts or divides out these
    /// values, so the neutral start values mean nothing has been added yet.
    /// </summary>
    private Vector3 appliedPosition;
    private Quaternion appliedRotation = Quaternion.Identity;
    private Vector3 appliedScale = Vector3.One;

    /// <summary>Playback rate of every state (1 = as authored).</summary>
    public float speed = 1f;

    public bool useUnscaledTime;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again does not rebuild, so states added to or removed
            // from its list in place are not picked up this way.
            if (ReferenceEquals(controller, value))
                return;
            // The old pose has to come off before the switch, because the new runs know nothing of
            // it. Without an attached object there is no transform to restore.
            if (IsAttached)
                ApplyPose(Vector3.Zero, Quaternion.Identity, Vector3.One);
            controller = value;
            built = false;
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            for (var i = 0; i < runs.Length; i++)
            {
                if (runs[i].Active)
                    return true;
            }

            return false;
        }
    }

    /// <summary>
    /// Only records the request; LateUpdate starts the states. Setting a trigger twice before then
    /// starts them once.
    /// </summary>
    public void SetTrigger(string name)
    {
        if (!EnsureBuilt())
            return;
        if (!pendingTriggers.ContainsKey(name))
        {
            WarnOnce("trigger:" + name, $"Animator on '{GameObject.Path}' has no trigger '{name}'.");
            return;
        }

        pendingTriggers[name] = true;
    }

    public void ResetTrigger(string name)
    {
        if (EnsureBuilt() && pendingTriggers.ContainsKey(name))
            pendingTriggers[name] = false;
    }

    /// <summary>True if the trigger is set and its states have not started yet.</summary>
    public bool IsTriggerSet(string name) => pendingTriggers.TryGetValue(name, out var set) && set;

    /// <summary>
    /// The value is stored even when no state uses the name or no controller is set; the warning
    /// does not block it.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        if (EnsureBuilt() && !UsesBool(name))
            WarnOnce("bool:" + name, $"Animator on '{GameObject.Path}' has no state for bool '{name}'.");
        bools[name] = value;
    }

    /// <summary>
    /// A bool that was never set reads as false, without a warning.
    /// </summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out var value) && value;

    /// <summary>Starts a state by name (restarting it); a bool state started this way plays one loop unless its bool is set.</summary>
    public void Play(string stateName)
    {
        if (!EnsureBuilt())
            return;
        for (var i = 0; i < runs.Length; i++)
        {
            if (runs[i].State.name == stateName)
            {
                // Only the first state with this name starts, whereas Stop acts on each active
                // state that has it.
                Start(runs[i]);
                return;
            }
        }

        WarnOnce("state:" + stateName, $"Animator on '{GameObject.Path}' has no state '{stateName}'.");
    }

    /// <summary>Stops a state: a looping one finishes its current loop, a one-shot one ends now.</summary>
    public void Stop(string stateName)
    {
        for (var i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            if (!run.Active || run.State.name != stateName)
                continue;
            // LateUpdate recomputes Stopping for states with a bool, so for those the bool has the
            // last word; for plain looping states the flag set here stays until the run ends or
            // restarts.
            if (run.Looping)
                run.Stopping = true;
            else
                Finish(run);
        }
    }

    public bool IsPlaying(string stateName)
    {
        for (var i = 0; i < runs.Length; i++)
        {
            if (runs[i].Active && runs[i].State.name == stateName)
                return true;
        }

        return false;
    }

    protected internal override void OnDisable()
    {
        // Runs are cut off without Finish, so a turn in progress is not baked and comes off with
        // the rest of the pose. Turns baked earlier remain. A bool state starts again at the next
        // late update if its bool is still true.
        for (var i = 0; i < runs.Length; i++)
            runs[i].Active = false;
        ApplyPose(Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    protected internal override void LateUpdate()
    {
        if (!EnsureBuilt())
            return;
        var dt = (useUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDelta) * speed;
        // A negative speed therefore holds the states still rather than playing them backwards,
        // and a NaN or infinite step never reaches the run times.
        if (!float.IsFinite(dt) || dt < 0f)
            dt = 0f;

        if (!startStatesPlayed)
        {
            // Cleared again only by a rebuild, so disabling and enabling the animator does not
            // replay these states.
            startStatesPlayed = true;
            for (var i = 0; i < runs.Length; i++)
            {
                if (runs[i].State.playOnStart)
                    Start(runs[i]);
            }
        }

        for (var i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            var state = run.State;
            // The trigger stays set during this loop so that several states sharing it all start
            // in the same frame.
            if (state.trigger.Length > 0 && pendingTriggers.TryGetValue(state.trigger, out var fired) && fired)
                Start(run);
            if (state.loopWhile.Length > 0)
            {
                var on = GetBool(state.loopWhile);
                if (on && !run.Active)
                    Start(run);
                // Overrides what Start chose: a bool state started by name or trigger while its
                // bool is off is looping and stopping at once, so it plays one loop and ends. If
                // the bool comes back on during the last loop, Stopping drops and the run carries
                // on without a restart.
                run.Looping = true;
                run.Stopping = run.Active && !on;
            }
        }

        for (var k = 0; k < triggerKeys.Length; k++)
            pendingTriggers[triggerKeys[k]] = false;

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        for (var i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            if (!run.Active)
                continue;
            Advance(run, dt);
            // Advance may have finished the run. Its offset and scale are then left out of this
            // frame's pose, while its turn has already moved into the rest rotation.
            if (run.Active)
                Sample(run, ref position, ref rotation, ref scale);
        }

        ApplyPose(position, rotation, scale);
    }

    /// <summary>
    /// Builds the runs on first use after a controller is set. The clip count, loop length and
    /// trigger names are captured here, so a clip list must not grow afterwards: the spin arrays
    /// are indexed by clip. Values such as amount are still read live.
    /// </summary>
    private bool EnsureBuilt()
    {
        if (built)
            return true;
        if (controller == null)
        {
            if (IsAttached)
                WarnOnce("controller", $"Animator on '{GameObject.Path}' has no controller.");
            return false;
        }

        var states = controller.states;
        runs = new StateRun[states.Count];
        startStatesPlayed = false;
        pendingTriggers.Clear();
        for (var i = 0; i < states.Count; i++)
        {
            runs[i] = new StateRun(states[i]);
            if (states[i].trigger.Length > 0)
                pendingTriggers[states[i].trigger] = false;
        }

        // LateUpdate clears the triggers through this copy instead of enumerating the dictionary
        // it is writing to.
        triggerKeys = [.. pendingTriggers.Keys];
        built = true;
        return true;
    }

    private bool UsesBool(string name)
    {
        for (var i = 0; i < runs.Length; i++)
        {
            if (runs[i].State.loopWhile == name)
                return true;
        }

        return false;
    }

    private void Start(StateRun run)
    {
        // A restart sets the time back to zero, which would snap a half-done spin back; baking
        // first makes the turn reached so far the new starting point.
        if (run.Active)
            Bake(run);
        run.Active = true;
        run.Time = 0f;
        run.Stopping = false;
        run.Looping = run.State.loopWhile.Length > 0 ? GetBool(run.State.loopWhile) : run.State.loop;
        Array.Clear(run.SpinAngle);
        Array.Clear(run.SpinSpeed);
    }

    private void Advance(StateRun run, float dt)
    {
        var clips = run.State.clips;
        var cycle = run.CycleLength;
        var previous = run.Time;
        run.Time += dt;

        // Spin-ups integrate their speed; in a looping state they ramp up while on and down while stopping.
        var spinning = false;
        for (var c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            if (clip.shape != ClipShape.SpinUp)
                continue;
            // Ramp is in turns per second, per second: an amount of 2 over a duration of 0.5 gains
            // 4 each second.
            var ramp = clip.duration > 1e-4f ? clip.amount / clip.duration : float.PositiveInfinity;
            if (run.Looping)
            {
                if (run.Stopping)
                    run.SpinSpeed[c] = MathF.Max(0f, run.SpinSpeed[c] - (ramp * dt));
                else if (run.Time >= clip.delay)
                    run.SpinSpeed[c] = MathF.Min(clip.amount, run.SpinSpeed[c] + (ramp * dt));
            }
            else
            {
                var u = clip.duration > 1e-4f ? Math.Clamp((run.Time - clip.delay) / clip.duration, 0f, 1f) : 1f;
                // A one-shot spin-up follows half a sine wave, from rest to full speed at the
                // middle and back to rest. An amount of 2 over 1 second turns about 1.27 times in
                // all.
                run.SpinSpeed[c] = clip.amount * MathF.Sin(MathF.PI * u);
            }

            // Speed in turns per second becomes an angle in radians; the remainder keeps it within
            // one turn, so long spins do not lose precision.
            run.SpinAngle[c] = (run.SpinAngle[c] + (run.SpinSpeed[c] * MathF.Tau * dt)) % MathF.Tau;
            spinning |= run.SpinSpeed[c] > 0f;
        }

        if (!run.Looping)
        {
            // Length includes the spin-ups, unlike the cycle, so a one-shot state waits for them
            // too. A state without clips has length 0 and ends on its first step.
            if (run.Time >= run.State.Length)
                Finish(run);
            return;
        }

        if (!run.Stopping)
        {
            // Keeps the overshoot so loops stay in time: with a cycle of 0.4, a time of 0.42
            // becomes 0.02. A state of spin-ups alone has cycle 0 and is never wrapped.
            if (cycle > 1e-4f && run.Time >= cycle)
                run.Time %= cycle;
            return;
        }

        // Stopping: let the current loop run out, and the spin-ups slow down.
        var cycleDone = cycle <= 1e-4f || run.Time >= cycle || previous >= cycle;
        // Holds the other clips at their end while spin-ups slow down, instead of letting them
        // begin another loop.
        if (cycleDone)
            run.Time = MathF.Max(cycle, 0f);
        if (cycleDone && !spinning)
            Finish(run);
    }

    private void Finish(StateRun run)
    {
        Bake(run);
        run.Active = false;
        run.Stopping = false;
    }

    /// <summary>Keeps the turn a state's spins ended on as the new rest rotation instead of snapping back.</summary>
    private void Bake(StateRun run)
    {
        var baked = Quaternion.Identity;
        var clips = run.State.clips;
        for (var c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            // Multiplies in the same clip order as Sample, since turns about different axes do not
            // commute.
            if (clip.shape is ClipShape.Spin or ClipShape.SpinUp)
                baked *= SpinRotation(run, c, clip, Math.Min(run.Time, run.State.Length));
        }

        // The accumulated angle is now part of the rest rotation and would be counted twice if it
        // stayed here.
        run.SpinAngle.AsSpan().Clear();
        // The transform is rest times applied. Taking the baked turn off the front of applied,
        // with the transform untouched, moves it into rest. After a quarter-turn spin, the next
        // ApplyPose with no rotation therefore leaves the object a quarter turn on.
        if (baked != Quaternion.Identity)
            appliedRotation = Quaternion.Normalize(Quaternion.Inverse(baked) * appliedRotation);
    }

    /// <summary>
    /// How <paramref name="state"/> holds the animated object <paramref name="time"/> seconds into one play, from rest
    /// (no move, no turn, scale 1): for pictures of a pose made outside a running animator. Spin-ups have no pose of
    /// their own here and add no turn.
    /// </summary>
    public static void SamplePose(AnimatorState state, float time, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(state);
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        scale = Vector3.One;
        Sample(new StateRun(state) { Time = time }, ref position, ref rotation, ref scale);
    }

    private static void Sample(StateRun run, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        var clips = run.State.clips;
        for (var c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            // Progress through the clip, held at 0 before the delay and at 1 after the end. At
            // both ends the shapes other than spins are back at rest, so a short clip can wait for
            // longer ones.
            var u = clip.duration > 1e-4f ? Math.Clamp((run.Time - clip.delay) / clip.duration, 0f, 1f) : (run.Time >= clip.delay ? 1f : 0f);
            var axis = clip.axis.LengthSquared() > 1e-10f ? Vector3.Normalize(clip.axis) : Vector3.UnitY;
            switch (clip.shape)
            {
                case ClipShape.Hop:
                    // The factor 4 makes the parabola peak at exactly amount when u is 0.5.
                    position += axis * (clip.amount * 4f * u * (1f - u));
                    break;
                case ClipShape.Recoil:
                    position += axis * (clip.amount * RecoilCurve(u));
                    break;
                case ClipShape.Shake:
                    // Four full swings, with an amplitude that falls linearly to zero.
                    position += axis * (clip.amount * MathF.Sin(MathF.Tau * 4f * u) * (1f - u));
                    break;
                case ClipShape.Spin:
                case ClipShape.SpinUp:
                    rotation *= SpinRotation(run, c, clip, run.Time);
                    break;
                case ClipShape.Squash:
                    {
                        var s = clip.amount * MathF.Sin(MathF.PI * u);
                        // With an amount of 0.4, the middle of the clip has scale 0.6 along the
                        // axis and 1.2 across it.
                        scale *= AxisScale(axis, 1f - s, 1f + (s * 0.5f));
                        break;
                    }

                case ClipShape.Blink:
                    {
                        var closed = u < 0.5f ? u * 2f : (1f - u) * 2f;
                        // Smoothstep over the triangle wave softens the start, the turn and the
                        // end of the blink.
                        closed = closed * closed * (3f - (2f * closed));
                        // The floor keeps the scale above zero, because ApplyPose later divides by
                        // it.
                        scale *= AxisScale(axis, MathF.Max(0.05f, 1f - (clip.amount * closed)), 1f);
                        break;
                    }

                case ClipShape.Pulse:
                    scale *= 1f + (clip.amount * MathF.Sin(MathF.PI * u));
                    break;
            }
        }
    }

    private static Quaternion SpinRotation(StateRun run, int index, AnimationClip clip, float time)
    {
        var axis = clip.axis.LengthSquared() > 1e-10f ? Vector3.Normalize(clip.axis) : Vector3.UnitY;
        float angle;
        if (clip.shape == ClipShape.SpinUp)
        {
            angle = run.SpinAngle[index];
        }
        else
        {
            var u = clip.duration > 1e-4f ? Math.Clamp((time - clip.delay) / clip.duration, 0f, 1f) : (time >= clip.delay ? 1f : 0f);
            // Quadratic ease in and out: a quarter of the way through, a one-turn spin has covered
            // an eighth of a turn.
            var eased = u < 0.5f ? 2f * u * u : 1f - (MathF.Pow((-2f * u) + 2f, 2f) / 2f);
            angle = MathF.Tau * clip.amount * eased;
        }

        // An exact identity for no turn lets the equality tests in Bake and ApplyPose skip their
        // work.
        return angle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, angle);
    }

    /// <summary>Quick kick out over the first quarter, then an ease back to rest.</summary>
    private static float RecoilCurve(float u)
    {
        // Reaches 0.75 at u = 0.125 and the full 1 at u = 0.25, then falls to 0.5 at u = 0.625 and
        // 0 at u = 1.
        if (u < 0.25f)
        {
            var k = u / 0.25f;
            return 1f - ((1f - k) * (1f - k));
        }

        var r = (u - 0.25f) / 0.75f;
        var eased = r < 0.5f ? 2f * r * r : 1f - (MathF.Pow((-2f * r) + 2f, 2f) / 2f);
        return 1f - eased;
    }

    /// <summary>
    /// Scale can only act along the local axes, so a slanted axis snaps to its largest component,
    /// whatever its sign; ties go to X, then Y.
    /// </summary>
    private static Vector3 AxisScale(Vector3 axis, float along, float across)
    {
        var a = Vector3.Abs(axis);
        if (a.X >= a.Y && a.X >= a.Z)
            return new Vector3(along, across, across);
        if (a.Y >= a.Z)
            return new Vector3(across, along, across);
        return new Vector3(across, across, along);
    }

    /// <summary>Takes back last frame's motion and adds the new one, keeping whatever else moved the transform.</summary>
    private void ApplyPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = Transform;
        if (position != appliedPosition)
        {
            t.LocalPosition = t.LocalPosition - appliedPosition + position;
            appliedPosition = position;
        }

        if (rotation != appliedRotation)
        {
            // The old turn is undone on the right, where it was multiplied in, so changes made to
            // the rest rotation on the left survive.
            t.LocalRotation = t.LocalRotation * Quaternion.Inverse(appliedRotation) * rotation;
            appliedRotation = rotation;
        }

        if (scale != appliedScale)
        {
            t.LocalScale = t.LocalScale / appliedScale * scale;
            appliedScale = scale;
        }
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        // Keys carry a kind prefix so that a trigger and a state of the same name each get their
        // warning. LateUpdate comes here each frame while there is no controller, and logs only
        // once.
        if (warned.Add(key))
            Log.Warning(message);
    }

    private sealed class StateRun
    {
        public StateRun(AnimatorState state)
        {
            State = state;
            SpinAngle = new float[state.clips.Count];
            SpinSpeed = new float[state.clips.Count];
            for (var i = 0; i < state.clips.Count; i++)
            {
                // Spin-ups are left out because they keep turning across loops and have no end to
                // wrap at.
                if (state.clips[i].shape != ClipShape.SpinUp)
                    CycleLength = MathF.Max(CycleLength, state.clips[i].End);
            }
        }

        public AnimatorState State { get; }

        /// <summary>Loop length of the clips that are not spin-ups.</summary>
        public float CycleLength { get; }

        /// <summary>
        /// Radians turned so far, one entry per clip; only the SpinUp entries are used.
        /// </summary>
        public float[] SpinAngle { get; }

        /// <summary>
        /// Turns per second, indexed like SpinAngle. It carries over from one loop to the next and
        /// is reset by Start.
        /// </summary>
        public float[] SpinSpeed { get; }

        public bool Active { get; set; }

        public bool Looping { get; set; }

        public bool Stopping { get; set; }

        public float Time { get; set; }
    }
}
