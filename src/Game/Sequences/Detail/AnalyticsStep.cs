/*
 * Picks one analytics manager call by event type and passes it the injected catalogue entry, as
 * one step of a sequence.
 */
using Backend;
using Engine.Injection;
using Progression;

namespace Sequences.Detail;

/// <summary>Reports a level event (attempt, failure, completion) for the level being played, then ends at once.</summary>
public sealed class AnalyticsStep : SequenceStep
{
    public enum AnalyticsEventType
    {
        addLevelAttempt = 0,
        levelFailed = 1,
        levelCompleted = 2,
    }

    /// <summary>
    /// Left unset this is 0, so the step reports an attempt.
    /// </summary>
    public AnalyticsEventType eventType;

    [Inject]
    private AnalyticsManager? analyticsManager;

    /// <summary>
    /// SceneLoader binds this only in LoadLevel, so a scene loaded another way can leave it null.
    /// </summary>
    [Inject(Optional = true)]
    private LevelData? levelData;

    protected override void ExcecuteStep()
    {
        if (levelData == null)
        {
            Log.Error("Level Data was not injected, Skipping Analytics Step");
        }
        else
        {
            switch (eventType)
            {
                case AnalyticsEventType.levelCompleted:
                    analyticsManager?.SendCompletedLevelEvent(levelData);
                    break;
                case AnalyticsEventType.levelFailed:
                    analyticsManager?.SendFailedLevelEvent(levelData);
                    break;
                case AnalyticsEventType.addLevelAttempt:
                    analyticsManager?.AddLevelTry(levelData);
                    break;
            }
        }

        // Also reached when the level data or the manager is null, because the sequencer starts
        // its next step only after this call.
        EndStep();
    }
}
