using System.Collections;
using Level;

namespace Sequences.Detail;

/// <summary>Waits until the level's <see cref="WinBeat"/> has played and the characters have settled; ends at once without one.</summary>
public sealed class WaitForWinBeatStep : SequenceStep
{
    protected override void ExcecuteStep()
    {
        var beat = Runtime.FindFirst<WinBeat>();
        if (beat == null || beat.HasSettled || !IsActiveAndEnabled)
        {
            EndStep();
            return;
        }

        StartCoroutine(Wait(beat));
    }

    private IEnumerator Wait(WinBeat beat)
    {
        while (!beat.IsDestroyed && !beat.HasSettled)
            yield return null;
        EndStep();
    }
}
