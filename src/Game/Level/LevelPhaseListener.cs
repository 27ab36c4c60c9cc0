using Engine.Core;
using Engine.Injection;

namespace Level;

/// <summary>A component that reacts to the level's phase changes, from its start until it is destroyed.</summary>
public abstract class LevelPhaseListener : Component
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

    protected abstract void HandleLevelPhaseChanged(LevelPhase phase);
}
