using Engine.Core;
using Engine.Injection;
using Level;

namespace UI;

/// <summary>
/// Hides its object once the level leaves play (won or lost), so a level's tip does not sit over the pachinko
/// board and the results.
/// </summary>
public sealed class HideWhenLevelEnds : Component
{
    [Inject]
    private LevelManager? levelManager;

    protected override void Start()
    {
        if (levelManager != null)
            levelManager.OnPhaseChanged += HandleLevelPhaseChanged;
    }

    protected override void OnDestroy()
    {
        if (levelManager != null)
            levelManager.OnPhaseChanged -= HandleLevelPhaseChanged;
    }

    private void HandleLevelPhaseChanged(LevelPhase phase)
    {
        if (phase is LevelPhase.Pachingo or LevelPhase.Finish)
            GameObject.SetActive(false);
    }
}
