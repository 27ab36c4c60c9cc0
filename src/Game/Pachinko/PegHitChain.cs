namespace Pachinko;

/// <summary>
/// The rising note of a run of peg hits: each new hit within <see cref="ResetAfter"/> seconds of the last plays a
/// step higher on a pentatonic scale (two octaves at most); a pause starts the run again at the bottom.
/// </summary>
public sealed class PegHitChain
{
    // Semitones of a major pentatonic scale over two octaves: any run of steps sounds like a tune.
    private static readonly int[] Steps = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24];

    private int step = -1;
    private float lastHit = float.NegativeInfinity;

    public float ResetAfter { get; set; } = 0.45f;

    /// <summary>The step of the last hit, from 0; -1 before the first.</summary>
    public int Step => step;

    /// <summary>Counts a new hit at game time <paramref name="now"/> and returns its playback rate (1 at the bottom of a run).</summary>
    public float NextPitch(float now)
    {
        if (now - lastHit > ResetAfter)
            step = -1;
        lastHit = now;
        step = Math.Min(step + 1, Steps.Length - 1);
        return CurrentPitch;
    }

    /// <summary>The rate of the last hit, without counting a new one (a contact that lasts).</summary>
    public float CurrentPitch => PitchOf(step);

    private static float PitchOf(int step) => step < 0 ? 1f : MathF.Pow(2f, Steps[step] / 12f);
}
