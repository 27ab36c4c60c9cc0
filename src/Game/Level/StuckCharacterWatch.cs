using Characters;

namespace Level;

/// <summary>
/// Notices characters that have come to rest on the board (on a peg, or wedged between two). A character that has
/// not got lower by <see cref="Distance"/> for <see cref="NudgeAfter"/> seconds is due a nudge; one still no lower
/// <see cref="RemoveAfter"/> seconds later is due removal. Progress is measured downwards, so a character that
/// rattles in place does not count as moving.
/// </summary>
public sealed class StuckCharacterWatch
{
    // Looked up once per character per check: a thousand on a full board.
    private readonly Dictionary<CharacterSphere, Entry> entries = [];

    public float Distance { get; set; } = 0.1f;

    public float NudgeAfter { get; set; } = 2f;

    public float RemoveAfter { get; set; } = 8f;

    public enum Verdict
    {
        Moving,
        Nudge,
        Remove,
    }

    /// <summary>Checks one character at game time <paramref name="now"/>; each verdict other than <see cref="Verdict.Moving"/> is given once per rest.</summary>
    public Verdict Check(CharacterSphere character, float height, float now)
    {
        if (!entries.TryGetValue(character, out var entry))
        {
            entries.Add(character, new Entry(height, now));
            return Verdict.Moving;
        }

        if (height < entry.Lowest - Distance)
        {
            entry.Lowest = height;
            entry.Since = now;
            entry.Nudged = false;
            return Verdict.Moving;
        }

        var still = now - entry.Since;
        if (!entry.Nudged && still >= NudgeAfter)
        {
            entry.Nudged = true;
            return Verdict.Nudge;
        }

        return entry.Nudged && still >= NudgeAfter + RemoveAfter ? Verdict.Remove : Verdict.Moving;
    }

    public void Forget(CharacterSphere character) => entries.Remove(character);

    private sealed class Entry(float lowest, float since)
    {
        public float Lowest { get; set; } = lowest;

        public float Since { get; set; } = since;

        public bool Nudged { get; set; }
    }
}
