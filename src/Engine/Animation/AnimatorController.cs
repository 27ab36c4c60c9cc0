using System.Numerics;

namespace Engine.Animation;

/// <summary>The procedural motions a clip can make.</summary>
public enum ClipShape
{
    /// <summary>Moves along <see cref="AnimationClip.axis"/> by up to amount (units) and back, in a parabola.</summary>
    Hop = 0,

    /// <summary>Turns amount whole turns about the axis, easing in and out.</summary>
    Spin,

    /// <summary>Squashes along the axis by amount (a fraction) and bulges across it, then springs back.</summary>
    Squash,

    /// <summary>Closes along the axis by amount (a fraction, 0.9 nearly shut) and opens again, quickly.</summary>
    Blink,

    /// <summary>Kicks back along the axis by amount (units) at once, then eases back to rest.</summary>
    Recoil,

    /// <summary>Spins about the axis, speeding up to amount turns per second over duration; in a looping state it keeps
    /// spinning while it loops and slows to a stop over duration after.</summary>
    SpinUp,

    /// <summary>Grows uniformly by amount (a fraction) and shrinks back.</summary>
    Pulse,

    /// <summary>Wobbles along the axis by up to amount (units), dying away.</summary>
    Shake,
}

/// <summary>
/// One procedural motion relative to the object's rest pose. Positions move in the parent's space (added to the
/// local position); rotations and scales act about the object's own axes.
/// </summary>
public sealed class AnimationClip
{
    public ClipShape shape = ClipShape.Hop;

    /// <summary>Seconds of one play of the clip.</summary>
    public float duration = 0.4f;

    /// <summary>Size of the motion; its unit depends on the shape.</summary>
    public float amount = 1f;

    /// <summary>Direction of the motion, or axis of the turn or squash (the largest component picks the squash axis).</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Seconds after the state starts before this clip starts.</summary>
    public float delay;

    /// <summary>Seconds from the state's start to this clip's end.</summary>
    public float End => MathF.Max(0f, delay) + MathF.Max(0f, duration);
}

/// <summary>
/// A named group of clips played together. A state with a <see cref="trigger"/> plays once each time the trigger is
/// set (restarting if it was playing); a state with a <see cref="loopWhile"/> loops while that bool parameter is true and
/// finishes its current loop when it turns false. A <see cref="loop"/> state without a bool loops until stopped.
/// Any state can also be started by name, and <see cref="playOnStart"/> starts it with the animator.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";

    public string trigger = "";

    public string loopWhile = "";

    /// <summary>Keep repeating until <see cref="Animator.Stop"/> (states with a bool loop while it is true instead).</summary>
    public bool loop;

    /// <summary>Start when the animator first updates (an idle bob, a spinning coin).</summary>
    public bool playOnStart;

    public List<AnimationClip> clips = [];

    /// <summary>Seconds of one play: the latest end of its clips.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 0; i < clips.Count; i++)
                length = MathF.Max(length, clips[i].End);
            return length;
        }
    }
}

/// <summary>The states an <see cref="Animator"/> can play, as content describes them.</summary>
public sealed class AnimatorController
{
    public string name = "";

    public List<AnimatorState> states = [];

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == name)
                return states[i];
        }

        return null;
    }
}
