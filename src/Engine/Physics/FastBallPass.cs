using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>One collision pass of a fast ball: where it started, what it was moved ahead to meet, and how far it may go.</summary>
internal struct FastBallPass
{
    /// <summary>Where the ball was at the start of the pass.</summary>
    public JVector Start;

    /// <summary>Its velocity at the start of the pass.</summary>
    public JVector Velocity;

    /// <summary>Seconds of the pass it was moved ahead, to meet what it is about to hit (0: not moved).</summary>
    public float Lead;

    /// <summary>How far it was moved ahead (along its own velocity, or the velocity relative to a ball it meets).</summary>
    public JVector Advance;

    /// <summary>How far it may go in the pass: from where it meets what it hits, or from the start.</summary>
    public float Reach;

    /// <summary>The ball nearest on its way, when it meets nothing within the pass; and how far off that one is.</summary>
    public PhysicsBody? Leader;

    public float LeaderAt;

    /// <summary>Where, on its own way, it meets what it hits.</summary>
    public readonly JVector Hit => Start + (Velocity * Lead);
}
