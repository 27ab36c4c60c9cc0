using System.Collections;
using Engine.Core;

namespace Level;

/// <summary>
/// Opens the goal's floor shortly after the level enters its pachinko phase and the win beat has settled
/// (<see cref="WinBeat"/>), so the characters in the goal drop onto the board below.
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
        var beat = Runtime.FindFirst<WinBeat>();
        if (beat != null)
            yield return new WaitUntil(() => beat.IsDestroyed || beat.HasSettled);
        yield return new WaitForSeconds(openDelay);
        floor?.SetActive(false);
    }
}
