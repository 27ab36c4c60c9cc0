using System.Collections;
using Engine.Core;
using Engine.Injection;

namespace Level;

/// <summary>
/// Opens the goal's floor shortly after the level enters its pachinko phase, so the characters in the goal drop
/// onto the board below.
/// </summary>
public sealed class GoalTrapdoor : Component
{
    public GameObject? floor;

    /// <summary>Seconds the characters sit in the goal before the floor opens.</summary>
    public float openDelay = 0.6f;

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
        if (phase == LevelPhase.Pachingo && IsActiveAndEnabled)
            StartCoroutine(Open());
    }

    private IEnumerator Open()
    {
        yield return new WaitForSeconds(openDelay);
        floor?.SetActive(false);
    }
}
