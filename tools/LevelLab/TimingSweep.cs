using Engine.Input;

namespace LevelLab;

/// <summary>A stored solution with one of its taps moved in time: which tap, by how much, and the script.</summary>
public sealed record MovedTap(int Tap, float StoredTime, float Shift, IReadOnlyList<PointerEvent> Script)
{
    public string Name => FormattableString.Invariant($"tap {Tap} at {StoredTime:0.00} s {Shift:+0.00;-0.00} s");
}

/// <summary>
/// A player's tap is never on the exact frame: every tap of a stored solution (the "Go" press included) is moved
/// earlier and later, one at a time, by up to <see cref="Reach"/> seconds within the free time around it (one pointer:
/// it can't overlap the gestures before and after it).
/// </summary>
public static class TimingSweep
{
    public const float Reach = 0.25f;

    private const float Frame = 1f / 60f;

    // A gesture is a tap when the pointer barely moves and lifts quickly.
    private const float TapTravelPixels = 4f;
    private const float TapLongest = 0.3f;

    public static IReadOnlyList<MovedTap> Variants(IReadOnlyList<PointerEvent> script, params float[] shares)
    {
        var gestures = Variations.Gestures(script);
        var moved = new List<MovedTap>();
        var tapNumber = 0;
        for (var g = 0; g < gestures.Count; g++)
        {
            if (!IsTap(gestures[g]))
                continue;
            tapNumber++;
            var start = gestures[g][0].Time;
            var length = gestures[g][^1].Time - start;
            // Free time: after the previous gesture lifts, and lifted again before the next one presses.
            var earliest = g > 0 ? gestures[g - 1][^1].Time + Frame : 0f;
            var latest = g + 1 < gestures.Count ? gestures[g + 1][0].Time - Frame - length : start + Reach;
            foreach (var share in shares.Length == 0 ? [-1f, -0.5f, 0.5f, 1f] : shares)
            {
                var shift = Math.Clamp(share * Reach, earliest - start, latest - start);
                if (MathF.Abs(shift) < Frame / 2f || moved.Any(m => m.Tap == tapNumber && MathF.Abs(m.Shift - shift) < Frame / 2f))
                    continue;
                var copy = new List<PointerEvent>(script.Count);
                for (var other = 0; other < gestures.Count; other++)
                    copy.AddRange(other == g ? gestures[other].Select(e => e with { Time = e.Time + shift }) : gestures[other]);
                moved.Add(new MovedTap(tapNumber, start, shift, copy));
            }
        }

        return moved;
    }

    public static bool IsTap(IReadOnlyList<PointerEvent> gesture)
    {
        var first = gesture[0];
        var last = gesture[^1];
        return last.Time - first.Time <= TapLongest
            && gesture.All(e => MathF.Abs(e.X - first.X) <= TapTravelPixels && MathF.Abs(e.Y - first.Y) <= TapTravelPixels);
    }
}
