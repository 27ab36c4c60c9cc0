using Engine.Input;

namespace LevelLab;

/// <summary>How far a variation may stray from the stored solution.</summary>
public sealed record VariationRange(float OffsetPixels, float JitterPixels, float StartShift, float MinSpeed, float MaxSpeed)
{
    public static readonly VariationRange Default = new(OffsetPixels: 6f, JitterPixels: 1.5f, StartShift: 0.15f, MinSpeed: 0.8f, MaxSpeed: 1.25f);
}

/// <summary>
/// Makes a sloppier copy of a pointer script, as another player's hand would draw it: every gesture (down to up) is
/// moved by a few pixels, each sample shakes a little, and the gesture starts a little earlier or later and is drawn
/// faster or slower. Gestures keep their order and never overlap.
/// </summary>
public static class Variations
{
    public static List<PointerEvent> Vary(IReadOnlyList<PointerEvent> script, Random random, VariationRange range)
    {
        var result = new List<PointerEvent>(script.Count);
        var earliest = 0f;
        foreach (var gesture in Gestures(script))
        {
            var dx = Between(random, -range.OffsetPixels, range.OffsetPixels);
            var dy = Between(random, -range.OffsetPixels, range.OffsetPixels);
            var origin = gesture[0].Time;
            var start = Math.Max(earliest, origin + Between(random, -range.StartShift, range.StartShift));
            var pace = 1f / Between(random, range.MinSpeed, range.MaxSpeed);
            foreach (var e in gesture)
            {
                var shake = e.Type == PointerEventType.Move ? range.JitterPixels : 0f;
                var time = start + ((e.Time - origin) * pace);
                result.Add(e with
                {
                    Time = time,
                    X = e.X + dx + Between(random, -shake, shake),
                    Y = e.Y + dy + Between(random, -shake, shake),
                });
                earliest = time + (1f / 60f);
            }
        }

        return result;
    }

    /// <summary>The script cut into gestures: each starts at a down and runs to its up (or the end); a key press is a gesture of its own.</summary>
    public static List<List<PointerEvent>> Gestures(IReadOnlyList<PointerEvent> script)
    {
        var gestures = new List<List<PointerEvent>>();
        foreach (var e in script)
        {
            if (e.Type is PointerEventType.Down or PointerEventType.Key || gestures.Count == 0)
                gestures.Add([]);
            gestures[^1].Add(e);
        }

        return gestures;
    }

    private static float Between(Random random, float low, float high) => low + ((float)random.NextDouble() * (high - low));
}
