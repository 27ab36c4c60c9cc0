using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Both bodies of a dynamic pair raise Jitter's begin-collide for the same arbiter; this lets the first through.</summary>
internal struct BeginOnce
{
    private Arbiter? last;
    private int lastStamp;

    /// <summary>True the first time <paramref name="arbiter"/> begins within sub-step <paramref name="stamp"/>.</summary>
    public bool First(Arbiter arbiter, int stamp)
    {
        if (ReferenceEquals(arbiter, last) && lastStamp == stamp)
            return false;
        last = arbiter;
        lastStamp = stamp;
        return true;
    }
}
