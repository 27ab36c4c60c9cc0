using Level;

namespace UI;

/// <summary>
/// Hides its object once the level leaves play (won or lost), so a level's tip does not sit over the pachinko
/// board and the results.
/// </summary>
public sealed class HideWhenLevelEnds : LevelPhaseListener
{
    protected override void HandleLevelPhaseChanged(LevelPhase phase)
    {
        if (phase is LevelPhase.Pachingo or LevelPhase.Finish)
            GameObject.SetActive(false);
    }
}
