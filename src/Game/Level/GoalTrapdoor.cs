using System.Collections;
using Engine.Core;

namespace Level;

/// <summary>
/// Opens the goal's floor shortly after the level enters its pachinko phase, so the characters in the goal drop
/// onto the board below.
/// </summary>
public sealed class GoalTrapdoor : LevelPhaseListener
{
    public GameObject? floor;

    /// <summary>Seconds the characters sit in the goal before the floor opens.</summary>
    public float openDelay = 0.6f;

    protected override void HandleLevelPhaseChanged(LevelPhase phase)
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
